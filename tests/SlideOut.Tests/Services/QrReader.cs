using SlideOut.Engine;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace SlideOut.Tests.Services;

/// <summary>Reads the QR code in a picture, as a phone's camera would.</summary>
public static class QrReader
{
    public static string? Read(Texture2D picture)
    {
        var source = new RGBLuminanceSource(picture.pixels, picture.width, picture.height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.TRY_HARDER] = true };
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), hints)?.Text;
    }
}
