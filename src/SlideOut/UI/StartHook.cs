using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>Runs what the command line asked to open once everything has started (every screen initialised).</summary>
public class StartHook : Component
{
    public Action? onStart;

    protected override void Start()
    {
        var open = onStart;
        onStart = null;
        open?.Invoke();
    }
}
