namespace SlideOut.Engine;

/// <summary>The system clipboard as a host reaches it (the desktop window's, or the process's own).</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
