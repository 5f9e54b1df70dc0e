using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>The pack list (screen "packs"): one row per game mode in a scrolling list, and the stars over all modes.</summary>
public class PackScreen : ScreenBase
{
    public const string ScreenId = "packs";

    public PackListItem? packItemPrefab;
    public RectTransform? packListContainer;
    public ScrollRect? packScrollRect;
    public Text? starAllModeText;
    public float expandAnimDuration = 0.5f;
    public ExpandableListHandler<GameModeInfor>? expandableListHandler;

    /// <summary>Pulses of a locked pack's lock board since start-up.</summary>
    public int lockPulses;

    /// <summary>The game flow whose packs the list shows.</summary>
    public GameManager? game;

    public PackScreen()
    {
        id = ScreenId;
        backScreenId = MainScreen.ScreenId;
    }

    public override void Show(bool back, bool immediate)
    {
        var game = this.game ?? throw new InvalidOperationException("There is no game manager in the scene.");
        if (expandableListHandler != null) expandableListHandler.Refresh();
        else if (packItemPrefab != null && packListContainer != null)
        {
            expandableListHandler = new ExpandableListHandler<GameModeInfor>(game.gameModeInfors, packItemPrefab, packListContainer, packScrollRect, expandAnimDuration) { spacing = rowSpacing, columns = columns, columnSpacing = columnSpacing };
            expandableListHandler.Setup();
        }
        if (starAllModeText != null) starAllModeText.text = game.TotalStarInAllMode();
        base.Show(back, immediate);
        FocusPackInProgress(game);
    }

    // The keyboard starts on the pack the player is in: the last one played while it is open, else the first open
    // pack with a level left to win among the packaged ones (not the day's puzzle or the player's own).
    private void FocusPackInProgress(GameManager game)
    {
        var rows = gameObject.GetComponentsInChildren<PackListItem>().Where(r => r.unlock && r.dataObject is { datas.Count: > 0 } && !PlayerLevelsWatcher.IsOutside(r.dataObject)).ToList();
        var row = rows.FirstOrDefault(r => r.dataObject == game.CurrentGameMode)
                  ?? rows.FirstOrDefault(r => r.dataObject!.currentLevel <= r.dataObject.datas.Count && r.dataObject.totalStarInMode < 3 * r.dataObject.datas.Count)
                  ?? rows.FirstOrDefault();
        if (row?.button != null) FocusNavigator.Current.Focus(row.button, show: false);
    }

    /// <summary>Gap between rows, in canvas units.</summary>
    public float rowSpacing = 36f;

    /// <summary>Packs side by side in a row of the list: two in a wide window, one in a tall one.</summary>
    public int columns = 1;

    /// <summary>Gap between the columns, in canvas units.</summary>
    public float columnSpacing = 60f;

    /// <summary>Lays the list out in <paramref name="count"/> columns from now on.</summary>
    public void SetColumns(int count)
    {
        columns = Math.Max(1, count);
        if (expandableListHandler == null) return;
        expandableListHandler.columns = columns;
        expandableListHandler.Relayout();
    }
}
