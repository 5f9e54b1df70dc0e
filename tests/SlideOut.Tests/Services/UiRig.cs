/*
 * Builds a headless host that holds one canvas with its scaler, and a second object that carries
 * the window watcher. The constructor runs one step before it returns, so a test starts with both
 * objects already processed once. Tests hang rectangles made by Place under Root, and disposing
 * the rig disposes the host.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;
using SlideOut.Services.Widgets;

namespace SlideOut.Tests.Services;

/// <summary>A headless host with one canvas at scale 1 (1080 × 1920) and a window watcher.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly MultipleWindow Watcher;

    public UiRig(int width = 1080, int height = 1920)
    {
        EngineConsole.WriteToStandardError = false;
        Host = new HeadlessHost(width, height);
        var go = new GameObject("Canvas", true);
        go.AddComponent<CanvasScaler>();
        Canvas = go.AddComponent<Canvas>();
        Watcher = new GameObject("Watcher").AddComponent<MultipleWindow>();
        Host.Step();
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A rectangle anchored at the canvas's lower-left corner, in canvas units.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        // With anchors and pivot at zero, anchoredPosition is the lower-left corner and sizeDelta
        // the full size: x 10 with w 100 covers 10 to 110.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
