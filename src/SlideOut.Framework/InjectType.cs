namespace SlideOut.Framework;

/// <summary>How an injectable property is filled.</summary>
public enum InjectType
{
    /// <summary>A new instance of the bound implementation.</summary>
    NON_SINGLETON = 0,

    /// <summary>The bound implementation's shared <c>Instance</c>.</summary>
    SINGLETON = 1,
}
