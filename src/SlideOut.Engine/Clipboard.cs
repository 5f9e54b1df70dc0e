namespace SlideOut.Engine;

/// <summary>
/// The clipboard of text. The desktop host installs its window's clipboard; until a host does, the text stays
/// inside the process (headless runs and tests).
/// </summary>
public static class Clipboard
{
    private sealed class InProcess : IClipboard
    {
        private string _text = "";

        public string GetText() => _text;

        public void SetText(string text) => _text = text;
    }

    private static readonly ScopeLocal<IClipboard> Backend = new(static () => new InProcess());

    public static string Text
    {
        get => Backend.Value.GetText();
        set => Backend.Value.SetText(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Routes the clipboard to <paramref name="backend"/>; null goes back to the in-process clipboard.</summary>
    public static void Use(IClipboard? backend) => Backend.Value = backend ?? new InProcess();
}
