using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// While the window is away (another window has the keyboard), a level in play pauses and the music fades out;
/// back in the window, the music fades in again and the pause popup waits for the player.
/// </summary>
public sealed class AwayPause : Component
{
    public const float FadeSeconds = 0.6f;

    /// <summary>Whether the player wants it (the settings' switch).</summary>
    public Func<bool> enabledBySetting = () => true;

    public GameScreen? gameScreen;
    public PlayingManager? board;
    public ScreenManager? screens;
    public SoundManager? sound;

    private float _musicLevel = 1f;
    private bool _wasFocused = true;

    protected override void Update()
    {
        bool away = !Screen.focused && enabledBySetting();
        if (away && _wasFocused && screens?.CurrentId == GameScreen.ScreenId && board is { isMoveBeginGame: true, isPause: false, isWinGame: false })
            gameScreen?.Pause();
        _wasFocused = !away;
        // The music follows the window, slowly, on unscaled time: a pause may stop game time. At rest in the window
        // the volume is the sound manager's own, untouched.
        float target = away ? 0f : 1f;
        if (_musicLevel == target) return;
        _musicLevel = Mathf.MoveTowards(_musicLevel, target, Time.unscaledDeltaTime / FadeSeconds);
        if (sound?.BGM != null && !sound.muteMusic) sound.BGM.volume = SoundManager.MusicVolume * _musicLevel;
    }
}
