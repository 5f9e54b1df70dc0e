/*
 * Keeps a local sign-in and one best score per board, and draws the leaderboard screen from them.
 * Authenticate fills localUser, and ReportScore refuses scores until that has succeeded, so
 * sign-in comes first. Accepted scores go to Prefs as invariant text under a key built from the
 * board's identifier, where ScoreOf reads them back. ShowLeaderboardUI turns those values into
 * rows and hands them to BuildOverlay, whose root object stays in _overlay until
 * CloseLeaderboardUI destroys it, either called directly or through the Done button.
 */
using System.Globalization;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// The social service on the desktop: the local player is the operating system's user, scores are kept in the
/// preferences store per board, and the leaderboard screen is an overlay in the window listing every board with
/// the player's entry. Answers come back at once, on the caller's thread.
/// </summary>
public sealed class DesktopSocialPlatform : ISocialPlatform
{
    /// <summary>Preference key of the player's score on a board.</summary>
    public const string ScoreKeyFormat = "SocialScore_{0}";

    public const string OverlayName = "LeaderboardOverlay";

    private readonly DesktopSocialSettings _settings;
    /// <summary>
    /// Root of the overlay last built; null before the first show and after a close. It can also
    /// refer to an object destroyed elsewhere, so test it through IsShowingLeaderboards rather than
    /// for null alone.
    /// </summary>
    private GameObject? _overlay;

    public DesktopSocialPlatform(DesktopSocialSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // Identifiers become part of a preference key, so a bad one stops construction:
        // "best_times" passes, while "best times", an empty string or null throws.
        foreach (var board in settings.Leaderboards)
            if (string.IsNullOrWhiteSpace(board) || board.Any(char.IsWhiteSpace))
                throw new ArgumentException($"Leaderboard identifier '{board}' must be one word.", nameof(settings));
    }

    public SocialUser localUser { get; } = new();

    public IReadOnlyList<string> Leaderboards => _settings.Leaderboards;

    /// <summary>Sign-ins asked for so far.</summary>
    public int SignInAttempts { get; private set; }

    /// <summary>True while the leaderboard overlay is up.</summary>
    public bool IsShowingLeaderboards => _overlay != null && !_overlay.destroyed;

    /// <summary>The texts of the overlay's board lines, as listed.</summary>
    public IReadOnlyList<string> ShownLines { get; private set; } = Array.Empty<string>();

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        SignInAttempts++;
        // A forced failure clears only the authenticated flag; a name and id from an earlier
        // sign-in stay in localUser.
        if (_settings.SignInFails)
        {
            localUser.authenticated = false;
            done(false);
            return;
        }
        // A blank configured name falls back to the system user, and an empty system name to
        // "player". For example, " Ann " gives the name "Ann" and the id "local:Ann".
        var name = _settings.PlayerName.Trim().Length > 0 ? _settings.PlayerName.Trim() : Environment.UserName;
        localUser.userName = name.Length > 0 ? name : "player";
        localUser.id = "local:" + localUser.userName;
        // Set before the callback runs, so a score reported from inside done is already accepted.
        localUser.authenticated = true;
        done(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Matching is exact and case-sensitive; an unknown board or a signed-out player gets false
        // and nothing is written.
        if (!localUser.authenticated || !_settings.Leaderboards.Contains(leaderboardId))
        {
            done(false);
            return;
        }
        var key = string.Format(CultureInfo.InvariantCulture, ScoreKeyFormat, leaderboardId);
        // Missing or unreadable text fails to parse, so a first score is stored even when it is
        // zero or negative. After that only a higher one replaces it: with 500 stored, 400 leaves
        // 500 in place, yet done still gets true.
        if (!long.TryParse(Prefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var best) || score > best)
            Prefs.SetString(key, score.ToString(CultureInfo.InvariantCulture));
        done(true);
    }

    /// <summary>The stored score of the local player on <paramref name="leaderboardId"/>, or null when none.</summary>
    public long? ScoreOf(string leaderboardId)
    {
        // With the store not open there is no score to give, so the overlay can still be built and
        // shows "-" for the board.
        if (!Prefs.IsOpen) return null;
        var text = Prefs.GetString(string.Format(CultureInfo.InvariantCulture, ScoreKeyFormat, leaderboardId));
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    public void ShowLeaderboardUI()
    {
        // A second call while the overlay is up changes nothing, so scores reported meanwhile
        // appear only after closing and showing again.
        if (IsShowingLeaderboards) return;
        var rows = new List<(string board, string entry)>();
        string player = localUser.authenticated ? localUser.userName : "(not signed in)";
        foreach (var board in _settings.Leaderboards)
            rows.Add((board, player + ": " + (ScoreOf(board)?.ToString(CultureInfo.InvariantCulture) ?? "-")));
        // Kept after the overlay closes, until the next show replaces it.
        ShownLines = rows.Select(r => r.board + "   " + r.entry).ToList();
        _overlay = BuildOverlay(rows);
    }

    public void CloseLeaderboardUI()
    {
        if (_overlay != null && !_overlay.destroyed) GameObject.Destroy(_overlay);
        // Dropping the reference makes IsShowingLeaderboards false at once, whenever the
        // destruction itself takes effect.
        _overlay = null;
    }

    // A plain service screen of its own over everything the game draws, as a platform's would be.
    private GameObject BuildOverlay(IReadOnlyList<(string board, string entry)> lines)
    {
        var root = GameObject.CreateUI(OverlayName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;

        var shade = Panel("Shade", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.72f));
        // Panel turns raycasts off, so the full-window shade must turn them back on to catch
        // presses meant for the game beneath.
        shade.GetComponent<Image>()!.raycastTarget = true;
        // Room for title and button plus 96 per row, with one row's space kept for the "No
        // leaderboards" text. Three boards give 300 + 288 = 588.
        float rowH = 96, height = 300 + rowH * Math.Max(1, lines.Count);
        var panel = Panel("Panel", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, height), new Color(0.97f, 0.97f, 0.99f, 1));
        TextLine("Title", panel, new Vector2(0, height / 2 - 90), new Vector2(900, 110), "Leaderboards", 64, new Color(0.1f, 0.12f, 0.2f, 1));
        // Offsets count from the panel's centre, upwards positive. With three boards the rows sit
        // at 94, -2 and -98; the last is 196 above the bottom edge for any count, clear of the
        // button anchored there.
        float y = height / 2 - 200;
        for (int i = 0; i < lines.Count; i++, y -= rowH)
        {
            var row = Panel("Row" + i, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(920, rowH - 10), i % 2 == 0 ? new Color(0.9f, 0.92f, 0.97f, 1) : new Color(0.95f, 0.96f, 0.99f, 1));
            TextLine("Board", row, Vector2.Zero, new Vector2(880, rowH - 14), lines[i].board, 36, new Color(0.15f, 0.17f, 0.25f, 1), TextAnchor.MiddleLeft);
            TextLine("Entry", row, Vector2.Zero, new Vector2(880, rowH - 14), lines[i].entry, 36, new Color(0.2f, 0.35f, 0.75f, 1), TextAnchor.MiddleRight);
        }
        if (lines.Count == 0) TextLine("Empty", panel, new Vector2(0, y), new Vector2(900, rowH), "No leaderboards", 40, new Color(0.3f, 0.3f, 0.35f, 1));
        var close = Panel("CloseButton", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(360, 100), new Color(0.2f, 0.45f, 0.9f, 1));
        close.GetComponent<Image>()!.raycastTarget = true;
        TextLine("Label", close, Vector2.Zero, new Vector2(340, 90), "Done", 48, Color.White);
        // The button needs its image's raycasts, enabled above, to receive the click.
        close.gameObject.AddComponent<Button>().onClick.AddListener(CloseLeaderboardUI);
        return root;
    }

    /// <summary>
    /// Equal anchors make size the literal size; anchors from zero to one with a zero size stretch
    /// the panel over its parent.
    /// </summary>
    private static RectTransform Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return rt;
    }

    private static void TextLine(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = anchor;
        t.raycastTarget = false;
    }
}
