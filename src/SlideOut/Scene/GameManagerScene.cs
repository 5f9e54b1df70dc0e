using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Audio;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>The game flow and sound objects of the scene, with their scene data.</summary>
public static class GameManagerScene
{
    /// <summary>The game manager over <paramref name="modes"/>; it wakes (and loads the progress) once its fields are set.</summary>
    public static GameManager CreateGameManager(Transform? parent, List<GameModeInfor> modes)
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var manager = go.AddComponent<GameManager>();
        manager.gameModeInfors = modes;
        go.SetActive(true);
        return manager;
    }

    /// <summary>The sound manager with its music and effects sources and the game's clips.</summary>
    public static SoundManager CreateSoundManager(Transform? parent)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var manager = go.AddComponent<SoundManager>();

        var music = new GameObject("BGM");
        music.transform.SetParent(go.transform, false);
        var bgm = music.AddComponent<AudioSource>();
        bgm.clip = GameSounds.Music;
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
}
