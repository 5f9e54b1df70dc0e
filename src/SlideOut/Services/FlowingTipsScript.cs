using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services;

/// <summary>
/// The one toast line for the player: it shows at its start position at full opacity, drifts up to a fixed
/// height while it fades out, then hides itself. A new message restarts the same line.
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
