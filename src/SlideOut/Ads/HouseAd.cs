namespace SlideOut.Ads;

/// <summary>One house ad of the demo network: its title, its line, and the pack it advertises (null: the pack list).</summary>
public sealed record HouseAd(string Title, string Body, int? PackId);
