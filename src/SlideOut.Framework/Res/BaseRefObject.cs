using SlideOut.Engine;

namespace SlideOut.Framework.Res;

/// <summary>A reference-counted object: idle (since <see cref="idleTime"/>, game seconds) once its count drops from 1 to 0.</summary>
public abstract class BaseRefObject : IRefObject, IDisposable
{
    protected float idleTm;
    protected int refCnt;

    public virtual void addref()
    {
        refCnt++;
        idleTm = 0;
    }

    public virtual void release()
    {
        if (refCnt == 1) idleTm = Time.time;
        refCnt--;
    }

    public int refCount => refCnt;

    public float idleTime => idleTm;

    public abstract void Dispose();
}
