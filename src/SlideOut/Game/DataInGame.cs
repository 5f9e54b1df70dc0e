using System.Text.Json;
using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Game;

/// <summary>The saved game record, kept as one JSON string under "DataInGame".</summary>
[Serializable]
public class DataInGame
{
    public const string Key = "DataInGame";

    public int starInGame;
    public int goldInGame = 100;
    public int sound = 1;
    public int music = 1;
    public int currentBeginnerLevel;
    public int currentMediumLevel;
    public int currentAdvanceLevel;
    public int currentExpertLevel;
    public int currentMasterLevel;

    /// <summary>
    /// The stored record, or the defaults when none is stored. A stored text that does not parse also yields the
    /// defaults; it is logged and left in the store untouched.
    /// </summary>
    public static DataInGame Load()
    {
        var text = Prefs.GetString(Key, string.Empty);
        if (string.IsNullOrEmpty(text)) return SetValueDefault();
        try
        {
            return JsonSerializer.Deserialize(text, DataInGameJsonContext.Default.DataInGame) ?? throw new JsonException("the text is null, not an object");
        }
        catch (JsonException e)
        {
            EngineConsole.LogError($"saved game \"{Key}\" does not parse, the defaults are used and the stored text is kept: {e.Message}");
            return SetValueDefault();
        }
    }

    public static DataInGame SetValueDefault() => new()
    {
        starInGame = 0,
        goldInGame = 100,
        sound = 1,
        music = 1,
        currentBeginnerLevel = 0,
        currentMediumLevel = 0,
        currentAdvanceLevel = 0,
        currentExpertLevel = 0,
        currentMasterLevel = 0,
    };

    public static void SaveData(DataInGame data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Prefs.SetString(Key, JsonSerializer.Serialize(data, DataInGameJsonContext.Default.DataInGame));
    }
}
