using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SlideOut.Desktop;

/// <summary>
/// Watches raylib's own log while it opens the window. An X server busy with other clients (a tool polling it, a
/// desktop starting up) now and then refuses or resets a new connection; raylib's window layer then fails to start,
/// and raylib goes on to set up drawing with no graphics functions loaded and crashes the process. Its log says so
/// first: on that line the game starts itself again, a few times, in place of the crash, and then gives up with the
/// display message.
/// </summary>
internal static unsafe class WindowStart
{
    /// <summary>How many times the process starts itself again before it gives up.</summary>
    public const int MaxAttempts = 5;

    /// <summary>Carries the attempt count to the next start.</summary>
    public const string AttemptVariable = "SLIDEOUT_WINDOW_ATTEMPT";

    // raylib's lines after which it draws with no graphics functions (its window layer did not start).
    private static readonly string[] FatalLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
    ];

    [DllImport("libc", EntryPoint = "execve", SetLastError = true)]
    private static extern int Execve(byte* path, byte** argv, byte** envp);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int code);

    /// <summary>Sends raylib's log through <see cref="OnLog"/>; lines below <paramref name="shown"/> are not printed.</summary>
    public static void Install(TraceLogLevel shown)
    {
        _shown = (int)shown;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    private static int _shown = (int)TraceLogLevel.Error;

    /// <summary>
    /// Set by the game's own executable: only it may start itself again. A process that merely hosts a window (a test
    /// host) would be replaced by a start of its host program with the wrong arguments.
    /// </summary>
    public static volatile bool MayStartAgain;

    /// <summary>True while raylib opens the window: only then is a failed start answered by starting again.</summary>
    public static volatile bool Opening;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (text != null && Opening)
        {
            var line = new string(text);
            if (Array.IndexOf(FatalLines, line) >= 0) StartAgain(line);
        }
        if (level < _shown) return;
        // As raylib prints its own lines.
        string prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            TraceLogLevel.Info => "INFO: ",
            _ => "DEBUG: ",
        };
        Console.Out.WriteLine(prefix + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
    }

    private static void StartAgain(string why)
    {
        int attempt = int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), out var a) ? a : 1;
        if (!MayStartAgain)
        {
            Console.Error.WriteLine($"{DesktopHost.NoDisplayMessage} — the display refused the window ({why}).");
            Exit(1);
        }
        if (attempt >= MaxAttempts || !OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine($"{DesktopHost.NoDisplayMessage} — the display refused the window {attempt} times ({why}).");
            Exit(1);
        }
        Console.Error.WriteLine($"slideout: the display refused the window ({why}); starting again ({attempt + 1} of {MaxAttempts}).");
        // A little later, when the display is less busy.
        Thread.Sleep(200 * attempt);
        var args = Environment.GetCommandLineArgs();
        var env = new List<string>();
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if ((string)e.Key != AttemptVariable) env.Add(e.Key + "=" + e.Value);
        env.Add(AttemptVariable + "=" + (attempt + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Every file the process holds is opened close-on-exec (the data folder's lock with them), so the next
        // start finds the folder free.
        var path = Native("/proc/self/exe");
        var argv = Block(args);
        var envp = Block(env);
        Execve(path, argv, envp);
        Console.Error.WriteLine($"{DesktopHost.NoDisplayMessage} ({why}; starting again failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}).");
        Exit(1);
    }

    private static byte* Native(string s) => (byte*)Marshal.StringToCoTaskMemUTF8(s);

    private static byte** Block(IReadOnlyList<string> items)
    {
        var block = (byte**)NativeMemory.Alloc((nuint)(items.Count + 1), (nuint)sizeof(byte*));
        for (int i = 0; i < items.Count; i++) block[i] = Native(items[i]);
        block[items.Count] = null;
        return block;
    }
}
