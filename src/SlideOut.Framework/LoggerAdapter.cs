using SlideOut.Engine;
namespace SlideOut.Framework;

/// <summary>Forwards <see cref="ILoggerHelper"/> to <see cref="LoggerHelper"/>.</summary>
public sealed class LoggerAdapter : ILoggerHelper
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public LoggerAdapter? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static LoggerAdapter? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    public static LoggerAdapter Instance => _instance ??= new LoggerAdapter();

    public void Debug(object? message, bool isShowStack = false, object? user = null) => LoggerHelper.Debug(message, isShowStack, user);

    public void Error(object? message, bool isShowStack = false) => LoggerHelper.Error(message, isShowStack);

    public void Warning(object? message, bool isShowStack = false) => LoggerHelper.Warning(message, isShowStack);

    public void LogWarning(string format, object? arg, bool isShowStack = false) =>
        LoggerHelper.Warning(Fill(format, new[] { arg }), isShowStack);

    public void log1(object? msg) => LoggerHelper.log1(msg);

    public void Info(object? message, bool isShowStack = false) => LoggerHelper.Info(message, isShowStack);

    public void Log(string str, params object?[] param) => LoggerHelper.Info(Fill(str, param), true);

    /// <summary>Puts each value in place of "{0}", "{1}", …; other braces stay as they are, so no text can make it throw.</summary>
    internal static string Fill(string format, object?[]? values)
    {
        if (string.IsNullOrEmpty(format) || values == null) return format ?? "";
        for (int i = 0; i < values.Length; i++)
            format = format.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", values[i]?.ToString() ?? "");
        return format;
    }
}
