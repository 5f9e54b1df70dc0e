namespace SlideOut.Bundler;

/// <summary>A bundle file the builder wrote.</summary>
public sealed record BuiltBundle(string Name, string Path, string Key, string CheckValue, int Length);
