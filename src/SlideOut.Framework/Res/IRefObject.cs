namespace SlideOut.Framework.Res;

/// <summary>An object with a reference count that records when it became idle.</summary>
public interface IRefObject
{
    void addref();
    void release();
    int refCount { get; }
    float idleTime { get; }
}
