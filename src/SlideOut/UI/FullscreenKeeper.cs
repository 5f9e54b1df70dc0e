using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.UI;

/// <summary>Stores the fullscreen choice whenever it changes: by the settings' switch, F11 or Alt+Enter.</summary>
public sealed class FullscreenKeeper : Component
{
    public const string Key = "Fullscreen";

    private bool _stored;

    protected override void Start() => _stored = Screen.fullScreen;

    protected override void Update()
    {
        if (Screen.fullScreen == _stored) return;
        _stored = Screen.fullScreen;
        if (Prefs.IsOpen) Prefs.SetInt(Key, _stored ? 1 : 0);
    }
}
