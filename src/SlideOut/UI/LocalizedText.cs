using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// The one way to a localized text. <see cref="Get"/> reads a tag in the active language (the fallback, or the
/// tag itself, while no table has it); on a label, the component keeps the label's text in the active language,
/// reading it again when the label shows and whenever the language changes.
/// </summary>
public class LocalizedText : Component
{
    public string textTag = "";

    /// <summary>Shown while no table has <see cref="textTag"/>; null shows the tag.</summary>
    public string? fallback;

    public Text? label;

    /// <summary>The active language's text for <paramref name="tag"/>; <paramref name="fallback"/> (or the tag) while no table has it.</summary>
    public static string Get(string tag, string? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return tag.Length > 0 && LocalizationTables.Has(tag) ? LocalizationTables.Get(tag) : fallback ?? tag;
    }

    /// <summary>Keeps <paramref name="text"/> showing <paramref name="tag"/> in the active language.</summary>
    public static LocalizedText Keep(Text text, string tag, string? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var keeper = text.gameObject.GetComponent<LocalizedText>() ?? text.gameObject.AddComponent<LocalizedText>();
        keeper.label = text;
        keeper.textTag = tag;
        keeper.fallback = fallback;
        keeper.Refresh();
        return keeper;
    }

    public void Refresh()
    {
        if (label != null) label.text = Get(textTag, fallback);
    }

    protected override void OnEnable()
    {
        Refresh();
        LocalizationTables.LanguageChanged += Refresh;
    }

    protected override void OnDisable() => LocalizationTables.LanguageChanged -= Refresh;
}
