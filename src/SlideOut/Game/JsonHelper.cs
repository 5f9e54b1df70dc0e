using System.Text.Json;

namespace SlideOut.Game;

/// <summary>
/// Reads and writes a JSON array of records wrapped in an object with the single member "private_ad", the form
/// of the level and solution texts.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
    };

    /// <summary>
    /// The array held by the wrapper object in <paramref name="json"/>. A text that is not such an object (bad
    /// JSON, a member of the wrong type, no "private_ad" array) throws <see cref="JsonException"/>.
    /// </summary>
    public static T[] FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Options)
            ?? throw new JsonException("the text is null, not an object");
        if (wrapper.private_ad == null) throw new JsonException("the object has no \"private_ad\" array");
        foreach (var item in wrapper.private_ad)
            if (item == null) throw new JsonException("\"private_ad\" holds a null entry");
        return wrapper.private_ad;
    }

    public static string ToJson<T>(T[] array) => JsonSerializer.Serialize(new Wrapper<T> { private_ad = array }, Options);

    private sealed class Wrapper<T>
    {
#pragma warning disable IDE1006 // the member name is the text format's
        public T[]? private_ad;
#pragma warning restore IDE1006
    }
}
