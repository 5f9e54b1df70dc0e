namespace SlideOut.UI;

/// <summary>A switch: <see cref="Get"/> reads it, <see cref="Set"/> applies and stores the new value at once.</summary>
public sealed class ToggleSetting : SettingRow
{
    public const string OnTag = "setting_on", OffTag = "setting_off";

    public ToggleSetting(string id, string labelTag, string english, Func<bool> get, Action<bool> set) : base(id, labelTag, english)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        Get = get;
        Set = set;
    }

    public Func<bool> Get { get; }

    public Action<bool> Set { get; }

    public override string ShownValue => Get() ? LocalizedText.Get(OnTag, "On") : LocalizedText.Get(OffTag, "Off");

    public override void Press() => Set(!Get());
}
