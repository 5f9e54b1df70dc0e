namespace SlideOut.Engine.Assets;

public enum LoadSceneMode
{
    /// <summary>Replace the loaded scenes: their root objects are destroyed, except those kept across loads.</summary>
    Single = 0,
    /// <summary>Add the scene to those loaded.</summary>
    Additive = 1,
}
