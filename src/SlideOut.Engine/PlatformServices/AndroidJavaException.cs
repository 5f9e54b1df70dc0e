namespace SlideOut.Engine.PlatformServices;

/// <summary>A call into the Android host failed: no such method, wrong arguments, or the Java side threw.</summary>
public sealed class AndroidJavaException : Exception
{
    public string MethodName { get; }

    public AndroidJavaException(string methodName, string message, Exception? inner = null)
        : base(message, inner)
    {
        MethodName = methodName;
    }
}
