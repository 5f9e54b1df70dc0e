using SlideOut.Ads;
using SlideOut.Engine.Localization;

namespace SlideOut.Game;

/// <summary>
/// The demo network's house ads, each advertising a part of the game, with the figures in their texts taken from
/// the packs themselves (a pack's level count, the range of its pars), so they say what the game holds.
/// </summary>
public sealed class HouseAds
{
    public const int Count = 4;

    /// <summary>The packs the first and last ads advertise, by name.</summary>
    public const string BigPackName = "HARD", HardestPackName = "IMPOSSIBLE";

    public const string TitleTag = "ad_house_title_";
    public const string BigPackBodyTag = "ad_house_body_0:{0}";
    public const string HintBodyTag = "ad_house_body_1";
    public const string StarsBodyTag = "ad_house_body_2";
    public const string HardestPackBodyTag = "ad_house_body_3:{0}:{1}";

    private readonly GameManager _game;
    private readonly Dictionary<int, (int Min, int Max)?> _pars = new();

    public HouseAds(GameManager game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>The ad of <paramref name="creative"/>; an ad whose pack is not there gives way to one that needs none.</summary>
    public HouseAd Get(int creative)
    {
        int kind = (int)((uint)creative % Count);
        switch (kind)
        {
            case 0 when Pack(BigPackName) is { } big:
                return new HouseAd(LocalizationTables.Get(TitleTag + 0), LocalizationTables.Format(BigPackBodyTag, big.datas.Count), big.idGameMode);
            case 3 when Pack(HardestPackName) is { } hardest && Pars(hardest) is { } pars:
                return new HouseAd(LocalizationTables.Get(TitleTag + 3), LocalizationTables.Format(HardestPackBodyTag, pars.Min, pars.Max), hardest.idGameMode);
            case 0 or 1:
                return new HouseAd(LocalizationTables.Get(TitleTag + 1), LocalizationTables.Get(HintBodyTag), null);
            default:
                return new HouseAd(LocalizationTables.Get(TitleTag + 2), LocalizationTables.Get(StarsBodyTag), null);
        }
    }

    private GameModeInfor? Pack(string name)
    {
        foreach (var mode in _game.gameModeInfors)
            if (string.Equals(mode.nameGameMode, name, StringComparison.OrdinalIgnoreCase) && mode.datas.Count > 0) return mode;
        return null;
    }

    // The pars of a pack: the lengths of its stored solutions, read once (only the solution texts, not the boards).
    private (int Min, int Max)? Pars(GameModeInfor mode)
    {
        if (_pars.TryGetValue(mode.idGameMode, out var known)) return known;
        int position = _game.PositionOfMode(mode.idGameMode);
        (int Min, int Max)? found = null;
        if (position >= 0 && _game.AllLevels.TryGetValue(position, out var levels))
        {
            int min = int.MaxValue, max = 0;
            foreach (var level in levels)
            {
                try
                {
                    level.LoadHint();
                }
                catch (LevelFormatException)
                {
                    continue;
                }
                int par = level.hintContainer.hints.Count;
                if (par == 0) continue;
                min = Math.Min(min, par);
                max = Math.Max(max, par);
            }
            if (max > 0) found = (min, max);
        }
        _pars[mode.idGameMode] = found;
        return found;
    }
}
