/*
 * Computes two end margins once in Start, from the screen's longer side less the safe area's
 * longer side, then writes them to the panel's offsets every frame. GetResolutionSafe picks the
 * additions and banner height by screen shape; UpdateUI only places the results. Because the
 * margins stay fixed while orientation is read each frame, a rotation moves them to the other axis
 * without recomputing them.
 */
using SlideOut.Engine;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>Keeps an interface panel clear of the screen's unsafe margins (notches) and, when asked, of the banner ad.</summary>
public class AdjustRectTransformForSafeArea : MonoHandler
{
    public RectTransform? rectT;
    public float widthScreenSafe;
    public float heightScreenSafe;
    public bool adjustForBannerAd;
    public float bannerHeightMobile;
    public float bannerHeightTable;
    public float ratio = 1f;
    public float widthTestSafe;
    public float heightTestSafe;
    public Vector2 originOffSetMax;
    public Vector2 originOffSetMin;
    public float addWidthScreenNormal;
    public float addHeightScreenNormal;
    public float addWidthScreenRatioLarge2;
    public float addHeightcreenRatioLarge2;
    public float addWidthScreenRatioTablet;
    public float addHeightcreenRatioTablet;
    public Vector2 addOffSetMaxTablet;
    public Vector2 addOffSetMinTablet;
    /// <summary>
    /// Despite the names, widthSafe insets the top in portrait and the right in landscape;
    /// heightSafe insets the bottom or the left.
    /// </summary>
    public float widthSafe;
    public float heightSafe;
    public int resolution;
    public float bannerHeight;
    public float ratioTablet = 1.5f;
    public Vector2 offSetMax;
    public Vector2 offSetMin;
    public Rect[] cutouts = Array.Empty<Rect>();

    protected override void Start()
    {
        rectT = gameObject.rectTransform;
        var safe = Screen.safeArea;
        // A 1080 x 2340 screen with a 1080 x 2200 safe area gives 140 for both margins.
        widthScreenSafe = heightScreenSafe = Math.Max(Screen.width, Screen.height) - Math.Max((int)safe.width, (int)safe.height);
        GetResolutionSafe();
        EngineConsole.Log($"safe area: screen {Screen.width} x {Screen.height}, safe {(int)safe.width} x {(int)safe.height}, margins {widthSafe} / {heightSafe}");
        // Must follow GetResolutionSafe, which sets bannerHeight on both of its branches.
        if (!adjustForBannerAd) bannerHeight = 0;
    }

    public void GetResolutionSafe()
    {
        float longer = Math.Max(Screen.width, Screen.height), shorter = Math.Max(1, Math.Min(Screen.width, Screen.height));
        float r = longer / shorter;
        // Longer over shorter side, so orientation doesn't matter: 1920 x 1080 gives 1.78 and
        // additions scaled by it, exactly 2 or more takes flat additions, and 2048 x 1536 gives
        // 1.33, the tablet values at the default threshold.
        if (r > ratioTablet)
        {
            bannerHeight = bannerHeightMobile;
            if (r < 2f)
            {
                widthSafe = widthScreenSafe + addWidthScreenNormal * r;
                heightSafe = heightScreenSafe + addHeightScreenNormal * r;
            }
            else
            {
                widthSafe = widthScreenSafe + addWidthScreenRatioLarge2;
                heightSafe = heightScreenSafe + addHeightcreenRatioLarge2;
            }
            offSetMax = originOffSetMax;
            offSetMin = originOffSetMin;
        }
        else
        {
            bannerHeight = bannerHeightTable;
            widthSafe = widthScreenSafe + addWidthScreenRatioTablet;
            heightSafe = heightScreenSafe + addHeightcreenRatioTablet;
            offSetMax = originOffSetMax + addOffSetMaxTablet;
            offSetMin = originOffSetMin + addOffSetMinTablet;
        }
        foreach (var cutout in cutouts)
        {
            // Each cutout's height widens both margins, whichever edge it lies on.
            widthSafe += cutout.height;
            heightSafe += cutout.height;
        }
    }

    protected override void Update() => UpdateUI();

    public void UpdateUI()
    {
        if (rectT == null) return;
        // A zero ratio counts as 1, avoiding a division by zero.
        float divisor = ratio == 0 ? 1f : ratio;
        if (Screen.width > Screen.height)
        {
            // The far edge moves inward by a negative offset, the near edge by a positive one; the
            // banner, not divided by ratio, raises the bottom in both orientations.
            rectT.offsetMax = new Vector2(-widthSafe / divisor, offSetMax.Y);
            rectT.offsetMin = new Vector2(heightSafe / divisor, offSetMin.Y + bannerHeight);
        }
        else
        {
            rectT.offsetMax = new Vector2(offSetMax.X, -widthSafe / divisor);
            rectT.offsetMin = new Vector2(offSetMin.X, heightSafe / divisor + bannerHeight);
        }
    }
}
