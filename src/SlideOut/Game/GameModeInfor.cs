using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Puzzles;

namespace SlideOut.Game;

/// <summary>One game mode (a pack of levels): scene data plus the two progress values loaded from the store.</summary>
[Serializable]
public class GameModeInfor
{
    public string nameGameMode = string.Empty;
    public int idGameMode;
    public Sprite? bannerGameMode;
    public int starRequest = 1;
    public int totalStarInMode;
    public int currentLevel;
    public List<string> datas = new();
    public List<string> hintsData = new();

    /// <summary>How the pack orders <see cref="datas"/> (PackPacing): 0 or 1 by rising difficulty, 2 paced.</summary>
    public int orderVersion;

    private string TotalStarKey => string.Format(CultureInfo.InvariantCulture, "TotalStar_{0}", idGameMode);

    private string ModeKey => string.Format(CultureInfo.InvariantCulture, "Mode_{0}", idGameMode);

    public void LoadTotalStar() => totalStarInMode = Prefs.GetInt(TotalStarKey, 0);

    public void SaveTotalStar() => Prefs.SetInt(TotalStarKey, totalStarInMode);

    public void LoadLevel() => currentLevel = Prefs.GetInt(ModeKey, 1);

    public void SaveLevel() => Prefs.SetInt(ModeKey, currentLevel);

    private string OrderKey => string.Format(CultureInfo.InvariantCulture, "LevelOrder_{0}", idGameMode);

    /// <summary>
    /// Stored progress is by level number, so a store keeps the level order its progress was made in. A paced pack
    /// (order version 2) is played paced by a store that had no progress in it when it first met the paced pack;
    /// a store with progress made in the rising-difficulty order keeps that order (the paced list sorted by moves,
    /// which gives it back exactly). The choice is stored under "LevelOrder_{id}" the first time, so it never
    /// changes under the player. Returns the order version the mode is played in.
    /// </summary>
    public int ApplyStoredOrder()
    {
        if (orderVersion < PackPacing.PacedVersion) return Math.Max(1, orderVersion);
        int stored;
        if (Prefs.HasKey(OrderKey)) stored = Prefs.GetInt(OrderKey, 1);
        else
        {
            stored = HasProgress() ? 1 : orderVersion;
            Prefs.SetInt(OrderKey, stored);
        }
        if (stored >= PackPacing.PacedVersion) return stored;
        var lengths = new int[hintsData.Count];
        for (int i = 0; i < lengths.Length; i++)
        {
            try
            {
                lengths[i] = LevelTextCodec.ReadSolution(hintsData[i]).Count;
            }
            catch (PuzzleException)
            {
                // An unreadable solution sorts first; the level itself reports its fault when it is shown.
                lengths[i] = 0;
            }
        }
        var previous = PackPacing.PreviousOrder(lengths);
        datas = previous.Select(i => datas[i]).ToList();
        hintsData = previous.Select(i => hintsData[i]).ToList();
        return stored;
    }

    /// <summary>True when the store holds any result or progress of this mode.</summary>
    public bool HasProgress()
    {
        if (Prefs.GetInt(ModeKey, 1) > 1 || Prefs.GetInt(TotalStarKey, 0) > 0) return true;
        for (int stage = 1; stage <= datas.Count; stage++)
        {
            if (Prefs.HasKey(string.Format(CultureInfo.InvariantCulture, "Star_{0}_{1}", idGameMode, stage))) return true;
            if (Prefs.HasKey(string.Format(CultureInfo.InvariantCulture, "Move_{0}_{1}", idGameMode, stage))) return true;
        }
        return false;
    }
}
