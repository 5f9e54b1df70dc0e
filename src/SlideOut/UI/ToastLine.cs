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

    /// <summary>What shows and hides with the message (the label's backing plate); the label itself when not set.</summary>
    public GameObject? panel;
    public Vector2 originalPos;
    public float shownAt = -1f;

    private bool _placed;

    protected override void Awake() => instance = this;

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
        if (!line._placed)
        {
            line.originalPos = line.Moved.anchoredPosition;
            line._placed = true;
        }
        line.Shown.SetActive(true);
        line.label.text = message;
        line.SetAlpha(1f);
        line.Moved.anchoredPosition = line.originalPos;
        line.shownAt = Time.unscaledTime;
    }

    /// <summary>The message on show, or null when the line is hidden.</summary>
    public static string? Current => instance?.label != null && instance.Shown.activeSelf ? instance.label.text : null;

    // A canvas group on the shown object fades its plate and text together.
    private void SetAlpha(float alpha)
    {
        var group = Shown.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = alpha;
        else label!.color = label.color.WithAlpha(alpha);
    }

    private RectTransform Moved => panel?.rectTransform ?? label!.rectTransform;

    private GameObject Shown => panel ?? label!.gameObject;

    protected override void Update()
    {
        if (label == null || shownAt < 0) return;
        float t = Time.unscaledTime - shownAt - HoldSeconds;
        if (t < 0) return;
        if (t >= FadeSeconds)
        {
            shownAt = -1f;
            Shown.SetActive(false);
            return;
        }
        float k = t / FadeSeconds;
        SetAlpha(1f - k);
        Moved.anchoredPosition = originalPos + new Vector2(0, Rise * k);
    }
}
