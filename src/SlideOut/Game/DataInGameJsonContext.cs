using System.Text.Json.Serialization;

namespace SlideOut.Game;

/// <summary>The saved game record's JSON contract (its public fields), generated at compile time so no reflection is needed.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DataInGame))]
internal sealed partial class DataInGameJsonContext : JsonSerializerContext;
