using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Hosting;

/// <summary>
/// A host for tests and tools: a manual clock, scripted pointer and keys, a recording renderer and a silent
/// audio device. Each frame advances the clock by exactly the delta it is given.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultDelta = 1f / 60f;

    private double _now;
    private readonly RecordingRenderer _renderer;
    private readonly ScriptedInput _input = new();

    public HeadlessHost(int width = 540, int height = 960)
    {
        _renderer = new RecordingRenderer { Width = width, Height = height };
        Screen.SetSize(width, height);
        AudioOutput.Device = SilentAudio;
    }

    public SilentAudioDevice SilentAudio { get; } = new();

    public override IRenderer Renderer => _renderer;

    public RecordingRenderer Recorder => _renderer;

    public override IInputSource InputSource => _input;

    public ScriptedInput Pointer => _input;

    protected override double RealTime() => _now;

    /// <summary>Changes the screen size (as a window resize would).</summary>
    public void Resize(int width, int height)
    {
        _renderer.Width = width;
        _renderer.Height = height;
        Screen.SetSize(width, height);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            _now += delta;
            RunFrame(delta);
        }
    }

    /// <summary>Runs frames of the default delta until at least <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds, float delta = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(Math.Max(frames, 1), delta);
    }

    /// <summary>Press, one frame, release, one frame at a screen point (lower-left origin).</summary>
    public void Click(Vector2 screen)
    {
        _input.Press(screen);
        Step();
        _input.Release(screen);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, float delta = DefaultDelta)
    {
        _input.Press(from);
        Step(1, delta);
        for (int i = 1; i <= steps; i++)
        {
            _input.Move(Vector2.Lerp(from, to, i / (float)steps));
            Step(1, delta);
        }
        _input.Release(to);
        Step(1, delta);
    }

    /// <summary>A world point seen through the main camera, in screen pixels.</summary>
    public static Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("There is no main camera to convert a world point.");
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void PressKey(KeyCode key)
    {
        _input.KeyDown(key);
        Step();
        _input.KeyUp(key);
        Step();
    }

    protected override void BeginDraw() => _renderer.BeginFrame();

    protected override void EndDraw()
    {
    }
}
