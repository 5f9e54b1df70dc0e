namespace SlideOut.Services;

/// <summary>
/// What the share picture's QR code says: the one place that decides it. Today the store page; a level code can
/// be added here (the picture redraws its code whenever this text changes).
/// </summary>
public static class ShareQrContent
{
    /// <summary>The QR code's text for a share of level <paramref name="level"/> (its number as shown); empty for none.</summary>
    public static string For(string storePageUrl, int level) => storePageUrl ?? "";
}
