namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// The Android side of the application, reached by Java method name: the host activity, the static methods of
/// its class, and other Java classes. Every call fails with <see cref="AndroidJavaException"/> when the host
/// has no such method.
/// </summary>
public interface IAndroidHost
{
    /// <summary>Calls a method of the host activity.</summary>
    object? Call(string methodName, object?[] args);

    /// <summary>Calls a static method of the host activity's class.</summary>
    object? CallStatic(string methodName, object?[] args);

    /// <summary>Calls a static method of another Java class.</summary>
    object? CallClassStatic(string className, string methodName, object?[] args);

    /// <summary>The Java class of that name, or null when the host has none.</summary>
    object? FindClass(string className);

    /// <summary>The host activity object.</summary>
    object Activity { get; }
}
