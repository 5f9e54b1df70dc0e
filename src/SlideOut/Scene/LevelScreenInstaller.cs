using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Services.Widgets;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The level pages (screen "levels"): per mode a page-snapping scroll view whose pages of nine level items show
/// each level's number, state, stars and a small picture of its board; the mode's title and stars at the top, the
/// page counter with previous and next controls at the bottom. Also the window watcher the views follow, and the
/// start on the level pages asked for on the command line.
/// </summary>
public sealed class LevelScreenInstaller : ISceneInstaller
{
    /// <summary>Canvas units per board cell in a level item's picture.</summary>
    public const float PreviewCell = 30f;

    /// <summary>Size of a level item at the normal phone shape.</summary>
    public static readonly Vector2 ItemSize = new(300, 360);

    public const float TopBand = 340f, BottomBand = 270f;

    public void Install(SceneContext context)
    {
        var watcherObj = new GameObject("WindowWatcher");
        watcherObj.transform.SetParent(context.Root.transform, false);
        watcherObj.AddComponent<MultipleWindow>();

        var screen = Build(context);
        screen.board = context.Board;
        screen.game = context.Game;
        context.AddScreen(screen);
        context.Stats.AddFrames("levels_glide", () => screen.PagesGliding);
        context.StartScreens.Add(LevelScreen.ScreenId, mode =>
        {
            int? position = GameEntry.FindMode(mode!);
            if (position == null) EngineConsole.LogError($"--screen levels:{mode}: there is no game mode '{mode}'");
            else LevelScreen.ShowMode(position.Value);
        }, "MODE", required: true);

        var game = context.Game;
        bool Showing() => context.Screens.CurrentId == LevelScreen.ScreenId;
        var inv = CultureInfo.InvariantCulture;
        context.Stats.Add("levels_mode", () => Showing() && screen.currentPositionMode < game.gameModeInfors.Count ? game.gameModeInfors[screen.currentPositionMode].nameGameMode : "none");
        context.Stats.Add("levels_page", () => Showing() && screen.CurrentSnap is { } s ? (s.GetCurrentPage + 1).ToString(inv) : "none");
        context.Stats.Add("levels_pages", () => Showing() && screen.CurrentSnap is { } s ? s.GetTotalPage.ToString(inv) : "none");
        context.Stats.Add("level_items_shown", () => Showing() && screen.CurrentPage is { } p ? p.ShownItems.ToString(inv) : "none");
        context.Stats.Add("levels_page_offset", () => Showing() && screen.CurrentSnap is { } s ? MathF.Round(s.OffPage).ToString(inv) : "none");
        context.Stats.Add("level_items_on_screen", () => Showing() ? ItemsOnScreen(screen).ToString(inv) : "none");
        context.Stats.Add("level_page_moves", () => screen.pageMoves.ToString(inv));
        context.Stats.Add("level_page_pictures", () => screen.PagePictures.ToString(inv));
        context.Stats.Add("level_items", () => Showing() && screen.currentPositionMode < screen.levelPageContainers.Count
            ? screen.levelPageContainers[screen.currentPositionMode].pages.Sum(p => p.levelListItems.Count).ToString(inv) : "none");
    }

    // Level items of the mode on show that the window shows, wholly or in part (the neighbour pages' too).
    private static int ItemsOnScreen(LevelScreen screen)
    {
        if (screen.currentPositionMode >= screen.levelPageContainers.Count) return 0;
        var window = new Rect(0, 0, Screen.width, Screen.height);
        int n = 0;
        foreach (var page in screen.levelPageContainers[screen.currentPositionMode].pages)
            foreach (var item in page.levelListItems)
                if (item.gameObject.activeInHierarchy && item.gameObject.rectTransform is { } rt && Canvas.ScreenRectOf(rt).Overlaps(window)) n++;
        return n;
    }

    private static LevelScreen Build(SceneContext context)
    {
        var screen = ScreenShell<LevelScreen>("LevelScreen", context.ScreenLayer, out var safe);
        var obj = screen.gameObject;
        var area = safe.transform;

        var templates = GameObject.CreateUI("Templates", obj.transform);
        templates.SetActive(false);
        var blockTemplates = BlockTemplates(templates.transform, context.Look);
        var colours = new List<List<Sprite>>();
        for (int kind = 0; kind < GameArt.KindCount; kind++)
        {
            var list = new List<Sprite>();
            if (kind == 4) list.Add(context.Look.Block(4));
            else for (int c = 0; c < GameArt.BlockColourCount; c++) list.Add(context.Look.Block(kind, c));
            colours.Add(list);
        }
        var item = ItemTemplate(templates.transform, blockTemplates, colours);
        item.GetComponent<LevelListItem>()!.game = context.Game;
        screen.levelPagePrefab = PageTemplate(templates.transform, item);

        // ---- top: back, the mode's name, its stars ----
        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        back.onClick.AddListener(screen.GoBack);
        screen.title = LocalLabel(Rect("Caption", area, Top, new Vector2(0, -70), new Vector2(520, 50)), "levels_title", "LEVELS", 46, new Color(1, 1, 1, 0.8f), 3);
        screen.title2 = Label(Rect("ModeName", area, Top, new Vector2(0, -152), new Vector2(560, 100)), "", 96, ArtPalette.TextLight, 8);
        var starPlate = Rect("StarsPlate", area, Top, new Vector2(0, -272), new Vector2(420, 100));
        Picture(starPlate, GameArt.Plate, sliced: true);
        Picture(Rect("Star", starPlate, Centre, new Vector2(-140, 2), new Vector2(78, 78)), GameArt.StarLit);
        screen.starInGameMode = Label(Rect("StarsText", starPlate, Centre, new Vector2(40, 0), new Vector2(300, 80)), "0/0", 58, ArtPalette.TextLight, 4);

        // ---- the pages: one snapping view per mode, between the top and the bottom bands ----
        var views = GameObject.CreateUI("Pages", area).rectTransform!;
        views.Stretch(0, BottomBand, 0, TopBand);
        // A page is the design's column wide however wide the window is, so a swipe turns it by its own width and
        // the neighbours show beside it in a wide window; the view itself spans the window.
        var column = GameObject.CreateUI("PageColumn", views).rectTransform!;
        column.anchorMin = new Vector2(0.5f, 0);
        column.anchorMax = new Vector2(0.5f, 1);
        column.pivot = new Vector2(0.5f, 0.5f);
        column.sizeDelta = new Vector2(DesignWidth, 0);
        foreach (var _ in context.Game.gameModeInfors)
        {
            var (scroll, snap) = PageView(views, column, screen.levelsScrollRect.Count);
            screen.levelsScrollRect.Add(scroll);
            screen.scrollSnapRects.Add(snap);
        }

        // ---- bottom: previous, the page counter, next ----
        var counter = Rect("PagePlate", area, Bottom, new Vector2(0, 150), new Vector2(300, 110));
        Picture(counter, GameArt.Plate, sliced: true);
        screen.pageText = Label(Rect("PageText", counter, Centre, new Vector2(0, 0), new Vector2(260, 90)), "1/1", 60, ArtPalette.TextLight, 4);
        var prev = RoundButton("PreviousPage", area, Bottom, new Vector2(-290, 150), 150, ButtonColour.Purple, IconKind.Back, out _);
        var next = RoundButton("NextPage", area, Bottom, new Vector2(290, 150), 150, ButtonColour.Purple, IconKind.Next, out _);
        prev.onClick.AddListener(() => screen.CurrentSnap?.PreviousScreen());
        next.onClick.AddListener(() => screen.CurrentSnap?.NextScreen());
        (screen.previousPage, screen.nextPage) = (prev, next);

        Wide(context, screen, area, views, back, starPlate, counter, prev, next);
        return screen;
    }

    /// <summary>Width of the card of a wide window's level pages that holds the title, the stars and the page controls.</summary>
    private const float CardWidth = 900f, MinCardWidth = 800f;

    // Height above the card's middle of its back control, and below it of the page controls.
    private const float CardTop = 720f;

    // A wide window's page view: one page and half a gap at each side, so only the page shows at rest.
    private const float ViewWidth = DesignWidth + PageGap;

    // A window wider than tall: the title, the stars and the page controls on a card at the left, and the page,
    // grown as tall as the window allows, beside it; the neighbour pages show only while the pages glide.
    private static void Wide(SceneContext context, LevelScreen screen, Transform area, RectTransform views, Button back, RectTransform starPlate,
        RectTransform counter, Button prev, Button next)
    {
        var layout = screen.gameObject.AddComponent<WideLayout>();
        layout.scaler = context.Scaler;
        var card = Rect("WideCard", area, Centre, Vector2.Zero, new Vector2(CardWidth, 1000));
        Picture(card, GameArt.Plate, sliced: true);
        card.SetAsFirstSibling();
        layout.WideOnly(card.gameObject);

        float pageHeight = DesignHeight - TopBand - BottomBand;
        (float cardX, float cardWidth, float pageX, float scale) Split(Vector2 canvas)
        {
            float margin = SideBySide.Margin, gap = SideBySide.Gap;
            // The card gives up some of its width before the page would shrink below its size in the column.
            float cardWidth = Math.Clamp(canvas.X - gap - 2 * margin - ViewWidth, MinCardWidth, CardWidth);
            float scale = MathF.Min((canvas.Y - 2 * margin) / pageHeight, (canvas.X - cardWidth - gap - 2 * margin) / ViewWidth);
            float pageWidth = ViewWidth * scale, left = -(cardWidth + gap + pageWidth) / 2;
            return (left + cardWidth / 2, cardWidth, left + cardWidth + gap + pageWidth / 2, MathF.Max(0.1f, scale));
        }
        // As tall as the page, the back control above its first row and the page controls below its last, so Tab
        // reads back, the levels, then the page controls.
        layout.Place(card, canvas => UiPlacement.Centred(new Vector2(Split(canvas).cardX, 0), new Vector2(Split(canvas).cardWidth, canvas.Y - 2 * SideBySide.Margin)));
        void At(RectTransform rt, float x, float y)
        {
            var size = rt.sizeDelta;
            layout.Place(rt, canvas =>
            {
                var split = Split(canvas);
                return UiPlacement.Centred(new Vector2(split.cardX + x * split.cardWidth / CardWidth, y), size);
            });
        }
        At(back.gameObject.rectTransform!, -330, CardTop);
        At(screen.title!.gameObject.rectTransform!, 0, CardTop + 45);
        At(screen.title2!.gameObject.rectTransform!, 0, CardTop - 200);
        At(starPlate, 0, CardTop - 360);
        // The pack's banner, as the pack list shows it, in the middle of the card.
        var banner = Rect("WideBanner", area, Centre, Vector2.Zero, new Vector2(PackBannerArt.Width, PackBannerArt.Height) * 1.15f);
        var bannerView = banner.gameObject.AddComponent<ModeBannerView>();
        bannerView.screen = screen;
        bannerView.image = Picture(banner, GameArt.Panel);
        At(banner, 0, -130);
        layout.WideOnly(banner.gameObject);
        At(counter, 0, -CardTop);
        At(prev.gameObject.rectTransform!, -290, -CardTop);
        At(next.gameObject.rectTransform!, 290, -CardTop);

        // The page's view, a page and the gaps beside it wide, in design units of the page and scaled up as a whole.
        layout.Place(views, canvas => UiPlacement.Centred(new Vector2(Split(canvas).pageX, 0), new Vector2(ViewWidth, pageHeight)));
        layout.arranged = (wide, canvas) =>
        {
            float scale = wide ? Split(canvas).scale : 1f;
            views.localScale = new Vector3(scale, scale, 1f);
        };
    }

    /// <summary>Gap between two pages, seen between the columns of a wide window.</summary>
    public const float PageGap = 120f;

    private static (ScrollRect, ScrollSnapRect) PageView(RectTransform parent, RectTransform column, int mode)
    {
        var view = GameObject.CreateUI("ModePages" + mode, parent).rectTransform!;
        view.Stretch();
        view.gameObject.SetActive(false);
        // An invisible surface that takes the drags between the items.
        var surface = view.gameObject.AddComponent<Image>();
        surface.color = new Color(1, 1, 1, 0);
        surface.raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        content.pivot = new Vector2(0, 0.5f);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // The controller places the slots itself; the grid holds the page size and the gap.
        grid.enabled = false;
        grid.cellSize = new Vector2(DesignWidth, DesignHeight - TopBand - BottomBand);
        grid.spacing = new Vector2(PageGap, 0);
        var follow = content.gameObject.AddComponent<GridLayoutGroupSupport>();
        follow.rectDefault = column;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        // The wheel turns whole pages through the snapping view, instead of nudging the content.
        scroll.scrollSensitivity = 0;
        var snap = view.gameObject.AddComponent<ScrollSnapRect>();
        snap.scrollRectComponent = scroll;
        snap.gridLayoutGroup = grid;
        return (scroll, snap);
    }

    private const float DesignWidth = SlideOutScene.DesignWidth, DesignHeight = SlideOutScene.DesignHeight;

    private static GameObject PageTemplate(Transform parent, GameObject item)
    {
        var page = GameObject.CreateUI("LevelPage", parent);
        page.rectTransform!.Stretch();
        var grid = page.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        grid.cellSize = ItemSize;
        grid.spacing = new Vector2(40, 40);
        var support = page.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportType.GirdLayOutGroup;
        support.gridLayoutGroupNormalRatio = GridValues(ItemSize, new Vector2(40, 40));
        support.gridLayoutGroupEqual2Ratio = GridValues(new Vector2(300, 390), new Vector2(40, 60));
        support.gridLayoutGroupLarge2Ratio = GridValues(new Vector2(300, 420), new Vector2(40, 80));
        support.gridLayoutGroupTabletRatio = GridValues(new Vector2(330, 360), new Vector2(90, 36));
        page.AddComponent<LevelPage>().levelItemPrefab = item;
        // While the pages glide each is drawn as one picture instead of its hundred-odd pieces.
        page.AddComponent<RenderCache>();
        return page;
    }

    private static GridLayoutGroupValue GridValues(Vector2 cell, Vector2 spacing) => new() { cellsize = cell, spacing = spacing, useDefaultValue = false };

    /// <summary>Block picture templates by kind, sized in preview cells, pivot at the lower-left cell.</summary>
    private static List<GameObject> BlockTemplates(Transform parent, BlockLook look)
    {
        var list = new List<GameObject>();
        for (int kind = 0; kind < GameArt.KindCount; kind++)
        {
            var (length, horizontal) = GameArt.KindShape(kind);
            var obj = GameObject.CreateUI("Block" + kind, parent);
            var rt = obj.rectTransform!;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = horizontal ? new Vector2(length * PreviewCell, PreviewCell) : new Vector2(PreviewCell, length * PreviewCell);
            Picture(rt, look.Block(kind, 0));
            var show = obj.AddComponent<BlockLevelShow>();
            show.rect = rt;
            show.image = obj.GetComponent<Image>();
            list.Add(obj);
        }
        return list;
    }

    private static GameObject ItemTemplate(Transform parent, List<GameObject> blocks, List<List<Sprite>> colours)
    {
        var obj = GameObject.CreateUI("LevelItem", parent);
        obj.rectTransform!.sizeDelta = ItemSize;
        var item = obj.AddComponent<LevelListItem>();
        var root = obj.transform;

        var glow = GameObject.CreateUI("Highlight", root).rectTransform!;
        glow.Stretch(-14, -14, -14, -14);
        Picture(glow, GameArt.Button(ButtonColour.Orange), sliced: true);
        item.highLightObj = glow.gameObject;

        var card = GameObject.CreateUI("Card", root).rectTransform!;
        card.Stretch();
        var face = Picture(card, MenuArt.LevelCard, raycast: true);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = face;
        obj.AddComponent<ButtonSound>();
        item.button = button;
        item.focusMark = obj.AddComponent<FocusDefault>();

        item.levelText = Label(Rect("Number", root, Centre, new Vector2(0, 136), new Vector2(260, 70)), "1", 58, ArtPalette.Ink);

        // The small board: the board's own picture, 6 × 6 cell places, the blocks over it.
        float frame = GameArt.BoardFrameCells * PreviewCell, side = GameArt.BoardSize * PreviewCell + 2 * frame;
        var board = Rect("Preview", root, Centre, new Vector2(0, 6), new Vector2(side, side));
        Picture(board, GameArt.Board);
        var cells = GameObject.CreateUI("Cells", board).rectTransform!;
        cells.Stretch();
        // Each item makes its 36 cell places when it wakes (see LevelListItem.cellArea); they are places only,
        // never drawn, so their parent stays switched off and drawing does not walk them.
        cells.gameObject.SetActive(false);
        item.cellArea = cells;
        item.cellOrigin = new Vector2(frame, frame);
        item.cellSize = PreviewCell;
        var blockLayer = GameObject.CreateUI("Blocks", board).rectTransform!;
        blockLayer.Stretch();
        item.blockContainer = blockLayer;
        item.blocksPrefab.AddRange(blocks);
        item.blockColours = colours;

        var stars = GameObject.CreateUI("Stars", root).rectTransform!;
        stars.Stretch();
        var lit = new List<GameObject>();
        var unlit = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 72, -140 + (i == 1 ? 8 : 0));
            unlit.Add(Picture(Rect("StarUnlit" + i, stars, Centre, at, new Vector2(66, 66)), GameArt.StarUnlit));
            lit.Add(Picture(Rect("StarLit" + i, stars, Centre, at, new Vector2(66, 66)), GameArt.StarLit).gameObject);
        }
        item.starsUnlit = unlit.ToArray();
        item.starObj = stars.gameObject;
        item.starsLight = lit.ToArray();

        var done = Rect("Complete", root, Centre, new Vector2(112, 140), new Vector2(72, 72));
        Picture(done, GameArt.RoundButton(ButtonColour.Green));
        Picture(Rect("Check", done, Centre, new Vector2(0, 2), new Vector2(44, 44)), GameArt.Icon(IconKind.Check));
        item.completeObj = done.gameObject;

        var fade = GameObject.CreateUI("Fade", root).rectTransform!;
        fade.Stretch();
        Picture(fade, MenuArt.LevelCard).color = new Color(0.16f, 0.12f, 0.42f, 0.62f);
        item.fadeObj = fade.gameObject;
        var lockMark = Rect("Lock", root, Centre, new Vector2(0, 6), new Vector2(120, 120));
        Picture(lockMark, GameArt.Lock);
        item.lockedObj = lockMark.gameObject;
        return obj;
    }

}
