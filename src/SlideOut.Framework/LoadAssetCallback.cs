namespace SlideOut.Framework;

/// <summary>Receives a loaded asset (none when it could not be loaded) and the caller's data.</summary>
public delegate void LoadAssetCallback(object? asset, object?[]? param);
