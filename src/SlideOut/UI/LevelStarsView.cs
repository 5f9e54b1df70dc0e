using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// The stars the level on show has earned so far, lit from the left; read again when the level changes, while it
/// is won, and when it is laid out afresh (opened again, replayed).
/// </summary>
public class LevelStarsView : Component
{
    public List<Image> stars = new();
    public Sprite? lit;
    public Sprite? unlit;

    /// <summary>The line under the stars that says how few moves light all three; none leaves it out.</summary>
    public Text? rule;

    /// <summary>The game flow whose current level's stars show.</summary>
    public GameManager? game;

    /// <summary>The board that tells whether the level is open and whether it is won.</summary>
    public PlayingManager? board;

    private Level? _level;
    private bool _won;
    private bool _open;
    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        var level = game?.CurrentLevel;
        bool won = board?.isWinGame ?? false, open = board?.isMoveBeginGame ?? false;
        // A won level's stars are stored a moment after the win: read them again while it stays won.
        if (_shown >= 0 && ReferenceEquals(level, _level) && won == _won && open == _open && !won) return;
        _level = level;
        _won = won;
        _open = open;
        Show(level?.GetStar() ?? 0);
        if (rule != null)
            rule.text = level == null ? "" : LocalizationTables.Format(PopupWin.StarRuleTag, GameManager.ThreeStarMoves(level.hintContainer.hints.Count));
    }

    /// <summary>How many of the stars are lit now.</summary>
    public int Lit => _shown;

    private void Show(int count)
    {
        _shown = count;
        for (int i = 0; i < stars.Count; i++) stars[i].sprite = i < count ? lit : unlit;
    }
}
