using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// Names the pack of the level on show above its number ("EASY · LEVEL"), since level numbers run on across
/// packs. Rewritten only when the level's pack changes.
/// </summary>
public class PackCaption : Component
{
    public const string FormatTag = "game_pack_level:{0}";

    public Text? label;

    /// <summary>The game flow whose current level is captioned.</summary>
    public GameManager? game;

    private int _shownMode = -1;

    protected override void Update()
    {
        var level = game?.CurrentLevel;
        if (label == null || game == null || level == null || level.gameMode == _shownMode) return;
        _shownMode = level.gameMode;
        label.text = Caption(game, level.gameMode);
    }

    /// <summary>The caption for the mode whose id is <paramref name="mode"/> (a level's <see cref="Level.gameMode"/>).</summary>
    public static string Caption(GameManager game, int mode)
    {
        ArgumentNullException.ThrowIfNull(game);
        string tag = game.ModeById(mode)?.nameGameMode ?? "";
        string name = LocalizedText.Get(tag);
        // ToUpperInvariant, not ToUpper(InvariantCulture): the same casing, but the latter's first call builds ICU's
        // collator (9–12 ms, in the frame the first level opens) to check the culture's ASCII casing.
        return string.Format(CultureInfo.InvariantCulture, LocalizationTables.Get(FormatTag), name.ToUpperInvariant());
    }
}
