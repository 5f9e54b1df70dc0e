using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Storage;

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

    private string TotalStarKey => string.Format(CultureInfo.InvariantCulture, "TotalStar_{0}", idGameMode);

    private string ModeKey => string.Format(CultureInfo.InvariantCulture, "Mode_{0}", idGameMode);

    public void LoadTotalStar() => totalStarInMode = Prefs.GetInt(TotalStarKey, 0);

    public void SaveTotalStar() => Prefs.SetInt(TotalStarKey, totalStarInMode);

    public void LoadLevel() => currentLevel = Prefs.GetInt(ModeKey, 1);

    public void SaveLevel() => Prefs.SetInt(ModeKey, currentLevel);
}
