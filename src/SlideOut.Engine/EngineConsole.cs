namespace SlideOut.Engine;

/// <summary>
/// The engine console: every message goes to the <see cref="logMessageReceived"/> listeners; warnings and errors
/// (every message with <see cref="StandardErrorLevel"/> at <see cref="LogType.Log"/>) also go to the standard
/// error stream, unless muted, so a player's terminal is not filled with developer lines.
/// </summary>
public static class EngineConsole
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    // The listeners and settings of the current scope (the app has one set).
    private sealed class State
    {
        public LogCallback? Listeners;
        public bool WriteToStandardError = true;
        public LogType StandardErrorLevel = LogType.Warning;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event LogCallback? logMessageReceived
    {
        add { var s = Scoped.Value; lock (s) s.Listeners += value; }
        remove { var s = Scoped.Value; lock (s) s.Listeners -= value; }
    }

    /// <summary>Writes messages to stderr; tests and quiet runs turn it off.</summary>
    public static bool WriteToStandardError
    {
        get => Scoped.Value.WriteToStandardError;
        set => Scoped.Value.WriteToStandardError = value;
    }

    /// <summary>Lowest severity written to stderr: warnings unless told otherwise; Log writes everything.</summary>
    public static LogType StandardErrorLevel
    {
        get => Scoped.Value.StandardErrorLevel;
        set => Scoped.Value.StandardErrorLevel = value;
    }

    private static readonly object Gate = new();

    public static void Log(string message) => Write(message, "", LogType.Log);
    public static void LogWarning(string message) => Write(message, "", LogType.Warning);
    public static void LogError(string message) => Write(message, "", LogType.Error);
    public static void LogAssertion(string message) => Write(message, "", LogType.Assert);

    public static void LogException(Exception exception) =>
        Write(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogType.Exception);

    public static void Write(string message, string stackTrace, LogType type)
    {
        var state = Scoped.Value;
        if (state.WriteToStandardError && Rank(type) <= Rank(state.StandardErrorLevel))
        {
            lock (Gate)
            {
                var err = System.Console.Error;
                err.Write(Prefix(type));
                err.WriteLine(message);
                if (type == LogType.Exception && stackTrace.Length > 0) err.WriteLine(stackTrace);
            }
        }
        var listeners = state.Listeners;
        if (listeners == null) return;
        foreach (LogCallback listener in listeners.GetInvocationList())
        {
            // A faulty listener must not silence the others or recurse into the console.
            try { listener(message, stackTrace, type); }
            catch (Exception ex) when (state.WriteToStandardError)
            {
                lock (Gate) System.Console.Error.WriteLine("[console listener failed] " + ex.Message);
            }
            catch (Exception) { }
        }
    }

    private static int Rank(LogType t) => t switch
    {
        LogType.Exception => 0,
        LogType.Error => 0,
        LogType.Assert => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static string Prefix(LogType t) => t switch
    {
        LogType.Error => "[error] ",
        LogType.Exception => "[exception] ",
        LogType.Assert => "[assert] ",
        LogType.Warning => "[warning] ",
        _ => "[log] ",
    };
}
