using System.Globalization;
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Services.Widgets;

namespace SlideOut.UI;

/// <summary>
/// The level pages of the selected mode (screen "levels"): pages of nine items swiped through a page-snapping
/// view, opening on the page of the mode's current level, with the mode's stars and a page counter. Each mode
/// keeps at most three page objects, moved between its page slots as the player swipes.
/// </summary>
public class LevelScreen : ScreenBase
{
    public const string ScreenId = "levels";

    /// <summary>Page objects recycled over the pages of one mode.</summary>
    public const int PagesPerMode = 3;

    public GameObject? levelPagePrefab;
    public List<ScrollRect> levelsScrollRect = new();
    public List<ScrollSnapRect> scrollSnapRects = new();
    public List<LevelPageContainer> levelPageContainers = new();
    public Text? title;
    public Text? title2;
    public Text? pageText;
    public Text? starInGameMode;
    public int currentPositionMode;

    /// <summary>The page arrows; each is on only while there is a page on its side.</summary>
    public Button? previousPage;

    public Button? nextPage;

    /// <summary>Moves to a page (swipes, keys, controls) since start-up.</summary>
    public int pageMoves;

    /// <summary>
    /// Frames at rest before the pages' pictures are made ahead: the frame after a glide lands, so that a page
    /// turned a moment later already glides from its picture instead of making it mid-glide.
    /// </summary>
    public const int PrepareAfterFrames = 1;

    private int _restFrames;
    private readonly List<Action> _resetPage = new();
    private readonly List<int> _shownPage = new();

    /// <summary>The board of the game screen, whose pictures are painted ahead while the pages show.</summary>
    public PlayingManager? board;

    /// <summary>The game flow whose modes the pages show.</summary>
    public GameManager? game;

    public LevelScreen()
    {
        id = ScreenId;
        backScreenId = PackScreen.ScreenId;
    }

    /// <summary>True while the level pages are on show and their page-snapping view glides to a page.</summary>
    public bool PagesGliding => isShowing && CurrentSnap is { IsGliding: true };

    /// <summary>Selects the mode at <paramref name="position"/> in the current world, titles the pages with it and shows them.</summary>
    public static void ShowMode(int position)
    {
        // Callers without a world of their own (the command line, the tests) mean the world that runs now.
        var services = ServiceRegistry.Current;
        ShowMode(services.Find<GameManager>() ?? throw new InvalidOperationException("There is no game manager in the scene."),
            services.Find<ScreenManager>() ?? throw new InvalidOperationException("There is no screen manager in the scene."), position);
    }

    /// <summary>Selects the mode at <paramref name="position"/> of <paramref name="game"/>, titles the pages with it and shows them on <paramref name="screens"/>.</summary>
    public static void ShowMode(GameManager game, ScreenManager screens, int position)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(screens);
        if ((uint)position >= (uint)game.gameModeInfors.Count)
            throw new ArgumentOutOfRangeException(nameof(position), position, $"There are {game.gameModeInfors.Count} game modes.");
        GameManager.GAME_MODE = game.gameModeInfors[position].nameGameMode;
        game.SelectedGameMode(position);
        screens.Show(ScreenId);
    }

    public override void Initialize()
    {
        var game = Game;
        levelPageContainers.Clear();
        _resetPage.Clear();
        _shownPage.Clear();
        for (int i = 0; i < game.gameModeInfors.Count; i++)
        {
            levelPageContainers.Add(new LevelPageContainer());
            int position = i;
            _resetPage.Add(() => ResetPage(position));
            _shownPage.Add(-1);
        }
    }

    public override void Show(bool back, bool immediate)
    {
        var game = Game;
        HideAllScrollRect();
        if (title2 != null) title2.text = LocalizedText.Get(GameManager.GAME_MODE);
        int position = game.levelGameMode;
        currentPositionMode = position;
        if (starInGameMode != null) starInGameMode.text = game.TotalStarInGameMode(position);
        if (position < levelsScrollRect.Count)
        {
            levelsScrollRect[position].gameObject.SetActive(true);
            var container = levelPageContainers[position];
            if (container.pages.Count > 0) ShowCurrentLevelPage(position);
            else
            {
                var snap = scrollSnapRects[position];
                int total = game.GetTotalPageMode();
                snap.Initialized(total);
                var fresh = new LevelPageContainer();
                // A mode of one or two pages needs only as many page objects.
                int count = Math.Min(PagesPerMode, total);
                for (int i = 0; i < count; i++)
                {
                    var obj = GameObject.Instantiate(levelPagePrefab ?? throw new InvalidOperationException("The level screen has no page template."));
                    obj.name = "LevelPage" + (i + 1);
                    obj.SetActive(true);
                    var page = obj.GetComponent<LevelPage>() ?? throw new InvalidOperationException("The page template has no LevelPage.");
                    page.Initialized();
                    fresh.pages.Add(page);
                }
                levelPageContainers[position] = fresh;
                ShowCurrentLevelPage(position);
                snap.AddAction(_resetPage[position]);
            }
            UpdatePageText();
        }
        base.Show(back, immediate);
        FocusCurrentLevel();
        PaintGameAhead();
    }

    /// <summary>
    /// A level is one tap away: the game screen's and the board's pictures are painted on other cores meanwhile,
    /// so the level's first frame only uploads them.
    /// </summary>
    private void PaintGameAhead()
    {
        if (manager?.Find(GameScreen.ScreenId) is { } gameScreen) _ = PaintAhead.Pictures(gameScreen.gameObject);
        // The board wakes only when the game screen first shows.
        if (board != null) _ = PaintAhead.Pictures(board.gameObject);
    }

    /// <summary>Jumps to the page of the mode's current level and lays the pages around it.</summary>
    public void ShowCurrentLevelPage(int position)
    {
        var mode = Game.CurrentGameMode;
        int page = (int)MathF.Ceiling((mode?.currentLevel ?? 1) / (float)GameManager.totalLevelInPage);
        scrollSnapRects[position].SetPage(page - 1);
        ResetAllPage();
    }

    /// <summary>Puts the mode's pages into the current slot and its neighbours and fills them.</summary>
    public void ResetAllPage()
    {
        int position = currentPositionMode;
        var snap = scrollSnapRects[position];
        var pages = levelPageContainers[position].pages;
        int c = snap.GetCurrentPage, n = snap.GetTotalPage;
        if (pages.Count >= PagesPerMode && n >= PagesPerMode)
        {
            int prev = c - 1 < 0 ? 2 : c - 1;
            int next = c + 1 < n ? c + 1 : c - 2;
            Put(pages[0], c);
            Put(pages[1], prev);
            Put(pages[2], next);
        }
        else
        {
            // Fewer pages than page objects: each page has its own.
            for (int i = 0; i < pages.Count && i < n; i++) Put(pages[i], i);
        }
        _shownPage[position] = c;
        UpdatePageText();

        void Put(LevelPage page, int slot)
        {
            snap.AddParent(page.gameObject.rectTransform!, slot);
            page.Show(PageLevels(page, slot));
        }
    }

    /// <summary>After a move to a page: brings the page that is now two slots away to the slot that needs it.</summary>
    public void ResetPage() => ResetPage(currentPositionMode);

    private void ResetPage(int position)
    {
        if (position != currentPositionMode) return;
        pageMoves++;
        var snap = scrollSnapRects[position];
        var slots = snap.GetDataObjects;
        int c = snap.GetCurrentPage, n = snap.GetTotalPage;
        int from = _shownPage[position];
        _shownPage[position] = c;
        if (levelPageContainers[position].pages.Count < PagesPerMode)
        {
            UpdatePageText();
            return;
        }
        // A move of more than one page (or a page that is not in its slot) is laid out afresh, not shuffled.
        if (Math.Abs(c - from) > 1 || Holds(c) == false)
        {
            ResetAllPage();
            return;
        }
        if (c > 0 && c < n - 1)
        {
            if (!Holds(c - 1))
            {
                if (c + 2 < n && Holds(c + 2)) Move(c + 2, c - 1);
                else
                {
                    ResetAllPage();
                    return;
                }
            }
            else if (!Holds(c + 1))
            {
                if (c - 2 >= 0 && Holds(c - 2)) Move(c - 2, c + 1);
                else
                {
                    ResetAllPage();
                    return;
                }
            }
        }
        UpdatePageText();

        bool Holds(int slot) => slot >= 0 && slot < slots.Count && slots[slot].childCount > 0;

        void Move(int fromSlot, int toSlot)
        {
            var page = slots[fromSlot].GetChild(0).gameObject.GetComponent<LevelPage>()!;
            snap.AddParent(page.gameObject.rectTransform!, toSlot);
            page.Show(PageLevels(page, toSlot));
        }
    }

    /// <summary>
    /// The levels of page <paramref name="slot"/> of the selected mode (as <see cref="GameManager.GetListLevelPage"/>
    /// gives them), written into the page's own list so that moving a page makes no garbage.
    /// </summary>
    private List<Level> PageLevels(LevelPage page, int slot)
    {
        var all = Game.CurrentLevelsInGameMode;
        var list = page.levels;
        list.Clear();
        for (int i = GameManager.totalLevelInPage * slot; i < GameManager.totalLevelInPage * (slot + 1) && i < all.Count; i++) list.Add(all[i]);
        return list;
    }

    public void HideAllScrollRect()
    {
        for (int i = 0; i < levelsScrollRect.Count; i++)
            if (levelsScrollRect[i].gameObject.activeSelf) levelsScrollRect[i].gameObject.SetActive(false);
    }

    /// <summary>The page-snapping view of the mode on show.</summary>
    public ScrollSnapRect? CurrentSnap => currentPositionMode < scrollSnapRects.Count ? scrollSnapRects[currentPositionMode] : null;

    /// <summary>The page object standing in the current slot, or null.</summary>
    public LevelPage? CurrentPage
    {
        get
        {
            var snap = CurrentSnap;
            if (snap == null || snap.GetCurrentPage >= snap.GetDataObjects.Count) return null;
            var slot = snap.GetDataObjects[snap.GetCurrentPage];
            return slot.childCount > 0 ? slot.GetChild(0).gameObject.GetComponent<LevelPage>() : null;
        }
    }

    /// <summary>The arrows, Page Up / Down, Home and End turn the pages; Escape goes back to the pack list.</summary>
    public override bool OnKeyAction(string action)
    {
        var snap = CurrentSnap;
        if (snap == null) return false;
        switch (action)
        {
            case KeyActions.FocusLeft:
            case KeyActions.FocusRight:
                return FocusAcross(snap, action == KeyActions.FocusRight);
            case GameKeyActions.NextPage: snap.NextScreen(); return true;
            case GameKeyActions.PreviousPage: snap.PreviousScreen(); return true;
            case GameKeyActions.FirstPage: snap.LerpToPage(0); return true;
            case GameKeyActions.LastPage: snap.LerpToPage(snap.GetTotalPage - 1); return true;
            default: return false;
        }
    }

    // The keyboard starts on the level the player is at, so Enter opens it.
    private void FocusCurrentLevel()
    {
        var page = CurrentPage;
        if (page == null) return;
        var item = page.levelListItems.FirstOrDefault(i => i.current && i.gameObject.activeInHierarchy)
                   ?? page.levelListItems.FirstOrDefault(i => !i.locked && i.gameObject.activeInHierarchy);
        if (item?.button != null) FocusNavigator.Current.Focus(item.button, show: false);
    }

    // Left and right go from item to item of the page; past its first or last column they turn the page and go on
    // from the same row of the next one.
    private bool FocusAcross(ScrollSnapRect snap, bool right)
    {
        var focus = FocusNavigator.Current;
        var page = CurrentPage;
        if (page == null) return false;
        bool onPage = focus.Visible && focus.Focused != null && page.levelListItems.Any(i => i.button == focus.Focused);
        if (!onPage)
        {
            if (!focus.Visible) { FocusCurrentLevel(); focus.Focus(focus.Focused); return true; }
            return false;
        }
        if (focus.Move(new Vector2(right ? 1 : -1, 0), page.transform)) return true;
        int index = page.levelListItems.FindIndex(i => i.button == focus.Focused);
        int target = snap.GetCurrentPage + (right ? 1 : -1);
        if (target < 0 || target >= snap.GetTotalPage) return true;
        int columns = 3, row = Math.Max(0, index) / columns;
        if (right) snap.NextScreen(); else snap.PreviousScreen();
        // The page in the current slot is the new one once the turn has laid it out.
        var next = CurrentPage;
        if (next != null)
        {
            int i = Math.Min(next.levelListItems.Count - 1, row * columns + (right ? 0 : columns - 1));
            while (i > 0 && !next.levelListItems[i].gameObject.activeInHierarchy) i--;
            if (i >= 0 && next.levelListItems[i].button is { } b) focus.Focus(b);
        }
        return true;
    }

    protected override void Update()
    {
        // Every way of turning a page (a swipe, a key, a jump) leaves the arrows agreeing with the page.
        if (isShowing && CurrentSnap is { } snap) UpdateArrows(snap);
    }

    protected override void LateUpdate()
    {
        // The pages are drawn from their pictures only while they glide: at rest they draw as usual, so that
        // the pointer's highlight and press look on an item show as they happen, and meanwhile the pictures of
        // a page just moved (or changed) are made, so that the next glide starts with all of them ready.
        bool glide = PagesGliding;
        // Once the pages have settled (their boards laid out) and nothing presses them: a picture made under a
        // held pointer would keep the pressed item's look.
        _restFrames = glide || !isShowing || Input.GetMouseButton(0) ? 0 : _restFrames + 1;
        bool rest = _restFrames > PrepareAfterFrames;
        for (int m = 0; m < levelPageContainers.Count; m++)
        {
            var pages = levelPageContainers[m].pages;
            bool here = m == currentPositionMode;
            for (int i = 0; i < pages.Count; i++) pages[i].DrawFromPicture(glide && here, rest && here);
        }
    }

    /// <summary>Pictures of pages made so far, over all modes.</summary>
    public int PagePictures
    {
        get
        {
            int n = 0;
            foreach (var c in levelPageContainers)
                foreach (var p in c.pages)
                    if (p.cache != null) n += p.cache.Renders;
            return n;
        }
    }

    private void UpdatePageText()
    {
        if (currentPositionMode >= scrollSnapRects.Count) return;
        var snap = scrollSnapRects[currentPositionMode];
        UpdateArrows(snap);
        if (pageText == null) return;
        pageText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", snap.GetCurrentPage + 1, snap.GetTotalPage);
    }

    private void UpdateArrows(ScrollSnapRect snap)
    {
        int c = snap.GetCurrentPage, n = snap.GetTotalPage;
        if (previousPage != null && previousPage.interactable != c > 0) previousPage.interactable = c > 0;
        if (nextPage != null && nextPage.interactable != c < n - 1) nextPage.interactable = c < n - 1;
    }

    private GameManager Game => game ?? throw new InvalidOperationException("There is no game manager in the scene.");

}
