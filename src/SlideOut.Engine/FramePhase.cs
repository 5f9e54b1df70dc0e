namespace SlideOut.Engine;

/// <summary>Points of a frame at which engine systems (UI events, tweens, layout) run.</summary>
public enum FramePhase
{
    /// <summary>After input is sampled and fixed steps ran, before components' per-frame calls.</summary>
    EarlyUpdate,

    /// <summary>After per-frame calls and routines: tweens advance here.</summary>
    AfterRoutines,

    /// <summary>After late per-frame calls, before drawing: layout is rebuilt here.</summary>
    PreRender,
}
