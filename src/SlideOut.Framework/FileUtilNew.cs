using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>Where the writable files and the packaged content live, and file URLs for web requests. Computed once.</summary>
public static class FileUtilNew
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public string? _persistData;
        public string? _streamingPath;
        public string? _appPath;
        public string localPath = "";
        public string editorProjectPath = "";
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static string? _persistData
    {
        get => Scoped.Value._persistData;
        set => Scoped.Value._persistData = value;
    }
    private static string? _streamingPath
    {
        get => Scoped.Value._streamingPath;
        set => Scoped.Value._streamingPath = value;
    }
    private static string? _appPath
    {
        get => Scoped.Value._appPath;
        set => Scoped.Value._appPath = value;
    }
    public static string localPath
    {
        get => Scoped.Value.localPath;
        set => Scoped.Value.localPath = value;
    }
    public static string editorProjectPath
    {
        get => Scoped.Value.editorProjectPath;
        set => Scoped.Value.editorProjectPath = value;
    }

    public static string GetPersisitPath() => _persistData ??= GetLocalPath();

    public static string GetLocalPath()
    {
        if (localPath.Length > 0) return localPath;
        string p;
        switch (Platform.platform)
        {
            case RuntimePlatform.Android:
                p = Platform.persistentDataPath;
                if (string.IsNullOrEmpty(p)) p = InternalGetPersistentDataPath();
                break;
            case RuntimePlatform.IPhonePlayer:
                p = Platform.persistentDataPath;
                break;
            default:
                // The folder beside the application data folder: .../Game/Game_Data gives .../Game/LocalFile.
                string data = Platform.dataPath ?? "";
                p = data[..(data.LastIndexOf('/') + 1)] + "LocalFile";
                break;
        }
        localPath = p ?? "";
        return localPath;
    }

    /// <summary>The external-storage folder of the app on Android; "" when the host cannot tell.</summary>
    public static string InternalGetPersistentDataPath()
    {
        try
        {
            if (AndroidUtil.Host.CallClassStatic("android.os.Environment", "getExternalStorageDirectory", Array.Empty<object?>()) is not string path
                || path.Length == 0) return "";
            return path + "/Android/data/" + GetPackageName() + "/files";
        }
        catch (Exception)
        {
            return "";
        }
    }

    public static string GetPackageName()
    {
        try
        {
            return AndroidUtil.Host.Call("getPackageName", Array.Empty<object?>()) as string ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>"/data/data/" + package + "/files"; "" (not cached) without a package name.</summary>
    public static string GetAppDownloadPath()
    {
        if (_appPath != null) return _appPath;
        string name = AndroidUtil.getPackageName();
        if (string.IsNullOrEmpty(name)) return "";
        _appPath = "/data/data/" + name + "/files";
        return _appPath;
    }

    public static string GetStreamingPath() => _streamingPath ??= Platform.contentPath;

    public static string GetEditorProjectPath()
    {
        if (editorProjectPath.Length > 0) return editorProjectPath;
        string data = Platform.dataPath ?? "";
        int i = data.LastIndexOf("Assets", StringComparison.Ordinal);
        editorProjectPath = i < 0 ? data : data[..i];
        return editorProjectPath;
    }

    /// <summary>
    /// A URL for a file: the file itself when it exists, else the name inside the packaged content. A name that
    /// would lead out of the content folder is refused.
    /// </summary>
    public static string GetFilePath(string fn)
    {
        if (string.IsNullOrEmpty(fn)) throw new ArgumentException("the file name is empty", nameof(fn));
        string path = fn;
        if (!File.Exists(fn))
        {
            string root = GetStreamingPath();
            path = root + fn;
            if (path.Contains("://", StringComparison.Ordinal)) return path;
            if (!IsInside(root, path))
                throw new ArgumentException("'" + fn + "' leads out of the content folder '" + root + "'", nameof(fn));
        }
        return path.StartsWith('/') ? "file://" + path : "file:///" + path;
    }

    public static string AdjustWWWUrl(string url)
    {
        if (url.Contains("://", StringComparison.Ordinal)) return url;
        return url.StartsWith('/') ? "file://" + url : "file:///" + url;
    }

    public static void CopyStream(Stream input, Stream output)
    {
        byte[] buffer = new byte[32768];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
    }

    /// <summary>Forgets every cached folder so the next call recomputes it from the platform facts.</summary>
    internal static void ForgetCachedPaths()
    {
        _persistData = null;
        _streamingPath = null;
        _appPath = null;
        localPath = "";
        editorProjectPath = "";
    }

    private static bool IsInside(string root, string path)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root.Length == 0 ? "." : root));
        string full = Path.GetFullPath(path);
        return full == fullRoot || full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
