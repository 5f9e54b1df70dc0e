using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.Storage;

namespace SlideOut.Services.Bridges;

/// <summary>
/// Settings of the platform services: the store page the share picture points to and the social service's
/// boards, player and failure switch. "key=value" lines in the packaged content; a copy under the persistent
/// folder's config/ overrides what it names.
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "ServiceSettings.txt";

    public string StorePageUrl { get; init; } = "";

    public IReadOnlyList<string> SocialLeaderboards { get; init; } = Array.Empty<string>();

    public string SocialPlayerName { get; init; } = "";

    public bool SocialSignInFails { get; init; }

    public DesktopSocialSettings Social => new() { Leaderboards = SocialLeaderboards, PlayerName = SocialPlayerName, SignInFails = SocialSignInFails };

    /// <summary>
    /// The packaged settings with the player's override on top. A bad line of either file is reported, naming the
    /// file and the line, and skipped; the lines around it still apply.
    /// </summary>
    public static ServiceSettings Load()
    {
        var packaged = Path.Combine(Platform.contentPath, FileName);
        var settings = ReadSkipping(packaged, new ServiceSettings());
        if (string.IsNullOrEmpty(Platform.persistentDataPath)) return settings;
        var local = SafePath.Combine(Platform.persistentDataPath, "config/" + FileName);
        return ReadSkipping(local, settings);
    }

    private static ServiceSettings ReadSkipping(string path, ServiceSettings start)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return start;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"{path}: cannot be read ({ex.Message}); its settings are not used.");
            return start;
        }
        var s = start;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            try
            {
                s = ParseLine(lines[n], path, n, s);
            }
            catch (InvalidDataException ex)
            {
                EngineConsole.LogError(ex.Message + " The line is skipped.");
            }
        }
        return s;
    }

    /// <summary>Reads "key=value" lines over <paramref name="start"/>; '#' starts a comment. Throws naming the file and line.</summary>
    public static ServiceSettings Parse(string text, string source, ServiceSettings start)
    {
        var s = start;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++) s = ParseLine(lines[n], source, n, s);
        return s;
    }

    private static ServiceSettings ParseLine(string raw, string source, int n, ServiceSettings s)
    {
        var line = raw.Trim();
        if (line.Length == 0 || line.StartsWith('#')) return s;
        int eq = line.IndexOf('=');
        if (eq <= 0) throw Bad(source, n, $"'{line}' is not key=value");
        var key = line[..eq].Trim();
        var value = line[(eq + 1)..].Trim();
        return key switch
        {
            "store_page_url" => s with { StorePageUrl = Url(value, source, n) },
            "social_leaderboards" => s with { SocialLeaderboards = Boards(value, source, n) },
            "social_player_name" => s with { SocialPlayerName = value },
            "social_sign_in_fails" => s with { SocialSignInFails = Bool(value, source, n) },
            _ => throw Bad(source, n, $"unknown setting '{key}'"),
        };
    }

    private static string Url(string value, string source, int n)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw Bad(source, n, $"store_page_url '{value}' is not an http or https address");
        return value;
    }

    private static IReadOnlyList<string> Boards(string value, string source, int n)
    {
        var boards = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var b in boards)
            if (b.Any(char.IsWhiteSpace)) throw Bad(source, n, $"leaderboard identifier '{b}' must be one word");
        return boards;
    }

    private static bool Bool(string value, string source, int n) => value.ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" => false,
        _ => throw Bad(source, n, $"'{value}' is not true or false"),
    };

    private static InvalidDataException Bad(string source, int n, string problem) =>
        new($"{source}, line {(n + 1).ToString(CultureInfo.InvariantCulture)}: {problem}.");
}
