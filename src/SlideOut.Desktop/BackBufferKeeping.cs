using System.Runtime.InteropServices;
using SlideOut.Engine;

namespace SlideOut.Desktop;

/// <summary>
/// Whether the window's back buffer still holds the last frame shown after the buffer swap, so that the next frame
/// need only draw what changed over it. GL leaves the back buffer undefined after a swap; this is known in two ways:
/// <list type="bullet">
/// <item>GLX_EXT_buffer_age, where the display offers it: the buffer's age, asked each frame (1: it holds the last
/// frame; frames that show nothing new are not swapped, so the last swap is the last frame drawn).</item>
/// <item>Mesa's software GL on X without it (llvmpipe or softpipe on its X11 software path, e.g. under Xvfb): its swap
/// copies the back buffer into the window and keeps it. That is checked, not trusted. The first swap decides whether
/// the driver keeps the buffer at all: a column read after the first frame is drawn must read the same after the
/// swap (a driver that swaps between buffers shows there a buffer never drawn). After that, the column is read again
/// at the end of a drawn frame every few frames, once GL has finished it: its pixels that no frame drew since the
/// last read must read as they did.</item>
/// </list>
/// On any other driver, and whenever a check fails, the caller draws the frame whole.
/// </summary>
internal sealed unsafe class BackBufferKeeping
{
    private const int GlxScreen = 0x800C;
    private const int GlxBackBufferAge = 0x20F4;
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// The column is read back every this many drawn frames, four times a second at 60 frames a second: a read
    /// holds the frame about a quarter of a millisecond (software GL hands it to its threads and waits), too much
    /// for every frame. A buffer lost between two checks shows for at most this many frames.
    /// </summary>
    private const int CheckEvery = 15;

    private enum Way
    {
        Unknown,
        Age,
        Checked,
        None,
    }

    private Way _way;
    private nint _display;
    private delegate* unmanaged<nint, nuint, int, uint*, void> _queryDrawable;
    private delegate* unmanaged<nuint> _currentDrawable;

    // One column of the window as read at the last check (bottom row first, as GL reads it), the rows of it drawn
    // since (they are not compared), and the window's size then.
    private byte[] _kept = [], _now = [];
    private bool[] _drawnSince = [];
    private int _column, _keptWidth, _keptHeight, _frames, _sinceCheck;
    private bool _keptValid, _qualified, _firstCheckPending;

    /// <summary>Set while this driver's back buffer may be known to hold the last frame (before the first frame: unknown).</summary>
    public bool MayKeep => _way is Way.Unknown or Way.Age or Way.Checked;

    /// <summary>Set when the frame now ending is read back at its end (<see cref="AfterDrawing"/>): GL must finish it first.</summary>
    public bool ChecksThisFrame => _way is (Way.Checked or Way.Unknown) && (_frames == 0 || _sinceCheck + 1 >= CheckEvery);

    /// <summary>Checks that failed after the driver qualified (the frames were drawn whole again).</summary>
    public int FailedChecks { get; private set; }

    /// <summary>
    /// Whether the back buffer of the <paramref name="width"/> × <paramref name="height"/> window holds the frame shown
    /// by the last swap. Called once a frame, before anything of the frame is drawn into the window. On the checked
    /// way the answer stands until <see cref="AfterDrawing"/> confirms it.
    /// </summary>
    public bool HoldsLastFrame(int width, int height)
    {
        if (_way == Way.Unknown) Decide();
        switch (_way)
        {
            case Way.Age:
            {
                uint age = 0;
                var drawable = _currentDrawable();
                if (drawable == 0 || _frames == 0) return false;
                _queryDrawable(_display, drawable, GlxBackBufferAge, &age);
                return age == 1;
            }
            case Way.Checked when !_qualified:
            {
                if (!_firstCheckPending) return false;
                _firstCheckPending = false;
                // Only the first swap tells a kept buffer from another one: later, another buffer may hold a frame
                // with the same rows.
                if (_keptValid && width == _keptWidth && height == _keptHeight && ReadColumn(height, _column, _now)
                    && _now.AsSpan(0, height * 4).SequenceEqual(_kept.AsSpan(0, height * 4)))
                {
                    _qualified = true;
                    return true;
                }
                _way = Way.None;
                return false;
            }
            case Way.Checked:
                return _keptValid && width == _keptWidth && height == _keptHeight;
            default:
                return false;
        }
    }

    /// <summary>
    /// Called at the end of every drawn frame, once GL has finished drawing it: <paramref name="drawn"/> are the
    /// rectangles the frame drew over the last one (null: it drew the whole window). False when a pixel of the
    /// checked column that no frame drew since the last check no longer reads as it did: the window did not hold the
    /// last frame, and this frame must be drawn whole (then this is called again with null).
    /// </summary>
    public bool AfterDrawing(List<Rect>? drawn, int width, int height)
    {
        if (_way == Way.Unknown) Decide();
        int frame = _frames++;
        if (_way != Way.Checked || width <= 0 || height <= 0) return true;
        if (_kept.Length < height * 4)
        {
            _kept = new byte[height * 4];
            _now = new byte[height * 4];
            _drawnSince = new bool[height];
        }
        if (width != _keptWidth || height != _keptHeight)
        {
            _keptWidth = width;
            _keptHeight = height;
            _column = width * 3 / 7;
            _keptValid = false;
        }
        // A frame drawn whole does not depend on what the window held: nothing of the column is compared then.
        if (drawn == null || !_keptValid) Array.Fill(_drawnSince, true, 0, height);
        else
            foreach (var r in drawn)
                if (_column >= r.xMin && _column < r.xMax)
                    for (int y = Math.Max(0, (int)r.yMin); y < Math.Min(height, (int)MathF.Ceiling(r.yMax)); y++) _drawnSince[height - 1 - y] = true;
        if (!ChecksNow(frame)) return true;
        _sinceCheck = 0;
        if (!ReadColumn(height, _column, _now))
        {
            _way = Way.None;
            _keptValid = false;
            return drawn == null;
        }
        var now = MemoryMarshal.Cast<byte, uint>(_now.AsSpan(0, height * 4));
        var kept = MemoryMarshal.Cast<byte, uint>(_kept.AsSpan(0, height * 4));
        bool same = true;
        for (int y = 0; y < height; y++)
            if (!_drawnSince[y] && now[y] != kept[y]) same = false;
        _now.AsSpan(0, height * 4).CopyTo(_kept);
        Array.Clear(_drawnSince, 0, height);
        _keptValid = true;
        if (frame == 0 && !_qualified) _firstCheckPending = true;
        if (same) return true;
        FailedChecks++;
        return false;
    }

    // The first frame is read for the first swap's check; later frames every few.
    private bool ChecksNow(int frame) => frame == 0 || ++_sinceCheck >= CheckEvery;

    private const uint GlBgra = 0x80E1;
    private const uint GlUnsignedInt8888Rev = 0x8367;
    private const uint GlPackAlignment = 0x0D05;

    // One column of the window's back buffer (the bound framebuffer, the window's own), bottom row first, as the
    // driver keeps it: the packed order is the one a software GL copies without converting.
    private bool ReadColumn(int height, int x, byte[] into)
    {
        // Errors left by earlier calls would be taken for this read's.
        GlCore.ClearErrors();
        GlCore.PixelStorei(GlPackAlignment, 4);
        fixed (byte* p = into)
            GlCore.ReadPixels(x, 0, 1, height, GlBgra, GlUnsignedInt8888Rev, p);
        return GlCore.NoError();
    }

    private void Decide()
    {
        _way = Way.None;
        if (!OperatingSystem.IsLinux()) return;
        if (!GlLibrary.TryFind(["glXGetCurrentDisplay", "glXGetCurrentDrawable", "glXGetCurrentContext", "glXQueryContext", "glXQueryExtensionsString", "glXQueryDrawable", "glGetString"], out _, out var f))
            return;
        var display = ((delegate* unmanaged<nint>)f[0])();
        var context = ((delegate* unmanaged<nint>)f[2])();
        if (display == 0 || context == 0) return;
        int screen = 0;
        ((delegate* unmanaged<nint, nint, int, int*, int>)f[3])(display, context, GlxScreen, &screen);
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)f[4])(display, screen)) ?? "";
        _display = display;
        _currentDrawable = (delegate* unmanaged<nuint>)f[1];
        _queryDrawable = (delegate* unmanaged<nint, nuint, int, uint*, void>)f[5];
        if ($" {extensions} ".Contains(" GLX_EXT_buffer_age ", StringComparison.Ordinal))
        {
            _way = Way.Age;
            return;
        }
        var renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<uint, nint>)f[6])(GlRenderer)) ?? "";
        if ((renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal)) && GlCore.Available)
            _way = Way.Checked;
    }
}
