/*
 * Builds ready-made clips by chaining Key calls on a new UIAnimationClip, so a caller may change
 * the clip it gets without affecting later calls. Keys are written in time order, because Key
 * throws on a time that is negative or earlier than the one before. The ease given with a key
 * shapes the way into that key. Channels that a clip does not flag as animated still get neutral
 * values: scale one, position zero or alpha 1.
 */
namespace SlideOut.Engine.UI;

/// <summary>Ready-made interface animations: pop, fade, slide and pulse.</summary>
public static class UIAnimations
{
    public const string PopInName = "pop in";
    public const string PopOutName = "pop out";
    public const string FadeInName = "fade in";
    public const string FadeOutName = "fade out";
    public const string SlideInFromRightName = "slide in from right";
    public const string SlideInFromLeftName = "slide in from left";
    public const string SlideOutToLeftName = "slide out to left";
    public const string SlideOutToRightName = "slide out to right";
    public const string PulseName = "pulse";

    /// <summary>Grows from nothing past full size and settles, fading in.</summary>
    public static UIAnimationClip PopIn(float duration = 0.3f) =>
        new UIAnimationClip(PopInName, scale: true, alpha: true)
            .Key(0, Vector2.Zero, Vector2.Zero, 0)
            .Key(duration * 0.7f, new Vector2(1.08f), Vector2.Zero, 1, UIEase.OutQuad)
            .Key(duration, Vector2.One, Vector2.Zero, 1, UIEase.InOutQuad);

    /// <summary>
    /// Stays fully opaque while swelling, then shrinks and fades together. With the default 0.2 s
    /// the scale peaks at 1.05 at 0.06 s and reaches zero, with alpha 0, at 0.2 s.
    /// </summary>
    public static UIAnimationClip PopOut(float duration = 0.2f) =>
        new UIAnimationClip(PopOutName, scale: true, alpha: true)
            .Key(0, Vector2.One, Vector2.Zero, 1)
            .Key(duration * 0.3f, new Vector2(1.05f), Vector2.Zero, 1, UIEase.OutQuad)
            .Key(duration, Vector2.Zero, Vector2.Zero, 0, UIEase.InQuad);

    /// <summary>
    /// OutQuad brings most of the change early: halfway through, alpha is already 0.5 * (2 - 0.5) =
    /// 0.75.
    /// </summary>
    public static UIAnimationClip FadeIn(float duration = 0.25f) =>
        new UIAnimationClip(FadeInName, alpha: true).Key(0, Vector2.One, Vector2.Zero, 0).Key(duration, Vector2.One, Vector2.Zero, 1, UIEase.OutQuad);

    /// <summary>
    /// InQuad holds the change back: halfway through, alpha has dropped by just 0.5 * 0.5 = 0.25,
    /// to 0.75.
    /// </summary>
    public static UIAnimationClip FadeOut(float duration = 0.25f) =>
        new UIAnimationClip(FadeOutName, alpha: true).Key(0, Vector2.One, Vector2.Zero, 1).Key(duration, Vector2.One, Vector2.Zero, 0, UIEase.InQuad);

    /// <summary>Slides in from <paramref name="distance"/> units to the right of the resting place.</summary>
    public static UIAnimationClip SlideInFromRight(float distance, float duration = 0.3f) => Slide(SlideInFromRightName, new Vector2(distance, 0), Vector2.Zero, duration, UIEase.OutCubic);

    public static UIAnimationClip SlideInFromLeft(float distance, float duration = 0.3f) => Slide(SlideInFromLeftName, new Vector2(-distance, 0), Vector2.Zero, duration, UIEase.OutCubic);

    /// <summary>
    /// Starts at rest and gathers speed: InCubic covers 0.125 of the distance in the first half of
    /// the time.
    /// </summary>
    public static UIAnimationClip SlideOutToLeft(float distance, float duration = 0.3f) => Slide(SlideOutToLeftName, Vector2.Zero, new Vector2(-distance, 0), duration, UIEase.InCubic);

    public static UIAnimationClip SlideOutToRight(float distance, float duration = 0.3f) => Slide(SlideOutToRightName, Vector2.Zero, new Vector2(distance, 0), duration, UIEase.InCubic);

    /// <summary>Grows to <paramref name="scale"/> and back.</summary>
    public static UIAnimationClip Pulse(float scale = 1.2f, float duration = 0.6f) =>
        new UIAnimationClip(PulseName, scale: true)
            .Key(0, Vector2.One, Vector2.Zero, 1)
            .Key(duration * 0.5f, new Vector2(scale), Vector2.Zero, 1, UIEase.OutQuad)
            .Key(duration, Vector2.One, Vector2.Zero, 1, UIEase.InQuad);

    /// <summary>
    /// The ease goes on the second key, since Sample reads the ease of the key it is heading for.
    /// With a zero duration both keys sit at 0, so Sample gives the start at time 0 and the end
    /// right after.
    /// </summary>
    private static UIAnimationClip Slide(string name, Vector2 from, Vector2 to, float duration, UIEase ease) =>
        new UIAnimationClip(name, position: true).Key(0, Vector2.One, from, 1).Key(duration, Vector2.One, to, 1, ease);
}
