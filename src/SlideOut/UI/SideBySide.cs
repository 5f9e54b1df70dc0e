using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>
/// The game screen of a wide window: the board, as large as the height allows, on the left and a panel of the
/// counters and controls on the right, the pair centred in the window. In design units, from the middle of the
/// area they share (the canvas less the banner strip, when there is one).
/// </summary>
public readonly record struct SideBySide(Vector2 BoardCentre, float BoardSide, Vector2 PanelCentre, float PanelWidth, float PanelHeight)
{
    /// <summary>Width of the panel of counters and controls.</summary>
    public const float Panel = 900f;

    /// <summary>Space kept clear at the window's edges.</summary>
    public const float Margin = 70f;

    /// <summary>Space between the board and the panel (the exit arrow stands in it).</summary>
    public const float Gap = 110f;

    /// <summary>The arrangement for an area of <paramref name="width"/> × <paramref name="height"/> design units.</summary>
    public static SideBySide For(float width, float height)
    {
        float side = MathF.Max(0, MathF.Min(height - 2 * Margin, width - Panel - Gap - 2 * Margin));
        float left = -(side + Gap + Panel) / 2;
        return new SideBySide(new Vector2(left + side / 2, 0), side, new Vector2(left + side + Gap + Panel / 2, 0), Panel, height - 2 * Margin);
    }
}
