namespace SlideOut.Engine.Audio;

/// <summary>The device audio sources play through; hosts install theirs at start-up.</summary>
public static class AudioOutput
{
    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();
}
