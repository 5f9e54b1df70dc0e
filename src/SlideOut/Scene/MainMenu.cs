using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The row of round controls along the top of the main screen: each feature that is reached from the main screen
/// adds its entry here (the daily bonus's gift, the settings), from the right edge leftwards, in install order.
/// </summary>
public sealed class MainMenu
{
    public const float EntrySize = 170f, Gap = 30f, RightX = 400f, TopY = -125f;

    /// <summary>Most entries the row holds at the design width.</summary>
    public const int MaxEntries = 5;

    private readonly Transform _row;
    private readonly List<Button> _entries = new();

    public MainMenu(Transform row)
    {
        ArgumentNullException.ThrowIfNull(row);
        _row = row;
    }

    public IReadOnlyList<Button> Entries => _entries;

    /// <summary>Adds an entry: a round control named <paramref name="name"/> showing <paramref name="icon"/> that runs <paramref name="onClick"/>.</summary>
    public Button Add(string name, IconKind icon, ButtonColour colour, Action onClick)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(onClick);
        if (_entries.Count >= MaxEntries) throw new InvalidOperationException($"The main screen's row holds at most {MaxEntries} entries.");
        float x = RightX - _entries.Count * (EntrySize + Gap);
        var button = RoundButton(name, _row, Top, new Vector2(x, TopY), EntrySize, colour, icon, out _);
        button.onClick.AddListener(onClick);
        _entries.Add(button);
        return button;
    }
}
