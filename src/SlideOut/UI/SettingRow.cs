namespace SlideOut.UI;

/// <summary>
/// One row of the settings screen, known by <see cref="Id"/>: its label (a text tag, with the English text while
/// no table has the tag) and what it sets. A feature registers its rows through the scene context.
/// </summary>
public abstract class SettingRow
{
    protected SettingRow(string id, string labelTag, string english)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        ArgumentNullException.ThrowIfNull(labelTag);
        ArgumentNullException.ThrowIfNull(english);
        Id = id;
        LabelTag = labelTag;
        English = english;
    }

    public string Id { get; }

    public string LabelTag { get; }

    public string English { get; }

    /// <summary>The label in the active language.</summary>
    public string Label => LocalizedText.Get(LabelTag, English);

    /// <summary>The value as the row shows it ("On", "English").</summary>
    public abstract string ShownValue { get; }

    /// <summary>What a press on the row's control does: a switch turns over, a choice moves to the next.</summary>
    public abstract void Press();
}
