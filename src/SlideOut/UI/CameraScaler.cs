using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>Chooses whether the interface canvas scales by width or by height: screens narrower than 9 : 16 scale by width.</summary>
public class CameraScaler : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public CameraScaler? instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public static CameraScaler? instance
    {
        get => Scoped.Value.instance;
        set => Scoped.Value.instance = value;
    }

    public float devHeight = 1920f;
    public float devWidth = 1080f;

    /// <summary>The first scaler of the scene, looked up each time.</summary>
    public static CameraScaler? Instance
    {
        get
        {
            instance = World.HasCurrent ? World.Current.FindObjectOfType<CameraScaler>() : null;
            return instance;
        }
    }

    protected override void Awake() => Apply();

    /// <summary>Sets the canvas scaler on the same object for the current screen.</summary>
    public void Apply()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
    }

    /// <summary>0 (match width) when the design height at the screen's shape is narrower than the design width, else 1.</summary>
    public float MatchFor(int screenWidth, int screenHeight) =>
        devHeight * ((float)screenWidth / Math.Max(1, screenHeight)) < devWidth ? 0f : 1f;

    public Rect getMainRect() => new(0, 0, Screen.width, Screen.height);
}
