using System.Diagnostics;
using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Hosting;

/// <summary>
/// Runs the frame loop of one world: sample input, step the world, draw its passes, end the frame. Desktop and
/// headless hosts differ only in their clock, input source, renderer and audio device.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    protected EngineHost()
    {
        World = new World(RealTime) { Input = InputState };
    }

    public World World { get; }

    public InputState InputState { get; } = new();

    public abstract IRenderer Renderer { get; }

    public abstract IInputSource InputSource { get; }

    public IAudioDevice Audio => AudioOutput.Device;

    /// <summary>Seconds since the host started; the headless host replaces it with its manual clock.</summary>
    protected virtual double RealTime() => _clock.Elapsed.TotalSeconds;

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Milliseconds spent in the last frame's update and draw submission (no waiting).</summary>
    public double LastFrameCpuMs { get; private set; }

    /// <summary>One whole frame of <paramref name="deltaSeconds"/>.</summary>
    public void RunFrame(float deltaSeconds)
    {
        World.MakeCurrent();
        long t0 = Stopwatch.GetTimestamp();
        InputState.ClearEdges();
        InputSource.Sample(InputState);
        World.Step(deltaSeconds);
        BeginDraw();
        ScreenCapture.Renderer = Renderer;
        World.Render(Renderer);
        // End-of-frame routines run while the drawn frame can still be read, before it is shown.
        ScreenCapture.BeginEndOfFrame(Renderer);
        try { World.EndFrame(); }
        finally { ScreenCapture.EndEndOfFrame(); }
        EndDraw();
        Audio.Update();
        Frames++;
        LastFrameCpuMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - WaitMsInLastDraw;
    }

    /// <summary>Time the backend spent waiting (vsync, frame cap) inside <see cref="EndDraw"/>, excluded from CPU time.</summary>
    protected double WaitMsInLastDraw { get; set; }

    protected abstract void BeginDraw();

    protected abstract void EndDraw();

    /// <summary>
    /// The one way out of a run: the world's application-quit calls run (once, however often this is called), so
    /// the quit-time work happens whether the window was closed, a frame limit was reached or the host ends.
    /// </summary>
    public void Quit()
    {
        World.MakeCurrent();
        World.Quit();
    }

    /// <summary>Ends the run through <see cref="Quit"/>, then lets the host release what it holds.</summary>
    public virtual void Dispose()
    {
        Quit();
        GC.SuppressFinalize(this);
    }
}
