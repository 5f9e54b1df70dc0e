/*
 * Drives the screen manager, popup manager, keyframe animations, expandable list and safe area
 * through a headless host. Small probe classes record the calls they receive, and two builders set
 * up the screens and the popups; a test then acts, moves time on with Step or Advance, and checks
 * both the probes and the objects. Checks made before time moves show what a call does at once,
 * and those made after it show what waits for an animation to end. Each test owns its UiFixture
 * and must dispose it.
 */
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class ScreensAndPopupsTests
{
    /// <summary>
    /// Logs each call before passing it on to the base class, so the log keeps the order and the
    /// arguments the manager used.
    /// </summary>
    private sealed class ProbeScreen : ScreenBase
    {
        public readonly List<string> Log = new();

        public override void Initialize() => Log.Add("init");

        public override void Show(bool back, bool immediate)
        {
            // Active already, so a routine can start here.
            StartCoroutine(Nothing());
            Log.Add($"show back={back} immediate={immediate}");
            base.Show(back, immediate);
        }

        public override void Hide(bool back, bool immediate)
        {
            Log.Add($"hide back={back} immediate={immediate}");
            base.Hide(back, immediate);
        }

        private static System.Collections.IEnumerator Nothing()
        {
            yield return null;
        }
    }

    private sealed class ProbePopup : PopupBase
    {
        /// <summary>
        /// Null until the popup is first shown; a Show without data delivers an empty array
        /// instead.
        /// </summary>
        public object[]? received;
        public int hiding;

        public override void OnShowing(object[] inData) => received = inData;

        public override void OnHiding() => hiding++;
    }

    /// <summary>
    /// Builds two full-size screens under one manager and starts on "main". The ids are set before
    /// the manager is added and the host steps, because that step initializes the screens and shows
    /// the one named by startScreenId. The caller disposes the returned fixture.
    /// </summary>
    private static (UiFixture ui, ScreenManager manager, ProbeScreen main, ProbeScreen levels) BuildScreens()
    {
        var ui = new UiFixture(1080, 1920);
        var root = GameObject.CreateUI("Screens", ui.Root);
        root.rectTransform!.Stretch();
        ProbeScreen Make(string id)
        {
            var go = GameObject.CreateUI(id, root.transform);
            go.rectTransform!.Stretch();
            go.AddComponent<Image>();
            var s = go.AddComponent<ProbeScreen>();
            s.id = id;
            return s;
        }
        var main = Make("main");
        var levels = Make("levels");
        var manager = root.AddComponent<ScreenManager>();
        manager.startScreenId = "main";
        ui.Host.Step();
        return (ui, manager, main, levels);
    }

    [Fact]
    public void Screens_switch_with_transitions_and_go_back()
    {
        var (ui, manager, main, levels) = BuildScreens();
        // The fixture arrives inside a tuple, so a second variable is needed for the using
        // declaration to dispose it.
        using var _ = ui;
        // Both screens are initialized at the start, but only the start screen is shown, and
        // without a transition.
        Assert.Equal(new[] { "init", "show back=False immediate=True" }, main.Log);
        Assert.Equal(new[] { "init" }, levels.Log);
        Assert.False(levels.gameObject.activeSelf);
        Assert.Equal("main", manager.CurrentId);

        manager.Show("levels");
        // Both calls are made inside Show, before the host steps; only the movement takes time.
        Assert.Equal("hide back=False immediate=False", main.Log[^1]);
        Assert.Equal("show back=False immediate=False", levels.Log[^1]);
        // Mid-transition: the new screen slides in from the right, the old one is still there.
        ui.Host.Step(3);
        var levelsRt = levels.gameObject.rectTransform!;
        Assert.True(levelsRt.anchoredPosition.X > 0);
        Assert.True(main.gameObject.activeSelf);
        // Half a second outlasts the transition. The old screen is switched off only at its end,
        // as the check in mid-transition shows.
        ui.Host.Advance(0.5f);
        Assert.False(main.gameObject.activeSelf);
        Assert.Equal(0, levelsRt.anchoredPosition.X, 3);
        // The history holds the screens left behind, not the current one.
        Assert.Equal(new[] { "main" }, manager.History);

        Assert.True(manager.Back());
        Assert.Equal("show back=True immediate=False", main.Log[^1]);
        Assert.Equal("hide back=True immediate=False", levels.Log[^1]);
        ui.Host.Step(3);
        // Going back, the screen comes from the left.
        Assert.True(main.gameObject.rectTransform!.anchoredPosition.X < 0);
        ui.Host.Advance(0.5f);
        Assert.False(levels.gameObject.activeSelf);
        Assert.Empty(manager.History);
        // With an empty history Back changes nothing and reports false.
        Assert.False(manager.Back());

        // No step follows: an immediate switch has to leave both screens and the position in their
        // final state when Show returns.
        manager.Show("levels", immediate: true);
        Assert.False(main.gameObject.activeSelf);
        Assert.True(levels.gameObject.activeSelf);
        Assert.Equal(0, levelsRt.anchoredPosition.X);
        Assert.Equal("levels", manager.CurrentId);

        // An unknown id is refused and the current screen stays as it was.
        Assert.Throws<ArgumentException>(() => manager.Show("nope"));
        Assert.Equal("levels", manager.CurrentId);
    }

    [Fact]
    public void Switching_back_during_a_hide_keeps_the_screen()
    {
        var (ui, manager, main, levels) = BuildScreens();
        using var _ = ui;
        manager.Show("levels");
        ui.Host.Step(2);
        // After two steps "main" is still sliding out. Showing it again must cancel that hide, or
        // the end of the old transition would switch off the screen that is now current.
        manager.Show("main", back: true);
        // Long enough for both transitions to have ended, so a leftover ending of the first would
        // show here.
        ui.Host.Advance(1f);
        Assert.True(main.gameObject.activeSelf);
        Assert.False(levels.gameObject.activeSelf);
        Assert.Equal(0, main.gameObject.rectTransform!.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Builds a button and, after it among the canvas's children, a layer with two popups. The
    /// click count is returned as a function because a plain int in the tuple would be a copy
    /// frozen at zero.
    /// </summary>
    private static (UiFixture ui, PopupManager popups, ProbePopup win, ProbePopup pause, Func<int> clicks) BuildPopups()
    {
        var ui = new UiFixture(1080, 1920);
        int clicks = 0;
        ui.MakeButton("Under", ui.Root, 300, 800, 400, 200, () => clicks++);
        var layer = GameObject.CreateUI("Popups", ui.Root);
        layer.rectTransform!.Stretch();
        ProbePopup Make(string id)
        {
            var go = GameObject.CreateUI(id, layer.transform);
            var panel = UiFixture.Place("Panel", go.transform, 140, 600, 800, 600);
            panel.gameObject.AddComponent<Image>();
            var p = go.AddComponent<ProbePopup>();
            p.id = id;
            return p;
        }
        var win = Make("win");
        var pause = Make("pause");
        var popups = layer.AddComponent<PopupManager>();
        ui.Host.Step();
        return (ui, popups, win, pause, () => clicks);
    }

    [Fact]
    public void Popup_gets_its_data_and_its_backdrop_blocks_the_button_under_it()
    {
        var (ui, popups, win, pause, clicks) = BuildPopups();
        using var _ = ui;
        Assert.False(win.gameObject.activeSelf);
        // Lies 50 units in from the button's lower-left corner at (300, 800). At this screen size
        // canvas units and pixels agree.
        var buttonPoint = new Vector2(350, 850);
        ui.Host.Click(buttonPoint);
        Assert.Equal(1, clicks());

        // The values after the id reach OnShowing as one array in the same order, before Show
        // returns.
        popups.Show("win", 3, 12, 10);
        Assert.Equal(new object[] { 3, 12, 10 }, win.received);
        Assert.True(popups.IsShowing("win"));
        Assert.Same(win, popups.TopPopup);
        ui.Host.Advance(0.5f);
        // Outside the panel, over the button: the backdrop takes the press.
        ui.Host.Click(buttonPoint);
        Assert.Equal(1, clicks());
        Assert.True(EventSystem.IsPointerOverUI());

        // OnHiding runs and IsShowing turns false inside Hide; the object itself is checked only
        // after time for the closing animation has passed.
        popups.Hide("win");
        Assert.Equal(1, win.hiding);
        Assert.False(popups.IsShowing("win"));
        ui.Host.Advance(0.5f);
        Assert.False(win.gameObject.activeSelf);
        ui.Host.Click(buttonPoint);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void Popups_stack_and_hide_all_closes_every_one()
    {
        var (ui, popups, win, pause, clicks) = BuildPopups();
        using var _ = ui;
        popups.Show("win");
        Assert.Empty(win.received!);
        popups.Show("pause", "paused");
        Assert.Same(pause, popups.TopPopup);
        Assert.True(pause.transform.GetSiblingIndex() > win.transform.GetSiblingIndex());
        // Immediate, so both popups have to be inactive without a step. Each must hear OnHiding
        // exactly once.
        popups.HideAll(immediate: true);
        Assert.Null(popups.TopPopup);
        Assert.False(win.gameObject.activeSelf);
        Assert.False(pause.gameObject.activeSelf);
        Assert.Equal((1, 1), (win.hiding, pause.hiding));
        Assert.Throws<ArgumentException>(() => popups.Show("missing"));
    }

    [Fact]
    public void Animation_plays_keyframes_with_easing_and_calls_back_once()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Star", ui.Root, 0, 0, 100, 100);
        var anim = rt.gameObject.AddComponent<UIAnimation>();
        // A key takes the time, scale, position and alpha, in that order. This clip runs for one
        // second, from scale 0 to 2, from x 100 to 0 and from alpha 0 to 1.
        anim.AddClip(new UIAnimationClip("grow", scale: true, position: true, alpha: true)
            .Key(0, Vector2.Zero, new Vector2(100, 0), 0)
            .Key(1, new Vector2(2, 2), Vector2.Zero, 1));
        int done = 0;
        anim.Play("grow", () => done++);
        Assert.True(anim.IsPlaying);
        // Play applies the first key at once, so the rectangle does not show its old state until
        // the next step.
        Assert.Equal(0, rt.localScale.X);
        Assert.Equal(100, rt.anchoredPosition.X);
        // Thirty steps of 1/60 second reach the middle of the clip: scale 1, x 50 and alpha 0.5.
        // The test adds no CanvasGroup, so the animation must have supplied the one read here.
        ui.Host.Step(30, 1f / 60f);
        Assert.Equal(1f, rt.localScale.X, 2);
        Assert.Equal(50, rt.anchoredPosition.X, 1);
        Assert.Equal(0.5f, rt.gameObject.GetComponent<CanvasGroup>()!.alpha, 2);
        // Carries the clip past its last key and runs on for some steps, so a callback made twice
        // would show in the count.
        ui.Host.Step(40);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1, done);
        Assert.Equal(2f, rt.localScale.X);

        // Unscaled by default: a paused game still animates; scaled clips wait.
        Time.timeScale = 0;
        anim.AddClip(UIAnimations.PopIn(0.3f));
        anim.Play(UIAnimations.PopInName);
        // The 0.3 second clip ends within this half second although the time scale is zero.
        ui.Host.Advance(0.5f);
        Assert.False(anim.IsPlaying);
        var scaled = UIAnimations.Pulse();
        // With this off the clip follows game time, which stands still here, so it is still
        // playing a second later and has to be stopped by hand.
        scaled.unscaledTime = false;
        anim.Play(scaled);
        ui.Host.Advance(1f);
        Assert.True(anim.IsPlaying);
        anim.Stop();
        // The time scale is static, so it is set back to normal speed before the test ends.
        Time.timeScale = 1;
        Assert.Throws<ArgumentException>(() => anim.Play("missing"));
        // Keys must be added in order of time: 0.5 after 1 is refused.
        Assert.Throws<ArgumentException>(() => new UIAnimationClip("bad").Key(1, Vector2.One, Vector2.Zero, 1).Key(0.5f, Vector2.One, Vector2.Zero, 1));
    }

    /// <summary>
    /// Counts the calls to Initialize and Removed, and keeps the last bound text with a "+" while
    /// expanded. Comparing the counts shows whether a row was reused or made anew.
    /// </summary>
    private sealed class Row : ExpandableListItem<string>
    {
        public int initialized;
        public string? shown;
        public int removed;

        public override void Initialize(string data) => initialized++;

        public override void Setup(string data, bool isExpanded) => shown = data + (isExpanded ? "+" : "");

        public override void Removed() => removed++;
    }

    [Fact]
    public void Expandable_list_creates_binds_expands_and_refreshes_rows()
    {
        using var ui = new UiFixture(1080, 1920);
        var view = UiFixture.Place("View", ui.Root, 0, 0, 1080, 1000);
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // The content spans the view's top edge and has its pivot there, so it grows downwards and
        // rows further down have more negative y values.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var template = UiFixture.Place("RowTemplate", ui.Root, 0, 0, 1000, 150).gameObject.AddComponent<Row>();
        var detail = GameObject.CreateUI("Detail", template.transform).rectTransform!;
        // The detail hangs on the row's bottom edge, 100 units high. Row and detail both start
        // inactive, since the template only serves as the pattern for the rows.
        detail.anchorMin = new Vector2(0, 0);
        detail.anchorMax = new Vector2(1, 0);
        detail.pivot = new Vector2(0.5f, 0);
        detail.sizeDelta = new Vector2(0, 100);
        detail.gameObject.SetActive(false);
        template.detail = detail;
        template.gameObject.SetActive(false);

        var data = new List<string> { "a", "b", "c" };
        var list = new ExpandableListHandler<string>(data, template, content, scroll, 0.5f);
        list.Setup();
        Assert.Equal(3, list.Items.Count);
        Assert.Equal(new[] { "a", "b", "c" }, list.Items.Select(i => ((Row)i).shown));
        // Three rows of 150 without gaps make 450, and the third starts below two of them, at
        // -300.
        Assert.Equal(450, content.size.Y, 2);
        Assert.Equal(-300, list.Items[2].rectTransform.anchoredPosition.Y, 2);

        list.Items[0].ToggleExpand();
        // The row is bound again at once with its expanded state; its height is checked after the
        // animation.
        Assert.Equal("a+", ((Row)list.Items[0]).shown);
        ui.Host.Advance(1f);
        // The 100 units of detail are added to the total, and the second row moves down to -(150 +
        // 100).
        Assert.Equal(550, content.size.Y, 2);
        Assert.Equal(-250, list.Items[1].rectTransform.anchoredPosition.Y, 2);
        Assert.True(list.Items[0].detail!.gameObject.activeSelf);

        // The handler works on this same list, so changes made here are picked up by Refresh
        // without handing the data over again.
        data.RemoveAt(2);
        data[0] = "z";
        list.Refresh();
        // Expansion belongs to the row's place in the list: row 0 stays open although its text
        // changed.
        Assert.Equal("z+", ((Row)list.Items[0]).shown);
        // With only two entries left, the third row is told once that it is removed and is
        // switched off, but it stays in Items for reuse.
        Assert.Equal(1, ((Row)list.Items[2]).removed);
        Assert.False(list.Items[2].gameObject.activeSelf);
        data.Add("d");
        list.Refresh();
        Assert.Equal(3, list.Items.Count);
        // Still one Initialize for each row: "d" took over the spare third row, and only Setup ran
        // again.
        Assert.All(list.Items, i => Assert.Equal(1, ((Row)i).initialized));
        Assert.Equal("d", ((Row)list.Items[2]).shown);

        list.Collapse(0);
        ui.Host.Advance(1f);
        Assert.Equal(450, content.size.Y, 2);
        Assert.False(list.Items[0].detail!.gameObject.activeSelf);
        // Index 5 lies outside the three rows, so it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Expand(5));
    }

    [Fact]
    public void Safe_area_fits_its_rectangle_to_the_screen_safe_area()
    {
        using var ui = new UiFixture(1080, 2340);
        var panel = GameObject.CreateUI("Panel", ui.Root);
        panel.AddComponent<SafeArea>();
        // Keeps 100 pixels free at each end of the height: 100 + 2140 + 100 = 2340.
        Screen.SetSize(1080, 2340, new Rect(0, 100, 1080, 2140));
        ui.Host.Step();
        var r = Canvas.ScreenRectOf(panel.rectTransform!);
        // Rounding removes small float errors from the layout before the rectangles are compared
        // whole.
        Assert.Equal(new Rect(0, 100, 1080, 2140), new Rect(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height)));
    }
}
