namespace SlideOut.Engine.Audio;

/// <summary>The device audio sources play through; hosts install theirs at start-up.</summary>
public static class AudioOutput
{
    private static readonly ScopeLocal<IAudioDevice> Installed = new(static () => new SilentAudioDevice());

    public static IAudioDevice Device
    {
        get => Installed.Value;
        set => Installed.Value = value;
    }
}
