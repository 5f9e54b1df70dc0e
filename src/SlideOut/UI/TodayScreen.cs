/*
 * Presents the day's puzzle as texts and a small picture of its board, refreshed whenever the
 * screen is shown. Refresh takes the day from the clock for the date, streak and solved texts,
 * then finds the level in the game's data and its par and board through LevelCodes. Draw lays the
 * blocks out with images it keeps and reuses between calls. Play opens the same level on the game
 * screen.
 */
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;

namespace SlideOut.UI;

/// <summary>
/// The puzzle of the day (screen "today"): the day's board, its date (UTC) and proven par, the streak of days
/// solved and whether today's is solved; Play opens it on the game screen.
/// </summary>
public class TodayScreen : ScreenBase
{
    public const string ScreenId = "today";

    public GameManager? game;
    public PlayerLevelsWatcher? watcher;
    public TimeProvider clock = TimeProvider.System;
    public RectTransform? boardArea;
    public Text? dateText, parText, streakText, solvedText;
    /// <summary>
    /// Indexed by the kind worked out in Draw, 0 to 4, so it needs five entries.
    /// </summary>
    public Sprite?[] blockSprites = new Sprite?[5];

    private readonly List<Image> _images = new();

    public TodayScreen() => id = ScreenId;

    /// <summary>Today's level record, or null when the game has no puzzle of the day.</summary>
    public Level? Level
    {
        get
        {
            if (game == null) return null;
            int position = game.PositionOfMode(TodayPuzzle.ModeId);
            // The puzzle is the first level of its pack; a missing pack, a missing entry or an
            // empty list gives null.
            return position >= 0 && game.AllLevels.TryGetValue(position, out var levels) && levels.Count > 0 ? levels[0] : null;
        }
    }

    /// <summary>Opens today's puzzle on the game screen.</summary>
    public bool Play() => game != null && Level != null && GameEntry.OpenLevel(game, game.PositionOfMode(TodayPuzzle.ModeId), 0);

    protected override void OnShow(bool back)
    {
        base.OnShow(back);
        Refresh();
    }

    public void Refresh()
    {
        // The day is read once, so date, streak and solved state agree even if midnight passes
        // during the refresh.
        var today = TodayPuzzle.Today(clock);
        if (dateText != null) dateText.text = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        int streak = TodayPuzzle.Streak(today);
        if (streakText != null) streakText.text = LocalizationTables.Format("today_streak:{0}", streak.ToString(CultureInfo.InvariantCulture));
        if (solvedText != null) solvedText.text = TodayPuzzle.SolvedOn(today) ? LocalizedText.Get("today_solved", "Solved today") : "";
        // Without a level or a known code for it, the par text and the board are left as they
        // were; the texts above are already updated.
        if (Level is not { } level || LevelCodes.Of(level) is not { } known) return;
        if (parText != null) parText.text = LocalizationTables.Format("today_par:{0}", known.Par.ToString(CultureInfo.InvariantCulture));
        Draw(known.Board);
    }

    private void Draw(Board board)
    {
        if (boardArea == null) return;
        // The cell size comes from the width alone and serves both axes, so the area should be
        // square.
        float cell = boardArea.rect.width / Board.Size;
        // Images are only ever added, up to the largest block count drawn so far; the loop below
        // hides those a smaller board does not need.
        while (_images.Count < board.Count)
        {
            var rt = GameObject.CreateUI("Block" + _images.Count, boardArea).rectTransform!;
            // With anchors and pivot all at zero, a block's position is the plain offset from the
            // area's corner to the block's same corner.
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            var image = rt.gameObject.AddComponent<Image>();
            image.raycastTarget = false;
            _images.Add(image);
        }
        for (int i = 0; i < _images.Count; i++)
        {
            bool shown = i < board.Count;
            _images[i].gameObject.SetActive(shown);
            if (!shown) continue;
            var b = board.Blocks[i];
            // Block 0 has its own sprite, 4. Others go by direction and length: horizontal gives 1
            // for length 3, else 0; vertical gives 2 for length 2, else 3.
            int kind = i == 0 ? 4 : b.Horizontal ? (b.Length == 3 ? 1 : 0) : (b.Length == 2 ? 2 : 3);
            _images[i].sprite = blockSprites[kind];
            var rt = _images[i].gameObject.rectTransform!;
            // With a cell of 100, a block at X 2, Y 3 with Width 2 and Height 1 sits at (200, 300)
            // and measures 200 by 100.
            rt.anchoredPosition = new Vector2(b.X * cell, b.Y * cell);
            rt.sizeDelta = new Vector2(b.Width * cell, b.Height * cell);
        }
    }
}
