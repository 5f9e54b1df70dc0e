/*
 * Plays the game's effects and keeps the music and effects switches in step with the stored
 * preferences, the source volumes and the button pictures. Awake registers the component with its
 * world's services, which is where instance finds it. Start loads both flags and applies them;
 * after that each switch handler flips its flag, stores it and applies it again. The effect
 * methods share one helper that plays a clip on the effects source.
 */
using SlideOut.Engine;
using SlideOut.Engine.Audio;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// The game's two audio sources (music and effects), the effects on request, and the music and effects
/// switches, stored as muted flags under "Music" and "Sound". Muting sets a source's volume to zero.
/// </summary>
public class SoundManager : Component
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";
    public const float MusicVolume = 0.5f;
    public const float SoundVolume = 1f;

    /// <summary>The current world's SoundManager, a view into its services.</summary>
    public static SoundManager? instance => ServiceRegistry.InCurrent<SoundManager>();

    public AudioSource? audioSound;
    public AudioSource? BGM;
    public AudioClip? button;
    public AudioClip? clipWinGame;
    public AudioClip? clipBlockTouch;
    public AudioClip? clipBlockPlace;
    public AudioClip? starComplete;
    public List<Image> buttonSound = new();
    public List<Image> buttonMusic = new();
    public Sprite? musicOn;
    public Sprite? musicOff;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public bool muteSound;
    /// <summary>
    /// Start overwrites both flags from the preferences, so the values set here hold only until
    /// then.
    /// </summary>
    public bool muteMusic = true;

    protected override void Awake() => ServiceRegistry.Of(gameObject.World).Set(this);

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    protected override void Start()
    {
        // A fresh install starts with the music muted.
        if (!Prefs.HasKey(MusicKey)) Prefs.SetInt(MusicKey, 1);
        // In both keys 1 means muted and 0 audible. The defaults differ: without a stored value
        // the music is muted and the effects are heard.
        muteMusic = Prefs.GetInt(MusicKey, 1) == 1;
        muteSound = Prefs.GetInt(SoundKey, 0) == 1;
        ApplyMusic();
        ApplySound();
    }

    public void TouchBlock() => PlayOneShot(clipBlockTouch);

    public void BlockPlace() => PlayOneShot(clipBlockPlace);

    public void WinGameSound() => PlayOneShot(clipWinGame);

    public void StarCompletedSound() => PlayOneShot(starComplete);

    public void OnEventButtonSound() => PlayOneShot(button);

    public void OnEventMusic()
    {
        muteMusic = !muteMusic;
        Prefs.SetInt(MusicKey, muteMusic ? 1 : 0);
        ApplyMusic();
    }

    public void OnEventSound()
    {
        muteSound = !muteSound;
        Prefs.SetInt(SoundKey, muteSound ? 1 : 0);
        ApplySound();
    }

    private void ApplyMusic()
    {
        // Only the volume changes; the source is neither stopped nor started here, so unmuting
        // does not restart the track.
        if (BGM != null) BGM.volume = muteMusic ? 0f : MusicVolume;
        var picture = muteMusic ? musicOff : musicOn;
        // Pictures change only when the flag is applied, so an image added to the list later keeps
        // its own sprite until the next switch.
        foreach (var image in buttonMusic) image.sprite = picture;
    }

    private void ApplySound()
    {
        if (audioSound != null) audioSound.volume = muteSound ? 0f : SoundVolume;
        var picture = muteSound ? soundOff : soundOn;
        foreach (var image in buttonSound) image.sprite = picture;
    }

    private void PlayOneShot(AudioClip? clip)
    {
        // A missing clip or source makes the effect silently do nothing. The mute flag is not
        // consulted, as the source's volume already carries it.
        if (clip != null && audioSound != null) audioSound.PlayOneShot(clip);
    }
}
