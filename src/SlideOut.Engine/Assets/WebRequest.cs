using System.Text;
using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Assets;

/// <summary>
/// A request for a URL, finished by the frame loop. This build serves local files only: "file://" URLs give the
/// file's bytes (and text, or a decoded clip); any other scheme is refused with an error naming the URL.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly AudioType _audioType;
    private AsyncOperation? _op;
    private byte[]? _data;
    private string? _text;

    public string url { get; }

    /// <summary>Set once done when the request failed.</summary>
    public string? error { get; private set; }

    public bool isDone => _op?.isDone ?? false;

    public byte[]? data => _data;

    public string text => _text ??= _data == null ? "" : Encoding.UTF8.GetString(_data);

    /// <summary>The decoded clip of a <see cref="GetAudioClip"/> request once done; none when it failed.</summary>
    public AudioClip? audioClip { get; private set; }

    private WebRequest(string url, AudioType audioType)
    {
        this.url = url ?? "";
        _audioType = audioType;
    }

    public static WebRequest Get(string url) => new(url, AudioType.UNKNOWN);

    public static WebRequest GetAudioClip(string url, AudioType audioType) => new(url, audioType);

    /// <summary>Starts the request; the returned operation is done in a later frame.</summary>
    public AsyncOperation SendWebRequest()
    {
        if (_op != null) throw new InvalidOperationException($"The request for '{url}' has already been sent.");
        var task = Task.Run(Read);
        _op = new WebRequestOperation(this, task);
        _op.Schedule();
        return _op;
    }

    /// <summary>The local file a "file://" URL names, or an error.</summary>
    public static bool TryLocalPath(string url, out string path, out string error)
    {
        path = "";
        if (!url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            error = $"Cannot fetch '{url}': only file:// URLs are served in this build.";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
        {
            error = $"Cannot fetch '{url}': it is not a valid file URL.";
            return false;
        }
        path = uri.LocalPath;
        error = "";
        return true;
    }

    private (byte[]? data, AudioClip? clip, string? error) Read()
    {
        if (!TryLocalPath(url, out var path, out var err)) return (null, null, err);
        try
        {
            if (!File.Exists(path)) return (null, null, $"Cannot fetch '{url}': the file does not exist.");
            var bytes = File.ReadAllBytes(path);
            if (_audioType == AudioType.MPEG) return (bytes, MpegDecoder.Decode(bytes, Path.GetFileNameWithoutExtension(path)), null);
            return (bytes, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (null, null, $"Cannot fetch '{url}': {ex.Message}");
        }
    }

    public void Dispose()
    {
        _data = null;
        _text = null;
        audioClip = null;
    }

    private sealed class WebRequestOperation : AsyncOperation
    {
        private readonly WebRequest _req;
        private readonly Task<(byte[]? data, AudioClip? clip, string? error)> _task;

        public WebRequestOperation(WebRequest req, Task<(byte[]? data, AudioClip? clip, string? error)> task)
        {
            _req = req;
            _task = task;
        }

        internal override void Execute()
        {
            var (d, clip, err) = _task.GetAwaiter().GetResult();
            _req._data = d;
            _req.audioClip = clip;
            _req.error = err;
        }
    }
}
