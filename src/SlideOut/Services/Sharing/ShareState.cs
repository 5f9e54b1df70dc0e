using SlideOut.Engine;
using SlideOut.Services.Bridges;

namespace SlideOut.Services.Sharing;

/// <summary>
/// What the share picture leaves behind in one world: the last picture and its figures, and the share under way.
/// <see cref="iOSUtil"/>'s figures read it; the worker that encodes a picture writes its figures here too.
/// </summary>
public sealed class ShareState
{
    public string url = "";
    public string imagePath = "";
    public volatile string? imageDataString;
    public Coroutine? screenShotRoutine;
    public Coroutine? captureTextRoutine;
    public volatile byte[]? lastPicture;
    public volatile string? lastShareFile;
    public double lastShareMs;
    public double lastScreenReadMs;
    public volatile string lastWorkerSteps = "";
    public long pressedAt;
    public Task<(byte[] jpeg, string base64, string? file)>? job;
    public string? shareCaption;
    public Coroutine? shareRoutine;
    public Coroutine? pictureAhead;
}
