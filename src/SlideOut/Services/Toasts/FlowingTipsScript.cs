using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services.Toasts;

/// <summary>
/// The one toast line for the player: it shows at its start position at full opacity, holds there long enough to
/// read, drifts up to a fixed height while it fades out, then hides itself. Over a popup it keeps clear of the
/// popup's panel. A new message restarts the same line.
/// </summary>
public class FlowingTipsScript : Component
{
    public const float targetAlpha = 0.0f;
    public const float startAlpha = 1.0f;
    public const float mTargetValue = 380.0f;
    public const float SMOOTH_TIME = 2.0f;

    /// <summary>The message text.</summary>
    public Text? flowingTips;

    /// <summary>The rectangle that rises (the label's plate).</summary>
    public RectTransform? flowingTipRectTransform;

    /// <summary>The light plate behind the text, faded with it so a dark backdrop never swallows the line.</summary>
    public Image? backdrop;

    public bool mNeedMove;
    public float mOnAlphSpeed;
    public float mMoveSpeed;
    public Vector2 originalPos = Vector2.Zero;

    /// <summary>Seconds (unscaled) a line stays still at full opacity before it rises and fades: time to read it.</summary>
    public const float HoldSeconds = 1.6f;

    public float holdSeconds = HoldSeconds;

    /// <summary>
    /// What the line must not cross (the top popup's panel, with its buttons), or null. When the rise would cross
    /// it, the line is shown where there is room beside it and fades there without rising.
    /// </summary>
    public Func<RectTransform?>? keepClearOf;

    private float _holdLeft;
    private bool _rising = true;
    private Vector2? _home;

    /// <summary>The scene's toast line, or null when the scene has none.</summary>
    public static FlowingTipsScript? Instance => ServiceRegistry.InCurrent<FlowingTipsScript>();

    protected override void Awake() => ServiceRegistry.Of(gameObject.World).Set(this);

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    /// <summary>Shows <paramref name="flowingText"/> on the scene's toast line; without one it goes to the console only.</summary>
    public static void Show(string flowingText)
    {
        EngineConsole.Log("message to the player: " + flowingText);
        Instance?.showTips(flowingText);
    }

    /// <summary>The message on show, or null when the line is hidden.</summary>
    public static string? Current => Instance is { } t && t.mNeedMove && t.flowingTips != null ? t.flowingTips.text : null;

    /// <summary>Messages shown on this line since it was made.</summary>
    public int Shows { get; private set; }

    public void showTips(string flowingText)
    {
        ArgumentNullException.ThrowIfNull(flowingText);
        Shows++;
        gameObject.SetActive(true);
        mNeedMove = true;
        mOnAlphSpeed = 0f;
        mMoveSpeed = 0f;
        if (flowingTips != null)
        {
            flowingTips.color = Color.Black;
            flowingTips.text = flowingText;
            changeImageAlpha(flowingTips, startAlpha);
        }
        if (flowingTipRectTransform != null) flowingTipRectTransform.anchoredPosition = originalPos;
        _holdLeft = holdSeconds;
        PlaceClear();
    }

    // The line starts where the scene put it, unless its way up crosses what it must keep clear of: then it goes
    // to the larger free band below or above that, centred in it, and stays there.
    private void PlaceClear()
    {
        _rising = true;
        var holder = gameObject.rectTransform;
        if (holder == null || flowingTipRectTransform == null) return;
        _home ??= holder.anchoredPosition;
        holder.anchoredPosition = _home.Value;
        var avoid = keepClearOf?.Invoke();
        if (avoid == null || !avoid.gameObject.activeInHierarchy) return;
        var panel = Canvas.ScreenRectOf(avoid);
        var line = Canvas.ScreenRectOf(flowingTipRectTransform);
        float scale = flowingTipRectTransform.sizeDelta.Y > 0 ? line.height / flowingTipRectTransform.sizeDelta.Y : 1f;
        float pathTop = line.y + line.height + mTargetValue * scale;
        bool crosses = line.x < panel.x + panel.width && panel.x < line.x + line.width && line.y < panel.y + panel.height && panel.y < pathTop;
        if (!crosses) return;
        float below = panel.y, above = Screen.height - (panel.y + panel.height);
        float centre = below >= above ? below / 2f : panel.y + panel.height + above / 2f;
        float shift = centre - (line.y + line.height / 2f);
        holder.anchoredPosition = new Vector2(holder.anchoredPosition.X, holder.anchoredPosition.Y + shift / scale);
        _rising = false;
    }

    /// <summary>Sets the opacity of a label, keeping its colour; the plate behind the line follows it.</summary>
    public void changeImageAlpha(Text txt, float alpha)
    {
        ArgumentNullException.ThrowIfNull(txt);
        txt.color = txt.color.WithAlpha(alpha);
        if (backdrop != null && txt == flowingTips) backdrop.color = backdrop.color.WithAlpha(alpha);
    }

    protected override void Update()
    {
        if (!mNeedMove || flowingTips == null || flowingTipRectTransform == null) return;
        if (_holdLeft > 0f)
        {
            _holdLeft -= Time.unscaledDeltaTime;
            return;
        }
        if (!_rising)
        {
            // Beside a popup the line fades where it stands.
            float faded = Mathf.SmoothDamp(flowingTips.color.a, targetAlpha, ref mOnAlphSpeed, SMOOTH_TIME / 2f);
            if (faded > 0.01f)
            {
                changeImageAlpha(flowingTips, faded);
                return;
            }
            changeImageAlpha(flowingTips, targetAlpha);
            mNeedMove = false;
            gameObject.SetActive(false);
            return;
        }
        var pos = flowingTipRectTransform.anchoredPosition;
        if (MathF.Abs(pos.Y - mTargetValue) <= 0.01f)
        {
            flowingTipRectTransform.anchoredPosition = new Vector2(0, mTargetValue);
            changeImageAlpha(flowingTips, targetAlpha);
            mNeedMove = false;
            gameObject.SetActive(false);
            return;
        }
        float alpha = Mathf.SmoothDamp(flowingTips.color.a, targetAlpha, ref mOnAlphSpeed, SMOOTH_TIME);
        changeImageAlpha(flowingTips, alpha);
        flowingTipRectTransform.anchoredPosition = new Vector2(0, Mathf.SmoothDamp(pos.Y, mTargetValue, ref mMoveSpeed, SMOOTH_TIME));
    }
}
