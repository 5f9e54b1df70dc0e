/*
 * Builds the pack list screen object by object and registers it with the scene. Install first
 * gives the modes their banners, then Build lays out a column of header and scrolling list, and
 * RowTemplate makes the one inactive row handed to the screen as its prefab. The screen fills the
 * list itself: this code only passes it the scroll view, the container, the template and a column
 * count, which the WideLayout callback changes with the window. Modes have to be in the game
 * manager before Install runs, since banners go only to those present then.
 */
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
/// The pack list (screen "packs"): the packs' banners from the "ui" bundle family, each with its name and either
/// its progress or its lock board and star requirement, in a list that scrolls with a drag or the wheel; the
/// stars over all packs above it. Also the start on the pack list asked for on the command line.
/// </summary>
public sealed class PackScreenInstaller : ISceneInstaller
{
    public static readonly Vector2 RowSize = new(1000, 290);

    public const float HeaderHeight = 330f;

    public void Install(SceneContext context)
    {
        LoadBanners(context);
        var screen = Build(context);
        screen.game = context.Game;
        context.AddScreen(screen);

        var game = context.Game;
        // The figures are functions, so each reading gives the state at that moment. The star
        // total reads "none" while another screen is current, which a script can tell apart from a
        // total of 0.
        context.Stats.Add("packs_stars", () => context.Screens.CurrentId == PackScreen.ScreenId ? game.TotalStarInAllMode() : "none");
        context.Stats.Add("pack_lock_pulses", () => screen.lockPulses.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Each mode's banner, from the bundle drawn for its id; none when the family has no such bundle.</summary>
    private static void LoadBanners(SceneContext context)
    {
        var ui = context.Loader.uiLoader;
        // Without a manifest there is no way to tell which banners exist, so the modes keep
        // whatever banner they had.
        if (ui?.m_Manifest == null) return;
        // The names are compared without regard to case, so a bundle is found even if the manifest
        // spells its name in another case.
        var bundles = new HashSet<string>(ui.m_Manifest.GetAllAssetBundles(), StringComparer.OrdinalIgnoreCase);
        // The name is looked up in the manifest before loading, so a mode with no banner bundle
        // never causes a load and its banner stays as it was.
        foreach (var mode in context.Game.gameModeInfors)
            if (BannerBundle(mode) is { } name && bundles.Contains(name)) mode.bannerGameMode = context.Loader.LoadUISprite(name);
    }

    /// <summary>
    /// The bundle of the banner drawn for <paramref name="mode"/>: by its id, not its place in the list, so that a
    /// pack left out does not hand its banner to the next one. Null for an id no banner is drawn for.
    /// </summary>
    public static string? BannerBundle(GameModeInfor mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        // Ids count from 0 and bundles from 1: id 0 takes bundle 1, and the last id with a banner
        // is Count - 1. A negative id or one equal to Count gives null.
        return mode.idGameMode >= 0 && mode.idGameMode < PackBannerArt.Count ? PackBannerArt.BundleName(mode.idGameMode + 1) : null;
    }

    private static PackScreen Build(SceneContext context)
    {
        var screen = ScreenShell<PackScreen>("PackScreen", context.ScreenLayer, out var safe);
        var obj = screen.gameObject;

        // A column of the header and the list; its margins follow the window's shape.
        var column = GameObject.CreateUI("Column", safe.transform).rectTransform!;
        column.Stretch();
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = TextAnchor.UpperCenter;
        // The group leaves widths alone and sets only heights. The wide arrangement below depends
        // on this, as it changes the width of the header and the list through their sizeDelta.
        layout.childControlWidth = false;
        layout.childForceExpandWidth = false;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        var support = column.gameObject.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportType.HorizontalOrVerticalLayoutGroup;
        support.layoutGroupNormalRatio = Margins(0, 60, 10);
        support.layoutGroupEqual2Ratio = Margins(60, 90, 30);
        support.layoutGroupLarge2Ratio = Margins(110, 120, 50);
        support.layoutGroupTabletRatio = Margins(0, 40, 0);

        var header = GameObject.CreateUI("Header", column).rectTransform!;
        header.sizeDelta = new Vector2(1080, HeaderHeight);
        var headerSize = header.gameObject.AddComponent<LayoutElement>();
        // Minimum and preferred height are equal and nothing is flexible, so the header keeps its
        // height while the list, with flexibleHeight 1, takes the rest of the column.
        headerSize.minHeight = headerSize.preferredHeight = HeaderHeight;
        headerSize.flexibleHeight = 0;
        var back = RoundButton("BackButton", header, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        back.onClick.AddListener(screen.GoBack);
        LocalLabel(Rect("Title", header, Top, new Vector2(0, -125), new Vector2(560, 120)), "packs_title", "PACKS", 100, ArtPalette.TextLight, 8);
        var plate = Rect("StarsPlate", header, Top, new Vector2(0, -268), new Vector2(460, 104));
        Picture(plate, GameArt.Plate, sliced: true);
        Picture(Rect("Star", plate, Centre, new Vector2(-158, 2), new Vector2(80, 80)), GameArt.StarLit);
        screen.starAllModeText = Label(Rect("StarsText", plate, Centre, new Vector2(40, 0), new Vector2(340, 84)), "0/0", 58, ArtPalette.TextLight, 4);

        var view = GameObject.CreateUI("PackList", column).rectTransform!;
        view.sizeDelta = new Vector2(RowSize.X + 40, 1200);
        var viewSize = view.gameObject.AddComponent<LayoutElement>();
        viewSize.flexibleHeight = 1;
        viewSize.minHeight = 300;
        var surface = view.gameObject.AddComponent<Image>();
        // Fully transparent but still a raycast target, so a drag that starts between two rows
        // also reaches the scroll view.
        surface.color = new Color(1, 1, 1, 0);
        surface.raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Rows", view).rectTransform!;
        // Anchored across the top edge with its pivot at the top, so the content grows downwards
        // as its height increases and the first row stays at the top. The height starts at zero
        // here.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.scrollSensitivity = 120f;
        screen.packScrollRect = scroll;
        screen.packListContainer = content;

        // A wide window: the packs in two columns, the header as wide as they are, its back control at their left.
        var wide = obj.AddComponent<WideLayout>();
        wide.scaler = context.Scaler;
        // Two rows, the gap between them and the same 40 units of slack the single column has. The
        // back control, 150 wide and centred 95 from the left edge, then starts 20 in, level with
        // the left row.
        float wideWidth = 2 * RowSize.X + screen.columnSpacing + 40;
        wide.Place(back.gameObject.rectTransform!, UiPlacement.At(Top, new Vector2(-wideWidth / 2 + 95, -125), new Vector2(150, 150)));
        // The tall widths are read before any arrangement changes them, so going back from a wide
        // window restores 1040 for the list and 1080 for the header. The callback keeps Y as it is
        // because the column controls the heights.
        var tallView = view.sizeDelta.X;
        var tallHeader = header.sizeDelta.X;
        wide.arranged = (isWide, _) =>
        {
            view.sizeDelta = new Vector2(isWide ? wideWidth : tallView, view.sizeDelta.Y);
            header.sizeDelta = new Vector2(isWide ? wideWidth : tallHeader, header.sizeDelta.Y);
            screen.SetColumns(isWide ? 2 : 1);
        };

        var templates = GameObject.CreateUI("Templates", obj.transform);
        // The parent is switched off before the template is made under it, so the pattern row
        // never shows as a row of its own.
        templates.SetActive(false);
        screen.packItemPrefab = RowTemplate(templates.transform);
        screen.packItemPrefab.game = context.Game;
        screen.packItemPrefab.screens = context.Screens;
        return screen;
    }

    private static HorizontalOrVerticalLayoutValue Margins(int top, int bottom, float spacing) =>
        new() { top = top, bottom = bottom, spacing = spacing, useDefaultValue = false };

    /// <summary>
    /// Makes the pattern row: plate, button, banner, name, and the two alternative lower parts. The
    /// texts and pictures set here are only starting values, and the item keeps references to the
    /// parts that differ from pack to pack.
    /// </summary>
    private static PackListItem RowTemplate(Transform parent)
    {
        var obj = GameObject.CreateUI("PackRow", parent);
        var rt = obj.rectTransform!;
        // Anchor and pivot are both at the top centre, so a row's position is the offset of its
        // top edge from the top of the list.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = RowSize;
        var item = obj.AddComponent<PackListItem>();
        var face = Picture(rt, GameArt.Plate, sliced: true, raycast: true);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = face;
        obj.AddComponent<ButtonSound>();
        item.button = button;

        float bannerW = PackBannerArt.Width * 0.95f, bannerH = PackBannerArt.Height * 0.95f;
        item.banner = Picture(Rect("Banner", rt, Centre, new Vector2(-RowSize.X / 2 + 18 + bannerW / 2, 4), new Vector2(bannerW, bannerH)), GameArt.Panel);
        // The middle of the space between the banner and an 18 unit margin at the right. With a
        // banner 400 wide that space runs from -82 to 482, so rightX is 200, and rightW, 560,
        // leaves 2 units free on each side.
        float rightX = -RowSize.X / 2 + 18 + bannerW + (RowSize.X - 36 - bannerW) / 2;
        float rightW = RowSize.X - 40 - bannerW;
        item.gameModeText2 = Label(Rect("Name", rt, Centre, new Vector2(rightX, 70), new Vector2(rightW, 80)), "", 60, ArtPalette.TextLight, 5);

        var progress = Rect("Progress", rt, Centre, new Vector2(rightX, -48), new Vector2(rightW, 110));
        Picture(Rect("Icon", progress, Centre, new Vector2(-rightW / 2 + 40, 0), new Vector2(64, 64)), GameArt.Icon(IconKind.Levels));
        item.levelText = Label(Rect("LevelText", progress, Centre, new Vector2(30, 0), new Vector2(rightW - 80, 80)), "1/1", 52, ArtPalette.TextLight, 4);
        item.showLevel = progress.gameObject;

        // Takes the same place as the progress part, so only one of the two may be active at a
        // time. Both are active in the template, and the item holds both objects to switch between
        // them.
        var lockBoard = Rect("LockBoard", rt, Centre, new Vector2(rightX, -48), new Vector2(rightW - 20, 120));
        Picture(lockBoard, GameArt.Button(ButtonColour.Grey), sliced: true);
        Picture(Rect("Lock", lockBoard, Centre, new Vector2(-rightW / 2 + 58, 6), new Vector2(78, 78)), GameArt.Lock);
        Picture(Rect("Star", lockBoard, Centre, new Vector2(-14, 6), new Vector2(60, 60)), GameArt.StarLit);
        item.starRequestText = Label(Rect("StarRequest", lockBoard, Centre, new Vector2(70, 8), new Vector2(130, 80)), "0", 52, ArtPalette.TextLight, 4);
        item.locked = lockBoard.gameObject;
        return item;
    }

}
