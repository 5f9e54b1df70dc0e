using System.Runtime.CompilerServices;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

/// <summary>
/// A fresh data root per test: R/SlideOut_Data (application data), R/LocalFile (persistent), R/content (packaged).
/// The framework's cached folders are forgotten and the logger reopened under the new root.
/// </summary>
internal sealed class FrameworkTestRoot : IDisposable
{
    public string Root { get; }
    public string Persistent => Path.Combine(Root, "LocalFile");
    public string Content => Path.Combine(Root, "content");

    private static readonly string Base = Path.Combine(Path.GetTempPath(), "slideout-fw-tests-" + Environment.ProcessId);

    // Every test of the assembly that logs before a fixture exists writes under a temporary folder, not the working
    // folder (called once, when the assembly loads).
    internal static void PointAtTemp()
    {
        if (Platform.dataPath.Length > 0) return;
        string r = Path.Combine(Base, "module");
        Directory.CreateDirectory(r);
        Platform.dataPath = r + "/SlideOut_Data";
        Platform.persistentDataPath = r + "/LocalFile";
    }

    public FrameworkTestRoot(bool withContent = true)
    {
        Root = Path.Combine(Base, Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Path.Combine(Root, "SlideOut_Data"));
        if (withContent) Directory.CreateDirectory(Content);
        Platform.platform = RuntimePlatform.LinuxPlayer;
        Platform.dataPath = Root + "/SlideOut_Data";
        Platform.persistentDataPath = Root + "/LocalFile";
        Platform.contentPath = Content;
        EngineConsole.WriteToStandardError = false;
        FileUtilNew.ForgetCachedPaths();
        AndroidUtil.Host = new DesktopAndroidHost();
        AndroidUtil.ForgetCachedValues();
        LoggerHelper.Reopen();
    }

    public string LogFile => Path.Combine(Persistent, "log", "log_" + DateTime.Now.ToString("yyyyMMdd") + ".txt");

    /// <summary>The day's log lines once every queued line is written.</summary>
    public string[] LogLines()
    {
        LoggerHelper.Writer!.Flush();
        using var fs = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n');
    }

    public void Dispose()
    {
        LoggerHelper.Writer?.Flush();
    }
}
