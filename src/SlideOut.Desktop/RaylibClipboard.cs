using Raylib_cs;
using SlideOut.Engine;

namespace SlideOut.Desktop;

/// <summary>The window's clipboard (the X selection under X11), through raylib.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
