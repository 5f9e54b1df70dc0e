namespace SlideOut.Framework;

/// <summary>Receives the end of a scene load and the caller's data.</summary>
public delegate void LoadSceneCallback(bool success, object?[]? param);
