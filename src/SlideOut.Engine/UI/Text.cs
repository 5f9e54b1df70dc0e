using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>
/// A text label: wraps by words inside its rectangle, aligns by <see cref="alignment"/>, and with best fit
/// shrinks the font until the text fits. Sizes are in canvas units; the line breaking is kept until the text,
/// size or width changes.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField]
    private string _text = "";

    [NonSerializedCopy]
    private TextLayout _layout = new();

    [NonSerializedCopy]
    private TextLayout _measureLayout = new();

    [NonSerializedCopy]
    private float _fitSize = -1;

    [NonSerializedCopy]
    private (string? text, float w, float h, float min, float max, IRenderer? m) _fitKey;

    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 40f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Bold or italic; the backend may draw the regular face.</summary>
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>Break lines to fit the rectangle's width; off, each paragraph stays on one line.</summary>
    public bool wrap = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing = 1f;

    /// <summary>Shrink the font (down to <see cref="resizeTextMinSize"/>) until the text fits the rectangle.</summary>
    public bool resizeTextForBestFit;

    public float resizeTextMinSize = 10f;
    public float resizeTextMaxSize = 40f;

    private const float LineHeightFactor = 1.2f;

    private IRenderer? Measurer => _gameObject == null ? null : UiState.Of(gameObject.World).Measurer;

    /// <summary>The height in screen pixels the text was last drawn at (0 before its first draw).</summary>
    public float drawnPixelSize { get; private set; }

    /// <summary>The font size drawn after best fit for the rectangle of the last draw.</summary>
    public float resolvedFontSize => _fitSize > 0 && (resizeTextForBestFit || _scaled) ? _fitSize : fontSize;

    // True while the interface scale is above 1: the size is fitted between the set size and the scaled one.
    private bool _scaled;

    private float FitFontSize(float w, float h, IRenderer? m, float lo, float hi)
    {
        var key = (_text, w, h, lo, hi, m);
        if (_fitSize > 0 && key == _fitKey) return _fitSize;
        _fitKey = key;
        lo = MathF.Max(1f, lo);
        hi = MathF.Max(lo, hi);
        float best = lo;
        // Integer steps, largest size that fits; a dozen layouts at most.
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        while (a <= b)
        {
            int mid = (a + b) >> 1;
            _measureLayout.Update(_text, mid, w, wrap, m);
            bool fits = _measureLayout.Lines.Count * mid * LineHeightFactor * lineSpacing <= h + 0.01f && _measureLayout.MaxLineWidth <= w + 0.01f;
            if (fits) { best = mid; a = mid + 1; }
            else b = mid - 1;
        }
        _fitSize = best;
        return best;
    }

    protected internal override void Draw(IRenderer renderer, Rect dest, float alpha, float pixelsPerUnit)
    {
        if (_text.Length == 0 || pixelsPerUnit <= 0) return;
        var tint = EffectiveColor(alpha);
        if (tint.a <= 0f) return;
        float w = dest.width / pixelsPerUnit, h = dest.height / pixelsPerUnit;
        // A larger interface scale grows each text as far as its place allows, never beyond it; a text that
        // already fills its place keeps its size.
        float scale = Accessibility.Of(gameObject.World).InterfaceScale;
        _scaled = scale > 1f;
        float size = resizeTextForBestFit ? FitFontSize(w, h, renderer, resizeTextMinSize, resizeTextMaxSize * scale)
            : _scaled ? FitFontSize(w, h, renderer, fontSize, fontSize * scale)
            : fontSize;
        if (size <= 0) return;
        // Readable before fitting: a few units more than the box holds beats text too small to read.
        float floor = Canvas.DrawingMinTextPixels / pixelsPerUnit;
        if (size < floor) size = floor;
        drawnPixelSize = size * pixelsPerUnit;
        _layout.Update(_text, size, w, wrap, renderer);

        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Shadow s && s.enabled) s.DrawEffect(this, renderer, dest, pixelsPerUnit, size, alpha);
        DrawLines(renderer, dest, pixelsPerUnit, size, tint, Vector2.Zero);
    }

    internal void DrawLines(IRenderer renderer, Rect dest, float ppu, float size, Color tint, Vector2 offsetPx)
    {
        var lines = _layout.Lines;
        float lineH = size * LineHeightFactor * lineSpacing * ppu;
        float blockH = lines.Count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => dest.y,
            1 => dest.y + (dest.height - blockH) * 0.5f,
            _ => dest.yMax - blockH,
        };
        float px = size * ppu;
        float glyphTop = (lineH - px) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, length, width) = lines[i];
            if (length == 0) continue;
            float lw = width * ppu;
            float x = col switch
            {
                0 => dest.x,
                1 => dest.x + (dest.width - lw) * 0.5f,
                _ => dest.xMax - lw,
            };
            renderer.DrawText(_text.AsSpan(start, length), new Vector2(x + offsetPx.X, top + i * lineH + glyphTop + offsetPx.Y), px, tint);
        }
    }

    /// <summary>Width of the widest paragraph on one line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            _measureLayout.Update(_text, fontSize, float.PositiveInfinity, false, Measurer);
            return _measureLayout.MaxLineWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            float w = _gameObject?.rectTransform?.size.X ?? float.PositiveInfinity;
            _measureLayout.Update(_text, fontSize, w, wrap, Measurer);
            return _measureLayout.Lines.Count * fontSize * LineHeightFactor * lineSpacing;
        }
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;
}
