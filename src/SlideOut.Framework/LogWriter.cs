using System.Collections.Concurrent;
using System.Text;
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>
/// Owns the day's log files. Lines are written off the calling thread, one at a time under one lock, and each is
/// flushed; a single drain keeps them in the order they were logged.
/// </summary>
public sealed class LogWriter
{
    public const string m_logFileName = "log_{0}.txt";
    public const string m_runlogFileName = "runlog_{0}.txt";

    private static readonly object m_locker = new();

    private Action<string, LogLevel, bool>? m_logWriter;
    private static readonly UTF8Encoding Utf8 = new(false);

    private FileStream? m_fs;
    private FileStream? m_fs1;

    private readonly ConcurrentQueue<(string msg, LogLevel level, bool echo)> _pending = new();
    private int _draining;

    // The drain runs on a pool thread without the logger's flow; its lines go to the console of this scope.
    private readonly EngineScope _scope = EngineScope.Current;

    /// <summary>The folder last opened (ends as the "runlog" folder).</summary>
    public string m_logPath { get; private set; } = "";

    /// <summary>The file last opened.</summary>
    public string m_logFilePath { get; private set; } = "";

    /// <summary>"success", or the message of the last opening failure.</summary>
    public string error { get; private set; } = "";

    /// <summary>Opens (or creates) today's log and runlog files under <paramref name="persistentFolder"/>.</summary>
    public LogWriter(string persistentFolder)
    {
        string day = DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        string logFolder = persistentFolder + "/log/";
        if (Open(persistentFolder, logFolder, string.Format(m_logFileName, day), out m_fs))
        {
            // Written at once, not queued, so it is always the first line of a run.
            Write("start.....", LogLevel.DEBUG, false);
        }
        Open(persistentFolder, persistentFolder + "/runlog/", string.Format(m_runlogFileName, day), out m_fs1);
    }

    private bool Open(string persistentFolder, string folder, string fileName, out FileStream? fs)
    {
        fs = null;
        m_logPath = folder;
        // Lines keep reaching the console even when the file cannot be opened.
        m_logWriter ??= Write;
        try
        {
            // A folder linked out of the data folder is refused, like a linked file: nothing is written through it.
            SlideOut.Engine.Storage.SafeFile.CreateFolder(folder);
            m_logFilePath = folder + fileName;
            // Appended at the system level, so another writer of the same file loses none of its lines or ours.
            fs = AppendOnlyFile.Open(m_logFilePath);
            error = "success";
            return true;
        }
        catch (Exception e)
        {
            fs?.Dispose();
            fs = null;
            error = e.Message;
            EngineConsole.LogError(e.Message + ",data dir:" + persistentFolder + ",log path:" + folder);
            return false;
        }
    }

    public void WriteLog(string msg, LogLevel level, bool writeEditorLog)
    {
        var write = m_logWriter;
        if (write == null) return;
        if (Platform.platform == RuntimePlatform.IPhonePlayer)
        {
            write(msg, level, writeEditorLog);
            return;
        }
        _pending.Enqueue((msg, level, writeEditorLog));
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static w => w._scope.Run(w.Drain), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            while (_pending.TryDequeue(out var item))
            {
                var write = m_logWriter;
                if (write != null) write(item.msg, item.level, item.echo);
            }
            // A full fence, not a release store: the emptiness check below must not be read before the flag is
            // seen cleared, or a line queued meanwhile (whose own claim saw the flag still set) would wait for
            // ever, and Flush with it.
            Interlocked.Exchange(ref _draining, 0);
            // A line queued after the last TryDequeue but before the flag was cleared would otherwise wait.
            if (_pending.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
        }
    }

    /// <summary>Blocks until every line handed to <see cref="WriteLog"/> so far has been written.</summary>
    public void Flush()
    {
        var spin = new SpinWait();
        while (!_pending.IsEmpty || Volatile.Read(ref _draining) != 0) spin.SpinOnce();
    }

    public void Write(string msg, LogLevel level, bool writeEditorLog)
    {
        lock (m_locker)
        {
            try
            {
                if (writeEditorLog)
                {
                    switch (level)
                    {
                        case LogLevel.DEBUG:
                        case LogLevel.INFO:
                            EngineConsole.Log(msg);
                            break;
                        case LogLevel.WARNING:
                            EngineConsole.LogWarning(msg);
                            break;
                        case LogLevel.ERROR:
                        case LogLevel.EXCEPT:
                        case LogLevel.CRITICAL:
                            EngineConsole.LogError(msg);
                            break;
                    }
                }
                if (m_fs != null) WriteLine(m_fs, msg);
            }
            catch (Exception e)
            {
                EngineConsole.LogError(e.Message + "  " + msg + " " + level + "    " + (writeEditorLog ? "True" : "False"));
            }
        }
    }

    public void WriteLog1(string msg)
    {
        lock (m_locker)
        {
            if (m_fs1 == null) return;
            try { WriteLine(m_fs1, msg); }
            catch (IOException e) { EngineConsole.LogError(e.Message + "  " + msg); }
        }
    }

    /// <summary>The line and its end in one write, so that it lands whole at the end of the file.</summary>
    private static void WriteLine(FileStream fs, string msg)
    {
        int count = Utf8.GetByteCount(msg) + 1;
        byte[] bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(count);
        try
        {
            Utf8.GetBytes(msg, 0, msg.Length, bytes, 0);
            bytes[count - 1] = (byte)'\n';
            fs.Write(bytes, 0, count);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Writes what is still queued, then closes both files.</summary>
    public void Release()
    {
        Flush();
        lock (m_locker)
        {
            m_logWriter = null;
            m_fs?.Dispose();
            m_fs1?.Dispose();
            m_fs = null;
            m_fs1 = null;
        }
    }
}
