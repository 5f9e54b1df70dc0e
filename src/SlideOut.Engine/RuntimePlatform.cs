namespace SlideOut.Engine;

/// <summary>Kinds of player the code can run on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
}
