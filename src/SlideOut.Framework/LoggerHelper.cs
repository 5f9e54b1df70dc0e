using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Framework;

/// <summary>
/// The framework's logger: levelled, timestamped lines to the day's log file and the engine console, optional
/// callbacks and on-screen lists, clean-up of old files, and an optional error report posted to a web endpoint.
/// </summary>
public static class LoggerHelper
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public LogLevel CurrentLogLevels = (LogLevel)63;
        public string DebugFilterStr = "";
        public ulong index;
        public LogWriter? m_logWriter;
        public Queue<string>? postErrors;
        public long _droppedSinceReport;
        public long _droppedReports;
        public readonly List<string> localShowLog = new();
        public readonly List<string> localShowLog_normal = new();
        public readonly List<string> localShowLog_error = new();
        public bool ShowLogLocal;
        public Thread? postErrThread;
        public CancellationTokenSource? _postErrStop;
        public string ContextInfo = "";
        public string? userid;
        public string? ptid;
        public string appver = "1.0.1";
        public string? deviceModel;
        public string? operatingSystem;
        public string? graphicsDeviceName;
        public int systemMemorySize;
        public string reportUrl = "http://localhost:88/int_error_inside.php";
        public Action<string, LogLevel>? OnLog;
        public Action<string, LogLevel>? testDebugLog;
        public HttpClient? _http;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const int MaxLocalShowLog = 2000;

    /// <summary>
    /// Most error lines waiting for the report. A post may wait minutes for a slow endpoint; meanwhile the oldest
    /// waiting lines give way to new ones, and the next report says how many were dropped.
    /// </summary>
    public const int MaxPostErrors = 256;

    public static LogLevel CurrentLogLevels
    {
        get => Scoped.Value.CurrentLogLevels;
        set => Scoped.Value.CurrentLogLevels = value;
    }
    public static string DebugFilterStr
    {
        get => Scoped.Value.DebugFilterStr;
        set => Scoped.Value.DebugFilterStr = value;
    }
    public static ulong index
    {
        get => Scoped.Value.index;
        set => Scoped.Value.index = value;
    }
    private static LogWriter? m_logWriter
    {
        get => Scoped.Value.m_logWriter;
        set => Scoped.Value.m_logWriter = value;
    }
    private static Queue<string>? postErrors
    {
        get => Scoped.Value.postErrors;
        set => Scoped.Value.postErrors = value;
    }
    private static long _droppedSinceReport
    {
        get => Scoped.Value._droppedSinceReport;
        set => Scoped.Value._droppedSinceReport = value;
    }
    private static long _droppedReports
    {
        get => Scoped.Value._droppedReports;
        set => Scoped.Value._droppedReports = value;
    }
    public static List<string> localShowLog => Scoped.Value.localShowLog;
    public static List<string> localShowLog_normal => Scoped.Value.localShowLog_normal;
    public static List<string> localShowLog_error => Scoped.Value.localShowLog_error;
    public static bool ShowLogLocal
    {
        get => Scoped.Value.ShowLogLocal;
        set => Scoped.Value.ShowLogLocal = value;
    }
    private static Thread? postErrThread
    {
        get => Scoped.Value.postErrThread;
        set => Scoped.Value.postErrThread = value;
    }
    private static CancellationTokenSource? _postErrStop
    {
        get => Scoped.Value._postErrStop;
        set => Scoped.Value._postErrStop = value;
    }
    public static string ContextInfo
    {
        get => Scoped.Value.ContextInfo;
        set => Scoped.Value.ContextInfo = value;
    }
    public static string? userid
    {
        get => Scoped.Value.userid;
        set => Scoped.Value.userid = value;
    }
    public static string? ptid
    {
        get => Scoped.Value.ptid;
        set => Scoped.Value.ptid = value;
    }
    public static string appver
    {
        get => Scoped.Value.appver;
        set => Scoped.Value.appver = value;
    }
    public static string? deviceModel
    {
        get => Scoped.Value.deviceModel;
        set => Scoped.Value.deviceModel = value;
    }
    public static string? operatingSystem
    {
        get => Scoped.Value.operatingSystem;
        set => Scoped.Value.operatingSystem = value;
    }
    public static string? graphicsDeviceName
    {
        get => Scoped.Value.graphicsDeviceName;
        set => Scoped.Value.graphicsDeviceName = value;
    }
    public static int systemMemorySize
    {
        get => Scoped.Value.systemMemorySize;
        set => Scoped.Value.systemMemorySize = value;
    }

    /// <summary>The report endpoint; its host is a setting of the host application.</summary>
    public static string reportUrl
    {
        get => Scoped.Value.reportUrl;
        set => Scoped.Value.reportUrl = value;
    }

    public static Action<string, LogLevel>? OnLog
    {
        get => Scoped.Value.OnLog;
        set => Scoped.Value.OnLog = value;
    }
    public static Action<string, LogLevel>? testDebugLog
    {
        get => Scoped.Value.testDebugLog;
        set => Scoped.Value.testDebugLog = value;
    }

    // Made on the first upload: most runs never send one, and the HTTP stack costs memory from start-up on.
    private static HttpClient? _http
    {
        get => Scoped.Value._http;
        set => Scoped.Value._http = value;
    }

    static LoggerHelper()
    {
        CreateWriter();
    }

    private static void CreateWriter()
    {
        DeleteLogs();
        m_logWriter = new LogWriter(FileUtilNew.GetPersisitPath());
    }

    /// <summary>Closes the current files and opens today's files again under the current persistent folder.</summary>
    internal static void Reopen()
    {
        Release();
        m_logWriter = null;
        CreateWriter();
    }

    /// <summary>The writer's files, for callers that must wait until queued lines are on disk.</summary>
    public static LogWriter? Writer => m_logWriter;

    // ---- logging operations -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(object? message, bool isShowStack = false, object? user = null)
    {
        if ((CurrentLogLevels & LogLevel.DEBUG) == 0 || DebugFilterStr.Length != 0) return;
        index++;
        Log(StringTools.AppendString(" [DEBUG]: ", isShowStack ? CallerText() : "", message, " Index = ", index), LogLevel.DEBUG, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(string filter, object? message, bool isShowStack)
    {
        if ((CurrentLogLevels & LogLevel.DEBUG) == 0) return;
        if (DebugFilterStr.Length != 0 && DebugFilterStr != filter) return;
        Log(StringTools.AppendString(" [DEBUG]: ", isShowStack ? CallerText() : "", message), LogLevel.DEBUG, true);
    }

    public static void DebugStackFrame(object? message, int stackframeIdx)
    {
        if ((CurrentLogLevels & LogLevel.DEBUG) == 0 || DebugFilterStr.Length != 0) return;
        var frame = new StackFrame(stackframeIdx, true);
        string where = string.Format(CultureInfo.InvariantCulture, "{0}.{1}(): ", Path.GetFileName(frame.GetFileName() ?? ""), DiagnosticMethodInfo.Create(frame)?.Name ?? "");
        Log(StringTools.AppendString(" [DEBUG]: ", where, " ", message), LogLevel.DEBUG, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object? message, bool isShowStack = false)
    {
        if ((CurrentLogLevels & LogLevel.INFO) == 0) return;
        Log(StringTools.AppendString(" [INFO]: ", isShowStack ? CallerText() : "", message), LogLevel.INFO, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object? message, bool isShowStack = false)
    {
        if ((CurrentLogLevels & LogLevel.WARNING) == 0) return;
        Log(StringTools.AppendString(" [WARNING]: ", isShowStack ? CallerText() : "", message), LogLevel.WARNING, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object? message, bool isShowStack = false)
    {
        if ((CurrentLogLevels & LogLevel.ERROR) == 0) return;
        var line = Log(StringTools.AppendString(" [ERROR]: ", message, "\n", isShowStack ? StackText() : ""), LogLevel.ERROR, true);
        QueueReport(line);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Critical(object? message, bool isShowStack = false)
    {
        if ((CurrentLogLevels & LogLevel.CRITICAL) == 0) return;
        var line = Log(StringTools.AppendString(" [CRITICAL]: ", message, "\n", isShowStack ? StackText() : ""), LogLevel.CRITICAL, true);
        QueueReport(line);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Critical2(object? message, bool isShowStack = false)
    {
        if ((CurrentLogLevels & LogLevel.CRITICAL) == 0) return;
        Log(StringTools.AppendString(" [CRITICAL]: ", message, "\n", isShowStack ? StackText() : ""), LogLevel.DEBUG, true);
    }

    public static void Except(Exception ex, object? message = null)
    {
        if ((CurrentLogLevels & LogLevel.EXCEPT) == 0) return;
        string? m = message?.ToString();
        Log(StringTools.AppendString(" [EXCEPT]: ", string.IsNullOrEmpty(m) ? "" : m + "\n", ex.Message), LogLevel.CRITICAL, true);
    }

    /// <summary>Handler for the engine's own console messages (a host registers it with the log-message callback).</summary>
    public static void ProcessExceptionReport(string message, string stackTrace, LogType type)
    {
        LogLevel level;
        switch (type)
        {
            case LogType.Log: return;
            case LogType.Error: level = LogLevel.ERROR; break;
            case LogType.Assert: level = LogLevel.DEBUG; break;
            case LogType.Warning: level = LogLevel.WARNING; break;
            case LogType.Exception: level = LogLevel.EXCEPT; break;
            default: level = LogLevel.DEBUG; break;
        }
        if ((CurrentLogLevels & level) == 0) return;
        var line = Log(StringTools.AppendString(" [SYS_", level.ToString(), "]: ", message, "\n", stackTrace), level, false);
        if (level is LogLevel.ERROR or LogLevel.EXCEPT) QueueReport(line);
    }

    /// <summary>Timestamps the text, hands it to the writer and the callbacks; returns the final line (null when dropped).</summary>
    public static string? Log(string message, LogLevel level, bool writeEditorLog)
    {
        var writer = m_logWriter;
        if (writer == null) return null;
        string line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss,fff", CultureInfo.InvariantCulture) + message;
        writer.WriteLog(line, level, writeEditorLog);
        OnLog?.Invoke(line, level);
        testDebugLog?.Invoke(line, level);
        if (ShowLogLocal && level != LogLevel.WARNING)
        {
            if (level == LogLevel.ERROR)
            {
                line = "[ff0000]" + line + "[-]";
                localShowLog.Add(line);
                localShowLog_error.Add(line);
            }
            else
            {
                localShowLog.Add(line);
                localShowLog_normal.Add(line);
            }
            if (localShowLog.Count > MaxLocalShowLog) localShowLog.RemoveAt(0);
        }
        return line;
    }

    private static void QueueReport(string? line)
    {
        var q = postErrors;
        if (line == null || q == null) return;
        lock (q)
        {
            if (q.Count >= MaxPostErrors)
            {
                q.Dequeue();
                _droppedSinceReport++;
                _droppedReports++;
            }
            q.Enqueue(line);
        }
    }

    /// <summary>Error lines waiting for the report worker.</summary>
    public static int PendingReports
    {
        get
        {
            var q = postErrors;
            if (q == null) return 0;
            lock (q) return q.Count;
        }
    }

    /// <summary>Error lines dropped from the full report queue since the start of the run.</summary>
    public static long DroppedReports
    {
        get
        {
            var q = postErrors;
            if (q == null) return Interlocked.Read(ref Scoped.Value._droppedReports);
            lock (q) return _droppedReports;
        }
    }

    private static string CallerText()
    {
        // 0 = this method, 1 = the logging operation, 2 = its caller.
        // DiagnosticMethodInfo keeps working where reflection metadata is trimmed away (ahead-of-time builds).
        var method = DiagnosticMethodInfo.Create(new StackFrame(2, false));
        var type = method?.DeclaringTypeName ?? "";
        type = type[(type.LastIndexOfAny(['.', '+']) + 1)..];
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}(): ", type, method?.Name ?? "");
    }

    private static string StackText() => new StackTrace(2, true).ToString();

    // ---- files ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Deletes day-old log files, and stale cache and download files (not on iOS). Only what the game wrote itself
    /// goes: in the log folders the day files by their name ("log_yyyyMMdd.txt", "runlog_yyyyMMdd.txt"), in the
    /// cache and download folders only when the game made the folder (its marker is in it). Links are never
    /// followed or deleted, and a folder that resolves outside the data folder is left alone.
    /// </summary>
    public static void DeleteLogs()
    {
        string root = FileUtilNew.GetPersisitPath();
        if (root.Length == 0) return;
        DeleteOld(root + "/log/", 1.0, null, DayFile("log_"), owned: false);
        DeleteOld(root + "/runlog/", 1.0, null, DayFile("runlog_"), owned: false);
        if (Platform.platform == RuntimePlatform.IPhonePlayer) return;
        string cache = Path.GetFullPath(Path.Combine(root, "..", "cache"));
        if (Directory.Exists(cache)) DeleteOld(cache, 1.0, "DeleteCache:", _ => true, owned: true);
        string download = root + "/Download/";
        if (Directory.Exists(download)) DeleteOld(download, 0.5, "DeleteDownload:", _ => true, owned: true);
    }

    private static Func<string, bool> DayFile(string prefix) => name =>
        name.Length == prefix.Length + 12 && name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(".txt", StringComparison.Ordinal)
        && name.AsSpan(prefix.Length, 8).IndexOfAnyExceptInRange('0', '9') < 0;

    private static void DeleteOld(string folder, double days, string? consoleText, Func<string, bool> isOurs, bool owned)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            if (!Directory.Exists(full) || !IsOursToClean(full, owned)) return;
            DeleteOldIn(new DirectoryInfo(full), DateTime.Now, days, consoleText, isOurs, owned);
        }
        catch (Exception e)
        {
            Error(e.Message, true);
        }
    }

    private static void DeleteOldIn(DirectoryInfo folder, DateTime now, double days, string? consoleText, Func<string, bool> isOurs, bool owned)
    {
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            // A link is never ours: neither it nor what it points at is deleted.
            if (entry.LinkTarget != null) continue;
            if (entry is DirectoryInfo sub)
            {
                // Only folders the game made itself, below one it made.
                if (owned && OwnedFolder.IsOwned(sub.FullName)) DeleteOldIn(sub, now, days, consoleText, isOurs, owned);
                continue;
            }
            if (entry.Name == OwnedFolder.MarkerName || !isOurs(entry.Name)) continue;
            double age = (now - entry.LastWriteTime).TotalDays;
            if (age < days) continue;
            if (consoleText != null)
                EngineConsole.Log(consoleText + entry.FullName + " TotalDays:" + age.ToString(CultureInfo.InvariantCulture));
            entry.Delete();
        }
    }

    /// <summary>A real folder (not a link) inside the data folder; for the cache and downloads also one the game made.</summary>
    private static bool IsOursToClean(string folder, bool owned)
    {
        var dataRoot = SafeFile.DataRoot;
        if (dataRoot == null || !SafeFile.IsUnder(folder, Path.GetFullPath(dataRoot))) return false;
        if (SafeFile.IsLink(folder.TrimEnd('/'))) return false;
        if (owned) return OwnedFolder.IsOwned(folder);
        SafeFile.CheckFolder(folder);
        return true;
    }

    public static void Release() => m_logWriter?.Release();

    public static void log1(object? msg) { }

    public static void UploadLogFile() { }

    public static string GetInfo() => m_logWriter == null ? "," : m_logWriter.m_logPath + "," + m_logWriter.error;

    // ---- remote error report --------------------------------------------------------------------------------

    /// <summary>Captures the device description and starts the worker that posts queued error lines.</summary>
    public static void StartPostError()
    {
        deviceModel = Platform.deviceModel;
        operatingSystem = Platform.operatingSystem;
        graphicsDeviceName = Platform.graphicsDeviceName;
        systemMemorySize = Platform.systemMemorySize;
        postErrors ??= new Queue<string>();
        if (postErrThread != null) return;
        var stop = new CancellationTokenSource();
        _postErrStop = stop;
        postErrThread = new Thread(() => PostError(stop.Token)) { IsBackground = true, Name = "LoggerHelper.PostError" };
        postErrThread.Start();
    }

    /// <summary>Stops the report worker and forgets it; queued lines stay.</summary>
    public static void Dispose()
    {
        _postErrStop?.Cancel();
        _postErrStop = null;
        postErrThread = null;
    }

    private static void PostError(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var q = postErrors;
            if (q == null) return;
            string? msg = null;
            long dropped = 0;
            lock (q)
            {
                if (q.Count > 0)
                {
                    msg = q.Dequeue();
                    dropped = _droppedSinceReport;
                    _droppedSinceReport = 0;
                }
            }
            if (msg != null && dropped > 0)
                msg = StringTools.AppendString("(", dropped, " earlier error reports were dropped while the endpoint was slow)\n", msg);
            if (msg == null)
            {
                stop.WaitHandle.WaitOne(50);
                continue;
            }
            PostWebRequest(reportUrl, BuildReportBody(msg), Encoding.UTF8, stop);
        }
    }

    /// <summary>The form body of one report. Every value is escaped so that none can add or change a field.</summary>
    public static string BuildReportBody(string text)
    {
        return "ptid=" + EscapeURL(ptid) + "&msg=" + EscapeURL(ContextInfo + "\n") + EscapeURL(text)
            + "&tp=0&appVer=" + EscapeURL(appver) + "&device=" + EscapeURL(deviceModel) + ";o:" + EscapeURL(operatingSystem)
            + ";g:" + EscapeURL(graphicsDeviceName) + ";m:" + systemMemorySize.ToString(CultureInfo.InvariantCulture)
            + "&userid=" + EscapeURL(userid);
    }

    /// <summary>
    /// URL escaping over UTF-8 bytes: space becomes "+", bytes outside printable ASCII and the reserved
    /// punctuation become "%" and two lowercase hex digits.
    /// </summary>
    public static string EscapeURL(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        const string escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length + 16);
        foreach (byte b in bytes)
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 0x20 || b > 0x7E || escaped.Contains((char)b))
                sb.Append('%').Append(Md5Hex[b >> 4]).Append(Md5Hex[b & 15]);
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    private const string Md5Hex = CommonUtil.md5Str;

    /// <summary>Posts a form and returns the answer as text; "" when anything fails.</summary>
    public static string PostWebRequest(string postUrl, string paramData, Encoding dataEncode) =>
        PostWebRequest(postUrl, paramData, dataEncode, CancellationToken.None);

    private static string PostWebRequest(string postUrl, string paramData, Encoding dataEncode, CancellationToken stop)
    {
        try
        {
            byte[] bytes = dataEncode.GetBytes(paramData);
            using var request = new HttpRequestMessage(HttpMethod.Post, postUrl);
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            request.Content.Headers.ContentLength = bytes.Length;
            var http = LazyInitializer.EnsureInitialized(ref Scoped.Value._http, () => new HttpClient { Timeout = TimeSpan.FromMilliseconds(600000) });
            using var response = http.Send(request, stop);
            using var reader = new StreamReader(response.Content.ReadAsStream(stop), Encoding.Default);
            return reader.ReadToEnd();
        }
        catch (Exception)
        {
            return "";
        }
    }
}
