namespace SlideOut.Engine;

/// <summary>
/// The engine console: every message goes to the <see cref="logMessageReceived"/> listeners; warnings and errors
/// (every message with <see cref="StandardErrorLevel"/> at <see cref="LogType.Log"/>) also go to the standard
/// error stream, unless muted, so a player's terminal is not filled with developer lines.
/// </summary>
public static class EngineConsole
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event LogCallback? logMessageReceived;

    /// <summary>Writes messages to stderr; tests and quiet runs turn it off.</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Lowest severity written to stderr: warnings unless told otherwise; Log writes everything.</summary>
    public static LogType StandardErrorLevel { get; set; } = LogType.Warning;

    private static readonly object Gate = new();

    public static void Log(string message) => Write(message, "", LogType.Log);
    public static void LogWarning(string message) => Write(message, "", LogType.Warning);
    public static void LogError(string message) => Write(message, "", LogType.Error);
    public static void LogAssertion(string message) => Write(message, "", LogType.Assert);

    public static void LogException(Exception exception) =>
        Write(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogType.Exception);

    public static void Write(string message, string stackTrace, LogType type)
    {
        if (WriteToStandardError && Rank(type) <= Rank(StandardErrorLevel))
        {
            lock (Gate)
            {
                var err = System.Console.Error;
                err.Write(Prefix(type));
                err.WriteLine(message);
                if (type == LogType.Exception && stackTrace.Length > 0) err.WriteLine(stackTrace);
            }
        }
        var listeners = logMessageReceived;
        if (listeners == null) return;
        foreach (LogCallback listener in listeners.GetInvocationList())
        {
            // A faulty listener must not silence the others or recurse into the console.
            try { listener(message, stackTrace, type); }
            catch (Exception ex) when (WriteToStandardError)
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
