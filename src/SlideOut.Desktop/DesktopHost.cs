using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlideOut.Engine;
using SlideOut.Engine.Audio;
using SlideOut.Engine.Hosting;

namespace SlideOut.Desktop;

/// <summary>
/// The game in a desktop window: a resizable portrait window drawn by raylib at the target frame rate, the
/// real mouse and keyboard, real sound when there is a device and silence when there is none.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>What is printed when no window can be opened.</summary>
    public const string NoDisplayMessage = "SlideOut needs a display: no X11/Wayland display found (is DISPLAY set?)";

    // Set once the window is open (the host and its world are made before, for the work done meanwhile).
    private RaylibRenderer _renderer = null!;
    private readonly RaylibInput _input = new();
    private IAudioDevice _audio = new SilentAudioDevice();
    private readonly Stopwatch _frameClock = new();
    private readonly FramePacer _pacer = new();
    private int _framesSinceDrawn;
    private bool _focused = true;

    /// <summary>
    /// A picture left unchanged is still drawn again this often (frames): without a compositor, a window that was
    /// covered shows what was drawn over it until it is drawn again.
    /// </summary>
    public const int RedrawEvery = 30;
    private string? _screenshotPath;
    private bool _closed;
    private volatile bool _signalled;
    private readonly List<PosixSignalRegistration> _signals = new();

    private DesktopHost()
    {
        // Ctrl+C on the terminal and a polite kill end the loop like closing the window, so the quit-time work runs.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    // A second signal is left to the runtime, which ends the process at once: a stuck loop can still be stopped.
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !_signalled;
        _signalled = true;
    }

    /// <summary>
    /// Opens the window (<paramref name="width"/> × <paramref name="height"/> window units) and the audio
    /// device. Throws <see cref="DisplayUnavailableException"/> when there is no display to open it on.
    /// </summary>
    public static DesktopHost Open(int width = DefaultWidth, int height = DefaultHeight, string title = "SlideOut", IReadOnlyList<FontFace>? fontFiles = null) =>
        OpenWhile(null, width, height, title, fontFiles);

    /// <summary>
    /// Opens the window as <see cref="Open"/> does and runs <paramref name="meanwhile"/> on another thread while it
    /// opens (the software GL stack loading is most of a start-up). <paramref name="meanwhile"/> finds the host's
    /// world current and <see cref="Screen"/> at the size asked for; it must not call raylib (raylib runs on this
    /// thread only). It returns the textures the first frame will draw, whose upload-ready pixels are then built on
    /// that thread too (<see cref="RaylibRenderer.PrepareChains"/>). The host is returned once both are done; when
    /// <paramref name="meanwhile"/> fails, the window is closed again and its exception is thrown here as it was
    /// thrown there.
    /// </summary>
    public static DesktopHost OpenWhile(Func<IEnumerable<SlideOut.Engine.Texture2D>>? meanwhile, int width = DefaultWidth, int height = DefaultHeight, string title = "SlideOut", IReadOnlyList<FontFace>? fontFiles = null)
    {
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        // The window goes through X11 (XWayland on a Wayland desktop), so an X display must answer. The probe's
        // connection stays open until the window has its own (see DisplayProbe.Hold).
        using var probe = DisplayProbe.Hold() ?? throw new DisplayUnavailableException(NoDisplayMessage);
        // The fonts are looked up (fontconfig reads its caches) while the window opens.
        var fonts = fontFiles != null ? Task.FromResult(fontFiles) : Task.Run(FontFinder.Candidates);

        var host = new DesktopHost();
        Platform.graphicsDeviceName = "OpenGL (raylib)";
        // Until the window tells its real size (a high-DPI screen doubles it), the size asked for.
        Screen.SetSize(width, height);
        Screen.dpi = 96f;
        // Sounds the scene starts while it is built (the music, as its source is enabled) wait for the device.
        var deferred = new DeferredAudioDevice();
        AudioOutput.Device = deferred;
        var scope = EngineScope.Current;
        RaylibRenderer? made = null;
        var work = meanwhile == null ? null : Task.Factory.StartNew(() => scope.Run(() =>
        {
            var shown = meanwhile();
            made = new RaylibRenderer(fonts.GetAwaiter().GetResult(), commonGlyphsLater: true);
            made.PrepareChains(shown);
        }), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            OpenWindow(width, height, title);
        }
        catch
        {
            // The work may be using the store and the world: it ends before the caller releases them.
            if (work != null) ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
            host.Abandon();
            throw;
        }
        probe.Dispose();

        RaylibRenderer renderer;
        if (work == null) renderer = new RaylibRenderer(fonts.GetAwaiter().GetResult());
        else
        {
            try
            {
                work.GetAwaiter().GetResult();
                renderer = made!;
                renderer.LoadCommonGlyphs();
            }
            catch
            {
                made?.Dispose();
                GlslCompiler.Uninstall();
                Clipboard.Use(null);
                Raylib.CloseWindow();
                host.Abandon();
                throw;
            }
        }
        // After the work: the device is opened with the process's standard error silenced (see NativeOutput), and a
        // line the work printed meanwhile would be lost.
        var audio = RaylibAudioDevice.Open(msg => EngineConsole.Log(msg));
        deferred.Connect(audio);
        host.Attach(renderer, audio);
        return host;
    }

    private static void OpenWindow(int width, int height, string title)
    {
        // Warnings reach the watcher while the window opens (a failed start is one); only errors are printed.
        WindowStart.Install(TraceLogLevel.Error);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: every picture is anti-aliased in its texture already, and under software GL a
        // multisampled framebuffer costs memory for nothing.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        SoftwareGl.LimitThreads();
        WindowStart.Opening = true;
        Raylib.InitWindow(width, height, title);
        WindowStart.Opening = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException(NoDisplayMessage);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host keeps the frame rate itself, by sleeping (see FramePacer); raylib's own wait ends in a spin.
        Raylib.SetTargetFPS(0);
        GlslCompiler.Install();
        Clipboard.Use(new RaylibClipboard());
    }

    private void Attach(RaylibRenderer renderer, IAudioDevice audio)
    {
        _renderer = renderer;
        _audio = audio;
        AudioOutput.Device = audio;
        UpdateSize();
    }

    // A host whose window never opened (or was closed again at once) runs no quit-time work: it only lets go of
    // what it took.
    private void Abandon()
    {
        _closed = true;
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
    }

    public override IRenderer Renderer => _renderer;

    /// <summary>Lets the game's own executable start itself again when the display refuses its window; a test host must not.</summary>
    public static bool MayStartAgain
    {
        get => WindowStart.MayStartAgain;
        set => WindowStart.MayStartAgain = value;
    }

    /// <summary>The window's remembered place and its fullscreen keys; null remembers nothing.</summary>
    public WindowPlacement? Placement { get; set; }

    public RaylibRenderer RaylibRenderer => _renderer;

    public override IInputSource InputSource => _input;

    /// <summary>True once the user closed the window, the process was told to stop, or the world asked to quit.</summary>
    public bool ShouldClose => _closed || _signalled || Raylib.WindowShouldClose() || World.QuitRequested;

    /// <summary>Writes a PNG of the next drawn frame to exactly <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>Set when the last requested screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Runs one frame with the real time since the previous one.</summary>
    public void Frame()
    {
        float dt = _frameClock.IsRunning ? (float)_frameClock.Elapsed.TotalSeconds : 1f / Math.Max(1, Platform.targetFrameRate);
        _frameClock.Restart();
        Placement?.Update();
        KeepMinimumSize();
        UpdateSize();
        RunFrame(dt);
    }

    /// <summary>Off: frames follow each other without waiting (benchmarks time the frame itself).</summary>
    internal bool Paced { get; set; } = true;

    /// <summary>On: every frame is drawn, changed or not (the way frames were drawn before, for comparison).</summary>
    internal bool DrawEveryFrame { get; set; }

    /// <summary>Gives back the memory a burst of picture work left behind, once its frames have gone quiet.</summary>
    public MemoryTrim Trim { get; } = new();

    /// <summary>Frames drawn so far; the others showed the same picture as the frame before and were not drawn.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// The window's minimum size is only a hint to the window manager, and without one (or through a tool that
    /// resizes the window itself) it can still become smaller: the window is then grown back to the minimum.
    /// </summary>
    private static void KeepMinimumSize()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= MinWidth && h >= MinHeight) return;
        Raylib.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    private void UpdateSize()
    {
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        int sw = Math.Max(1, Raylib.GetScreenWidth());
        float scale = rw / (float)sw;
        Screen.SetSize(rw, rh);
        Screen.dpi = 96f * scale;
        _input.Scale = scale;
        _input.Height = rh;
        _renderer.BeginFrame(rw, rh, scale);
    }

    // The renderer records the frame and starts GL's drawing only when the frame has something new to show.
    protected override void BeginDraw()
    {
    }

    protected override void EndDraw()
    {
        bool focused = Raylib.IsWindowFocused();
        bool exact = DrawEveryFrame || _screenshotPath != null;
        bool mustDraw = exact || _framesSinceDrawn + 1 >= RedrawEvery || focused != _focused;
        _focused = focused;
        bool drawn = _renderer.EndFrame(mustDraw, exact);
        if (drawn && _screenshotPath != null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            Capture(path);
        }
        long t0 = Stopwatch.GetTimestamp();
        if (drawn)
        {
            Raylib.SwapScreenBuffer();
            FramesDrawn++;
            _framesSinceDrawn = 0;
        }
        else _framesSinceDrawn++;
        // After the swap, so the frame is on screen first; the trim is the frame's own work, not waiting.
        long trimStart = Stopwatch.GetTimestamp();
        bool trimmed = Trim.AfterFrame(_renderer.Uploads, _renderer.HeldFrames);
        double trimMs = trimmed ? Stopwatch.GetElapsedTime(trimStart).TotalMilliseconds : 0;
        // The game may ask for another frame rate at any time (the main screen sets its own when it is made).
        if (Paced) _pacer.Wait(Math.Max(1, Platform.targetFrameRate));
        // Input is read every frame, drawn or not, after the wait: the next frame sees it as fresh as it can be.
        Raylib.PollInputEvents();
        WaitMsInLastDraw = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - trimMs + _renderer.FinishWaitMs;
    }

    private void Capture(string path)
    {
        // Read the frame before the buffers swap: after the swap the back buffer's contents are undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                ScreenshotError = $"could not write the screenshot '{path}': the folder '{dir}' does not exist";
                return;
            }
            ScreenshotError = Raylib.ExportImage(image, path) ? null : $"could not write the screenshot '{path}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"could not write the screenshot '{path}': {ex.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        if (!_closed)
        {
            // Quit-time work may still want the window and the device, so it runs before they close.
            Quit();
            _closed = true;
            Placement?.Save();
            if (_audio is IDisposable d) d.Dispose();
            AudioOutput.Device = new SilentAudioDevice();
            _renderer.Dispose();
            GlslCompiler.Uninstall();
            Clipboard.Use(null);
            foreach (var s in _signals) s.Dispose();
            Raylib.CloseWindow();
        }
        base.Dispose();
    }
}
