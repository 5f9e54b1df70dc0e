using System.Globalization;
using System.Text.Json;
using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Game;

/// <summary>One level of a game mode: its texts, their parsed forms (filled on first use) and its stored results.</summary>
[Serializable]
public class Level
{
    public int levelStage;
    public int levelShowStage;
    public int gameMode;
    public int star;
    public int valueAddTotalStar;
    public string data = string.Empty;
    public string hintData = string.Empty;
    public LevelData levelData = new();
    public HintContainer hintContainer = new();

    // Made once per level (the pages read them for every item they show), again only if the level is renumbered.
    private string? _starKey, _moveKey;
    private int _keyMode = -1, _keyStage = -1;

    private string StarKey
    {
        get
        {
            MakeKeys();
            return _starKey!;
        }
    }

    private string MoveKey
    {
        get
        {
            MakeKeys();
            return _moveKey!;
        }
    }

    private void MakeKeys()
    {
        if (_starKey != null && _keyMode == gameMode && _keyStage == levelStage) return;
        _keyMode = gameMode;
        _keyStage = levelStage;
        _starKey = string.Format(CultureInfo.InvariantCulture, "Star_{0}_{1}", gameMode, levelStage);
        _moveKey = string.Format(CultureInfo.InvariantCulture, "Move_{0}_{1}", gameMode, levelStage);
    }

    /// <summary>True once the level has been won: a win always stores its stars and its move count.</summary>
    public bool IsWon() => GetStar() > 0 || LoadBestMove() > 0;

    /// <summary>
    /// Why the stored solution cannot be shown as a hint (a step moves a block the level does not place), or null.
    /// Such a level is still played; only its hint is off.
    /// </summary>
    public string? HintFault { get; private set; }

    /// <summary>True when the level has a solution whose every step moves a placed block.</summary>
    public bool CanHint => HintFault == null && hintContainer.hints.Count > 0;

    /// <summary>Parses both texts; a solution step naming a block that is not placed turns the hint off (and is logged once).</summary>
    public void Load()
    {
        LoadHint();
        LoadBlock();
        if (HintFault != null) return;
        int placed = levelData.blockInfors.Count - 1;
        for (int i = 0; i < hintContainer.hints.Count; i++)
        {
            int index = hintContainer.hints[i].blockIndex;
            if (index >= 0 && index < placed) continue;
            HintFault = $"mode {gameMode} level {levelStage}: solution text: step {i} moves block {index}, but the level places blocks 0 to {placed - 1}; the level has no hint";
            EngineConsole.LogWarning(HintFault);
            return;
        }
    }

    /// <summary>Parses the solution text once; a text that does not parse leaves the list empty and throws.</summary>
    public void LoadHint()
    {
        if (hintContainer.hints.Count > 0) return;
        var steps = Parse<HintInfor>(hintData, "solution text");
        hintContainer.hints.AddRange(steps);
    }

    /// <summary>
    /// Parses the level text once; a text that does not read, or whose blocks do not make a board (off the board,
    /// overlapping, not 1 cell thick, more than the board holds), leaves the list empty and throws.
    /// </summary>
    public void LoadBlock()
    {
        if (levelData.blockInfors.Count > 0) return;
        levelData.blockInfors.AddRange(Parse<BlockInfor>(data, "level text"));
    }

    private T[] Parse<T>(string text, string what)
    {
        try
        {
            return JsonHelper.FromJson<T>(text, what);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"mode {gameMode} level {levelStage}: {e.Message}", e);
        }
    }

    /// <summary>Keeps a better star result; <see cref="valueAddTotalStar"/> tells the caller by how much the best rose.</summary>
    public void SaveStar(int starEarn)
    {
        valueAddTotalStar = 0;
        int previous = GetStar();
        if (previous >= starEarn) return;
        star = starEarn;
        valueAddTotalStar = starEarn - previous;
        Prefs.SetInt(StarKey, starEarn);
    }

    public int GetStar() => Prefs.GetInt(StarKey, 0);

    public void SaveBestMove(int bestMove) => Prefs.SetInt(MoveKey, bestMove);

    public int LoadBestMove() => Prefs.GetInt(MoveKey, 0);
}
