using System.Runtime.CompilerServices;

namespace SlideOut.Engine;

/// <summary>
/// The player's accessibility choices for one world, read by whatever they concern: reduced motion (every
/// decorative movement — slides, pop-ins, glides, pulses, drifting — ends at once or stays still) and the
/// interface scale (texts and controls of the interface canvas, 1 to 2).
/// </summary>
public sealed class Accessibility
{
    public const float MinScale = 1f;
    public const float MaxScale = 2f;

    private static readonly ConditionalWeakTable<World, Accessibility> Table = new();

    private bool _reducedMotion;
    private float _interfaceScale = 1f;

    /// <summary>The choices of <paramref name="world"/>, made on first use with motion on and a scale of 1.</summary>
    public static Accessibility Of(World world) => Table.GetValue(world, static _ => new Accessibility());

    /// <summary>The choices of the running world; the defaults when no world runs.</summary>
    public static Accessibility Current => World.HasCurrent ? Of(World.Current) : Defaults;

    private static readonly Accessibility Defaults = new();

    /// <summary>Raised after a choice changed.</summary>
    public event Action? Changed;

    /// <summary>Decorative movement is left out.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (_reducedMotion == value) return;
            if (ReferenceEquals(this, Defaults)) throw new InvalidOperationException("No world is running: its accessibility choices cannot be set.");
            _reducedMotion = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Scale of the interface canvas over its fitted size, from 1 (100 %) to 2 (200 %).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            if (!(value >= MinScale && value <= MaxScale))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The interface scale is {MinScale} to {MaxScale}.");
            if (_interfaceScale == value) return;
            if (ReferenceEquals(this, Defaults)) throw new InvalidOperationException("No world is running: its accessibility choices cannot be set.");
            _interfaceScale = value;
            Changed?.Invoke();
        }
    }
}
