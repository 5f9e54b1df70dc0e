using SlideOut.Engine;

namespace SlideOut.Services.Widgets;

/// <summary>
/// Watches the screen size: when it changes, tells every registered <see cref="IWindowChangeAction"/> once
/// (<see cref="IWindowChangeAction.WindowChangeStart"/>) and then keeps updating them every frame for
/// <see cref="durationUpdate"/> seconds of game time.
/// </summary>
public class MultipleWindow : Component
{
    /// <summary>The watcher created last.</summary>
    /// <summary>The current world's MultipleWindow, a view into its services.</summary>
    public static MultipleWindow? instance => ServiceRegistry.InCurrent<MultipleWindow>();

    public int currentWidth;
    public int currentHeight;
    public float beginUpdate;
    public float durationUpdate = 1.0f;
    public List<IWindowChangeAction> windows = new();

    protected override void Awake()
    {
        ServiceRegistry.Of(gameObject.World).Set(this);
        currentWidth = Screen.width;
        currentHeight = Screen.height;
        beginUpdate = float.NegativeInfinity;
    }

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    /// <summary>Adds a registrant; one registered twice is told twice.</summary>
    public void AddWindowChange(IWindowChangeAction window)
    {
        ArgumentNullException.ThrowIfNull(window);
        windows.Add(window);
    }

    protected override void Update()
    {
        if (Screen.width != currentWidth || Screen.height != currentHeight)
        {
            currentWidth = Screen.width;
            currentHeight = Screen.height;
            for (int i = 0; i < windows.Count; i++) windows[i].WindowChangeStart();
            beginUpdate = Time.time + durationUpdate;
        }
        if (Time.time <= beginUpdate)
            for (int i = 0; i < windows.Count; i++) windows[i].WindowChangeUpdate();
    }
}
