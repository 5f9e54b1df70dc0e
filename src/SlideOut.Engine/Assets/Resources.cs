namespace SlideOut.Engine.Assets;

/// <summary>Memory of loaded assets as a whole.</summary>
public static class Resources
{
    /// <summary>
    /// Lets every asset that nothing references any more go: bundles cache decoded assets weakly, so a full
    /// collection frees them (they are decoded again when asked for).
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
