using System.Collections.Concurrent;
using SlideOut.Engine.Audio;

namespace SlideOut.Content;

/// <summary>
/// The game's sounds, synthesized on first use and cached: short effects and a quiet, seamlessly looping music
/// track. Mono float PCM at <see cref="SampleRate"/>.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new();

    private static AudioClip Get(string name, Func<float[]> make) =>
        Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, make(), 1, SampleRate), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip ButtonClick => Get("button_click", Synth.Click);

    /// <summary>A light wooden tock when a block is taken.</summary>
    public static AudioClip BlockTouch => Get("block_touch", Synth.Touch);

    /// <summary>A fuller clack when a block settles on its cell.</summary>
    public static AudioClip BlockPlace => Get("block_place", Synth.Place);

    /// <summary>A rising bell arpeggio ending on a chord.</summary>
    public static AudioClip WinGame => Get("win_game", Synth.Win);

    /// <summary>A bright chime for each star.</summary>
    public static AudioClip Star => Get("star", Synth.Chime);

    /// <summary>The background music: a few bars of soft chords and arpeggio that loop without a seam.</summary>
    public static AudioClip Music => Get("music", Synth.Music);

    /// <summary>Synthesizes every clip now, in parallel.</summary>
    public static Task PreloadAsync() => Task.Run(() => Parallel.Invoke(
        () => _ = ButtonClick, () => _ = BlockTouch, () => _ = BlockPlace, () => _ = WinGame, () => _ = Star, () => _ = Music));
}
