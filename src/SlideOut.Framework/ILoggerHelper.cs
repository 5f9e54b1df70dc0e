/*
 * Lets code log through an interface instead of the static LoggerHelper; stack output is off
 * unless the caller asks for it.
 */
namespace SlideOut.Framework;

/// <summary>The logger as a service.</summary>
public interface ILoggerHelper
{
    void Debug(object? message, bool isShowStack = false, object? user = null);
    void Error(object? message, bool isShowStack = false);
    void Warning(object? message, bool isShowStack = false);
    void LogWarning(string format, object? arg, bool isShowStack = false);
    void log1(object? msg);
    void Info(object? message, bool isShowStack = false);
    void Log(string str, params object?[] param);
}
