using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Audio;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>The sound objects of the scene: the sound manager with its music and effects sources and the game's clips.</summary>
public sealed class SoundInstaller : ISceneInstaller
{
    // The music is given once the rest of the scene is built (see GiveMusic): its synthesis runs meanwhile.
    public void Install(SceneContext context) => context.Services.Set(Build(context.Root.transform, musicLater: true));

    /// <summary>
    /// The sound manager with its music and effects sources and the game's clips; with <paramref name="musicLater"/>
    /// the music's source is made without its clip, which <see cref="GiveMusic"/> sets.
    /// </summary>
    public static SoundManager Build(Transform? parent, bool musicLater = false)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var manager = go.AddComponent<SoundManager>();

        var music = new GameObject("BGM");
        music.transform.SetParent(go.transform, false);
        var bgm = music.AddComponent<AudioSource>();
        if (!musicLater) bgm.clip = GameSounds.Music;
        bgm.loop = true;
        bgm.playOnAwake = true;
        // Starts silent; the stored switch sets the volume when the manager starts.
        bgm.volume = 0f;

        var effects = new GameObject("Sound");
        effects.transform.SetParent(go.transform, false);
        var sound = effects.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.loop = false;

        manager.BGM = bgm;
        manager.audioSound = sound;
        manager.button = GameSounds.ButtonClick;
        manager.clipWinGame = GameSounds.WinGame;
        manager.clipBlockTouch = GameSounds.BlockTouch;
        manager.clipBlockPlace = GameSounds.BlockPlace;
        manager.starComplete = GameSounds.Star;
        manager.musicOn = GameArt.Icon(IconKind.MusicOn);
        manager.musicOff = GameArt.Icon(IconKind.MusicOff);
        manager.soundOn = GameArt.Icon(IconKind.SoundOn);
        manager.soundOff = GameArt.Icon(IconKind.SoundOff);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Gives the music's source its clip (waiting for its synthesis if it is still running) and starts it as its
    /// enabling would have. The scene's build calls it last, so the rest of the build does not wait for the music.
    /// </summary>
    public static void GiveMusic(SoundManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var bgm = manager.BGM;
        if (bgm == null || bgm.clip != null) return;
        bgm.clip = GameSounds.Music;
        if (bgm.playOnAwake) bgm.Play();
    }
}
