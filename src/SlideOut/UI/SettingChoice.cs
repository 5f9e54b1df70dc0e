namespace SlideOut.UI;

/// <summary>One value of a <see cref="ChoiceSetting"/> and how it is shown (a text tag, with the text while no table has it).</summary>
public sealed record SettingChoice(string Value, string LabelTag, string English)
{
    public string Label => LocalizedText.Get(LabelTag, English);
}
