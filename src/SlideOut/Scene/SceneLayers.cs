using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Scene;

/// <summary>The scene's root, its world camera and its canvas with the three layers screens, popups and overlays go on.</summary>
public sealed record SceneLayers(GameObject Root, Camera Camera, Canvas Canvas, CanvasScaler Scaler,
    RectTransform ScreenLayer, RectTransform PopupLayer, RectTransform OverlayLayer);
