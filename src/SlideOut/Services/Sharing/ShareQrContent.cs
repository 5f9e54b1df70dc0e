using SlideOut.Puzzles;

namespace SlideOut.Services.Sharing;

/// <summary>
/// What the share picture's QR code says, decided in this one place: a won level's board, par and moves (which
/// opens the same level again), or, for a share of no known level, the store page.
/// </summary>
public static class ShareQrContent
{
    /// <summary>The QR code's text for a share of <paramref name="level"/> won in <paramref name="moves"/>; the store page (or the bare tag) without a level.</summary>
    public static string For(string storePageUrl, ImportedLevel? level, int moves) =>
        level != null ? LevelImport.ShareText(level.Board, level.Par, null, moves)
        : !string.IsNullOrEmpty(storePageUrl) ? storePageUrl : LevelImport.ShareTag;
}
