namespace SlideOut.UI;

/// <summary>One of several values: <see cref="Get"/> reads the value, <see cref="Set"/> applies and stores a new one at once.</summary>
public sealed class ChoiceSetting : SettingRow
{
    public ChoiceSetting(string id, string labelTag, string english, IReadOnlyList<SettingChoice> choices, Func<string> get, Action<string> set)
        : base(id, labelTag, english)
    {
        ArgumentNullException.ThrowIfNull(choices);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        if (choices.Count == 0) throw new ArgumentException($"Setting '{id}' has no choices.", nameof(choices));
        if (choices.Select(c => c.Value).Distinct().Count() != choices.Count) throw new ArgumentException($"Setting '{id}' has a value twice.", nameof(choices));
        Choices = choices;
        Get = get;
        Set = set;
    }

    public IReadOnlyList<SettingChoice> Choices { get; }

    public Func<string> Get { get; }

    public Action<string> Set { get; }

    /// <summary>The place of the current value among <see cref="Choices"/>; a value not among them counts as the first.</summary>
    public int Current => Math.Max(0, Choices.ToList().FindIndex(c => c.Value == Get()));

    public override string ShownValue => Choices[Current].Label;

    public override void Press() => Set(Choices[(Current + 1) % Choices.Count].Value);
}
