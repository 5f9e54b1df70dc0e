/*
 * Measures the texts of the game's screens, the board and two popups in several window sizes,
 * scales and languages. The theory walks one rig through these places, and after each stop Faults
 * computes where the visible texts lie in screen pixels and returns a sentence for each problem.
 * The faults are gathered and asserted once at the end, so one run lists them all for its window.
 * Sizes are estimated from the renderer's text measurement and not read from drawn pixels. The
 * language override and the loaded tables are shared by the process, so the test puts them back.
 */
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>
/// Every screen and popup, in the smallest window at the largest interface scale and in a large window at the
/// normal one: each text fits its place (nothing clipped), stays in the window, overlaps no other text, and is
/// drawn at 12 pixels or more.
/// </summary>
public sealed class LayoutTests
{
    public const float SmallestTextPixels = 12f;

    /// <summary>
    /// Window width and height in pixels, interface scale, language. The narrow window at scale 2
    /// leaves the least room, so it is run with several languages.
    /// </summary>
    public static TheoryData<int, int, float, string> Windows => new()
    {
        { 360, 640, 2f, "en" },
        { 360, 640, 2f, "de" },
        { 360, 640, 2f, "ru" },
        { 360, 640, 1f, "en" },
        { 360, 640, 1f, "ru" },
        { 1920, 1080, 1f, "en" },
        { 1920, 1080, 1f, "de" },
        { 540, 960, 1.5f, "fr" },
        { 540, 960, 1f, "zh" },
        { 540, 960, 1f, "es" },
        { 540, 960, 1f, "pt" },
        { 540, 960, 1f, "it" },
        { 540, 960, 1f, "ja" },
        { 540, 960, 1f, "ko" },
        { 360, 640, 2f, "ja" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_keeps_its_texts_whole_inside_the_window_and_apart(int width, int height, float scale, string language)
    {
        // The shipped texts, not their tags: their lengths are what has to fit.
        using var rig = new SceneRig(width: width, height: height, editContent: content => CopyTables(content));
        LocalizationTables.LanguageOverride = language;
        // The tables stay loaded after the rig is gone: the next test must read its own.
        using var restore = new Restore(() => { LocalizationTables.LanguageOverride = null; LocalizationTables.Reload(); });
        Accessibility.Of(rig.Host.World).InterfaceScale = scale;
        var faults = new List<string>();
        // Forty frames let a transition finish before measuring; texts caught halfway would count
        // as outside the window or overlapping. The faults are added to the shared list with the
        // name of the place.
        void Look(string where)
        {
            rig.Host.Step(40);
            faults.AddRange(Faults(rig, where, width, height));
        }

        Look("main");
        rig.Context.Screens.Show(PackScreen.ScreenId);
        Look("packs");
        rig.OpenLevels(1);
        Look("levels");
        rig.Context.Screens.Show(DailyBonusScreen.ScreenId);
        Look("daily");
        rig.Context.Screens.Show(SettingsScreen.ScreenId);
        Look("settings");
        rig.Context.Screens.Show(EditorScreen.ScreenId);
        Look("editor");
        rig.Context.Screens.Show(TodayScreen.ScreenId);
        Look("today");
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();
        Look("game");
        rig.Popups.Show(PopupPause.PopupId);
        Look("pause");
        // Hidden at once, without an animation, so the pause popup's texts are gone before the win
        // popup is measured.
        rig.Popups.HideAll(immediate: true);
        // Three stars, 12 moves and a best of 10: two-digit numbers make the texts longer than a
        // quick win would. The two seconds after it let the stars finish.
        rig.Popups.Show(PopupWin.PopupId, 3, 12, 10);
        rig.Host.Advance(2f);
        Look("win");
        Assert.True(faults.Count == 0, $"{width}x{height} at {scale:P0} in {language}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent that has content/localization and
    /// copies its files into the rig's content folder. Reaching the root without finding one fails
    /// the test, and a file of the same name already in the target makes File.Copy throw.
    /// </summary>
    private static void CopyTables(string content)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "localization"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var to = Path.Combine(content, "localization");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(Path.Combine(dir.FullName, "content", "localization"))) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>
    /// Runs an action when the test method ends, on a failed assertion too.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Yields its findings one by one, so nothing is measured until the caller walks the result;
    /// AddRange does that at once, while the screen is still on show.
    /// </summary>
    private static IEnumerable<string> Faults(SceneRig rig, string where, int width, int height)
    {
        var renderer = rig.Host.Renderer;
        var window = new Rect(0, 0, width, height);
        var inks = new List<(Text text, Rect ink)>();
        foreach (var t in rig.Root.GetComponentsInChildren<Text>(false))
        {
            // Blank, transparent or faded-out texts are skipped, since they can neither be clipped
            // nor cover another text.
            if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0 || Faded(t)) continue;
            var rt = t.rectTransform!;
            var place = Canvas.ScreenRectOf(rt);
            // Drops empty places, and keeps the division by the layout width below from meeting
            // zero.
            if (place.width <= 0 || place.height <= 0 || rt.rect.width <= 0) continue;
            var mask = Mask(t);
            // Rows of a scrolled list outside its view are not on show.
            if (mask is { } m && !m.Overlaps(place)) continue;
            // Screen pixels per layout unit. A place 90 units wide that covers 180 pixels gives 2,
            // so a font size of 20 is drawn at 40 pixels.
            float ppu = place.width / rt.rect.width;
            float px = t.resolvedFontSize * ppu;
            string name = $"{where}: '{Short(t.text)}' ({t.gameObject.name})";
            if (px < SmallestTextPixels - 0.01f) yield return $"{name} is {px:F1} px";
            float inkWidth = t.wrap ? MathF.Min(place.width, Widest(renderer, t.text, px)) : Widest(renderer, t.text, px);
            // Wrapped text is estimated as its widest line divided by the place's width, rounded
            // up: 250 pixels in a place of 100 make 3 lines. Without wrapping, only the line
            // breaks in the text count.
            int lines = t.wrap ? Math.Max(1, (int)MathF.Ceiling(Widest(renderer, t.text, px) / MathF.Max(1, place.width))) : t.text.Split('\n').Length;
            float inkHeight = lines * px * 1.2f;
            // A line takes 1.2 times the font size, so 3 lines at 20 pixels need 72. The height
            // may exceed the place by 15 percent and a pixel: 62 is still enough, since 62 x 1.15
            // + 1 is 72.3, while 61 is not.
            if (inkWidth > place.width + 1 || inkHeight > place.height * 1.15f + 1) yield return $"{name} needs {inkWidth:F0}x{inkHeight:F0} px in {place.width:F0}x{place.height:F0}";
            // The text is taken as centred in its place, whatever its alignment, and cut to the
            // place's size, so a text that is too large is reported once as not fitting and not
            // again as overlapping its neighbours.
            var ink = new Rect(place.center.X - MathF.Min(inkWidth, place.width) / 2, place.center.Y - MathF.Min(inkHeight, place.height) / 2, MathF.Min(inkWidth, place.width), MathF.Min(inkHeight, place.height));
            // One pixel of rounding is allowed on each side. A text outside the window is still
            // accepted if it lies wholly inside its mask.
            if (ink.xMin < window.xMin - 1 || ink.yMin < window.yMin - 1 || ink.xMax > window.xMax + 1 || ink.yMax > window.yMax + 1)
                if (mask == null || !Inside(ink, mask.Value)) yield return $"{name} leaves the window: {ink}";
            inks.Add((t, ink));
        }
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
            {
                var a = inks[i].ink; var b = inks[j].ink;
                // The common part of the two rectangles: the larger of the minimums to the smaller
                // of the maximums. For texts that lie apart the maximum falls below the minimum,
                // so the test for more than 2 pixels both ways drops them along with mere
                // touching.
                var overlap = Rect.MinMax(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));
                if (overlap.width > 2 && overlap.height > 2)
                    yield return $"{where}: '{Short(inks[i].text.text)}' ({inks[i].text.gameObject.name}) overlaps '{Short(inks[j].text.text)}' ({inks[j].text.gameObject.name})";
            }
    }

    /// <summary>
    /// Split returns at least one piece, even for an empty text, so Max always has something to
    /// work on.
    /// </summary>
    private static float Widest(Engine.Hosting.IRenderer renderer, string text, float px) =>
        text.Split('\n').Max(line => renderer.MeasureText(line, px).X);

    /// <summary>
    /// Starts at the component's own object and climbs to the root. One group at 0.01 or less is
    /// enough; the alphas are looked at singly and not multiplied.
    /// </summary>
    private static bool Faded(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.alpha <= 0.01f) return true;
        return false;
    }

    /// <summary>
    /// The screen rectangle of the nearest masking parent, or null without one. The search starts
    /// above the component, so a mask on its own object does not count, and masks further out are
    /// not combined with the nearest.
    /// </summary>
    private static Rect? Mask(Component c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectMask2D>() != null && t is RectTransform rt) return Canvas.ScreenRectOf(rt);
        return null;
    }

    /// <summary>
    /// Allows one pixel over on each side, the same tolerance as the window check.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) => inner.xMin >= outer.xMin - 1 && inner.yMin >= outer.yMin - 1 && inner.xMax <= outer.xMax + 1 && inner.yMax <= outer.yMax + 1;

    private static string Short(string s) => s.Length > 24 ? s[..24] + "…" : s;
}
