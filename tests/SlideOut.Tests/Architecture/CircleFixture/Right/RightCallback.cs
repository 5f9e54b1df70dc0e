namespace SlideOut.Tests.Architecture.CircleFixture.Right;

/// <summary>Names the other side only inside a lambda (a type the compiler makes).</summary>
public static class RightCallback
{
    public static int Count()
    {
        Func<int> later = () => Left.LeftCaller.Call();
        return later.Method.Name.Length;
    }
}
