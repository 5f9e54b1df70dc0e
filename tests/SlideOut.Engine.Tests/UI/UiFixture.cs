using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

/// <summary>A headless host with one scaled canvas and helpers to place rectangles in canvas units.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly CanvasScaler Scaler;

    public UiFixture(int width = 540, int height = 960)
    {
        EngineConsole.WriteToStandardError = false;
        Host = new HeadlessHost(width, height);
        var go = new GameObject("Canvas", true);
        Scaler = go.AddComponent<CanvasScaler>();
        Canvas = go.AddComponent<Canvas>();
        Host.Step();
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A rectangle anchored at the canvas's lower-left corner: position and size in canvas units.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public Button MakeButton(string name, Transform parent, float x, float y, float w, float h, Action onClick)
    {
        var rt = Place(name, parent, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>Canvas units to screen pixels (the canvas's lower-left corner is the screen's).</summary>
    public Vector2 ToScreen(float x, float y) => new Vector2(x, y) * Canvas.scaleFactor;

    public void Dispose() => Host.Dispose();
}
