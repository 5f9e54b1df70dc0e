using System.Runtime.CompilerServices;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>
/// The interface layer's per-world bookkeeping: canvases, layout controllers, the event system and the
/// renderer last used for drawing (text is measured with it). Created on first use and tied to its world.
/// </summary>
internal sealed class UiState
{
    private static readonly ConditionalWeakTable<World, UiState> Table = new();

    public static UiState Of(World world) => Table.GetValue(world, static w => new UiState(w));

    public static UiState Current => Of(World.Current);

    public readonly World World;
    public readonly List<Canvas> Canvases = new();
    public readonly List<ILayoutSelfController> LayoutControllers = new();
    public readonly EventSystem Events;
    private readonly List<RectTransform> _rebuildRoots = new();

    /// <summary>The renderer of the last frame; text metrics come from it.</summary>
    public IRenderer? Measurer;

    private UiState(World world)
    {
        World = world;
        Events = new EventSystem(this);
        world.RegisterSystem(FramePhase.EarlyUpdate, Events.Process);
        world.RegisterSystem(FramePhase.PreRender, PreRender);
    }

    private void PreRender()
    {
        for (int i = 0; i < Canvases.Count; i++) Canvases[i].UpdateRootRect();
        LayoutRebuilder.RebuildDirty(this, _rebuildRoots);
    }
}
