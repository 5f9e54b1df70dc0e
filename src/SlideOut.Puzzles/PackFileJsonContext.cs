using System.Text.Json.Serialization;

namespace SlideOut.Puzzles;

/// <summary>The pack file's JSON contract, generated at compile time so reading a pack needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(PackFile))]
internal sealed partial class PackFileJsonContext : JsonSerializerContext;
