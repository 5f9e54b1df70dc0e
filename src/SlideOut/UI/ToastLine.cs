using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// One short message line for the player: it shows, stays a moment, then rises and fades out. A new message
/// restarts the line. The component stays active; its label is shown and hidden. Without a line in the scene a
/// message goes to the console only.
/// </summary>
public class ToastLine : Component
{
    public const float HoldSeconds = 1.6f;
    public const float FadeSeconds = 0.8f;
    public const float Rise = 60f;

    public static ToastLine? instance;

    public Text? label;
    public Vector2 originalPos;
    public float shownAt = -1f;

    protected override void Awake()
    {
        instance = this;
        if (label != null) originalPos = label.rectTransform.anchoredPosition;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="message"/> on the scene's line.</summary>
    public static void Show(string message)
    {
        EngineConsole.Log("message to the player: " + message);
        var line = instance;
        if (line == null || line.label == null) return;
        line.label.gameObject.SetActive(true);
        line.label.text = message;
        line.label.color = line.label.color.WithAlpha(1f);
        line.label.rectTransform.anchoredPosition = line.originalPos;
        line.shownAt = Time.unscaledTime;
    }

    /// <summary>The message on show, or null when the line is hidden.</summary>
    public static string? Current => instance?.label != null && instance.label.gameObject.activeSelf ? instance.label.text : null;

    protected override void Update()
    {
        if (label == null || shownAt < 0) return;
        float t = Time.unscaledTime - shownAt - HoldSeconds;
        if (t < 0) return;
        if (t >= FadeSeconds)
        {
            shownAt = -1f;
            label.gameObject.SetActive(false);
            return;
        }
        float k = t / FadeSeconds;
        label.color = label.color.WithAlpha(1f - k);
        label.rectTransform.anchoredPosition = originalPos + new Vector2(0, Rise * k);
    }
}
