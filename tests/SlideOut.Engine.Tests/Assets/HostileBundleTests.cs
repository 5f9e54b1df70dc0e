/*
 * Feeds AssetBundle and Texture2D headers with bad text or types, and pictures that claim far more
 * than they hold, and checks that they are refused cheaply and by name. HeaderOnlyPng makes a tiny
 * file with any claimed size; BigBundle wraps one of the largest allowed size to fill the shared
 * texture budget. Refusals are read from kit.Errors, and memory use from the thread's allocation
 * counter. The budget is process-wide, so the last test clears and restores it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SlideOut.Engine.Assets;

namespace SlideOut.Engine.Tests.Assets;

/// <summary>Bundles whose header or pictures are made to break the reader or to take all memory.</summary>
public class HostileBundleTests
{
    /// <summary>A bundle whose header entry holds exactly <paramref name="header"/> (bytes, not re-encoded).</summary>
    private static byte[] BundleWithHeader(byte[] header)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var s = zip.CreateEntry(BundleFormat.HeaderEntry).Open();
            s.Write(header);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The assets text is inserted as it stands, so a case can put a string or a list of the wrong
    /// things where the asset list belongs.
    /// </summary>
    private static byte[] Header(string assets) =>
        Encoding.UTF8.GetBytes("{\"format\":\"" + BundleFormat.FormatTag + "\",\"name\":\"hostile\",\"assets\":" + assets + "}");

    public static TheoryData<string, byte[]> BadHeaders()
    {
        var rawFf = Header("[{\"name\":\"a\",\"entry\":\"a.png\",\"type\":\"texture\"}]");
        // The search starts at the byte just after the opening quote of the asset's name, so it
        // finds that name and not an earlier "a" in the header's own keys.
        int at = Array.IndexOf(rawFf, (byte)'a', Encoding.UTF8.GetByteCount("{\"format\":\"" + BundleFormat.FormatTag + "\",\"name\":\"hostile\",\"assets\":[{\"name\":\""));
        // 0xFF occurs nowhere in valid UTF-8. It is patched in afterwards because encoding a
        // string could not produce it.
        rawFf[at] = 0xFF;
        return new()
        {
            { "lone surrogate", Header("[{\"name\":\"\\ud800\",\"entry\":\"a.png\",\"type\":\"texture\"}]") },
            { "lone low surrogate in the name", Encoding.UTF8.GetBytes("{\"format\":\"" + BundleFormat.FormatTag + "\",\"name\":\"x\\udc00\",\"assets\":[]}") },
            { "raw 0xFF", rawFf },
            { "number as asset", Header("[1]") },
            { "null as asset", Header("[null]") },
            { "list as asset", Header("[[]]") },
            { "assets not a list", Header("\"everything\"") },
        };
    }

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void A_header_of_bad_text_or_wrong_types_is_refused_by_name_not_thrown(string kind, byte[] header)
    {
        using var kit = new AssetTestKit();
        var bundle = AssetBundle.LoadFromMemory(BundleWithHeader(header), "hostile-" + kind);
        Assert.Null(bundle);
        // One refusal gives exactly one error line, carrying the name passed to LoadFromMemory.
        var line = Assert.Single(kit.Errors);
        Assert.Contains("hostile-" + kind, line);

        // The same bytes as a file on disk.
        var path = kit.Path_("hostile.bundle");
        File.WriteAllBytes(path, BundleWithHeader(header));
        Assert.Null(AssetBundle.LoadFromFile(path));
        // The list still holds the error of the load from memory, so the file's error is the last
        // one.
        Assert.Contains(path, kit.Errors[^1]);
    }

    /// <summary>A PNG of signature and header only: it claims <paramref name="w"/> × <paramref name="h"/> and holds no pixels.</summary>
    public static byte[] HeaderOnlyPng(int w, int h)
    {
        var png = new List<byte>(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Appends one chunk: big-endian length, type, data, checksum. The length counts the data
        // only, while the checksum covers type and data, as PNG requires.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.AddRange(len);
            var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.AddRange(body);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
            png.AddRange(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk("IHDR", ihdr);
        Chunk("IDAT", new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 });
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit. Correct checksums matter here: with a wrong
    /// one a picture could be refused for that instead of for its claimed size.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// 4096 × 4096 pixels at 4 bytes are 67108864 bytes, 64 MB decoded, from a file of well under a
    /// kilobyte. The key names the bundle, so each caller passes a different one.
    /// </summary>
    private static AssetBundle BigBundle(string key)
    {
        var writer = new AssetBundleWriter(key);
        writer.Add("picture", BundleAssetKind.Texture, HeaderOnlyPng(4096, 4096), ".png");
        return AssetBundle.LoadFromMemory(writer.ToBytes(), key)!;
    }

    /// <summary>
    /// 4097 × 4096 is one column over the limit. 100000 × 1 has few pixels but one side that is too
    /// long, so the sides are limited and not just the area.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(4097, 4096)]
    [InlineData(100000, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_picture_claiming_more_pixels_than_the_game_uses_is_refused_before_decoding(int w, int h)
    {
        using var kit = new AssetTestKit();
        var png = HeaderOnlyPng(w, h);
        // Taken after the PNG is built, so only the refusals count. The counter only grows, so
        // even a buffer already collected would show.
        long before = GC.GetAllocatedBytesForCurrentThread();

        // Reading the pixels later does not delay the size check: the call itself throws.
        // LoadImage reports the same refusal by returning false, and the bundle by a null asset.
        var refused = Assert.Throws<InvalidDataException>(() => Texture2D.DecodeWhenRead(png, "bomb"));
        var t = new Texture2D(1, 1);
        Assert.False(t.LoadImage(png));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png, "bomb"));
        var writer = new AssetBundleWriter("bombs");
        writer.Add("bomb", BundleAssetKind.Texture, png, ".png");
        var bundle = AssetBundle.LoadFromMemory(writer.ToBytes(), "bombs")!;
        Assert.Null(bundle.LoadAsset("bomb"));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 * 1024 * 1024, "the refusal allocated the picture");
        // A size past what the format's own reader takes is not a picture at all.
        var why = w == int.MaxValue ? "not a PNG" : "4096x4096";
        Assert.Contains("bomb", refused.Message);
        Assert.Contains(why, refused.Message);
        Assert.Contains(kit.Errors, e => e.Contains("bomb", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_whose_chunk_claims_more_bytes_than_the_file_holds_is_refused_before_decoding()
    {
        using var kit = new AssetTestKit();
        var png = HeaderOnlyPng(255, 15);
        // The data chunk (after the 8-byte signature and the 25-byte header chunk) claims 2 GB.
        png[33] = 0x7F;
        png[34] = png[35] = png[36] = 0xFF;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = new Texture2D(1, 1);
        Assert.False(t.LoadImage(png));
        // The claimed 255 × 15 is allowed, so this does not throw as the oversized pictures do.
        // Its pixels still come out at full length, 15300 bytes, and the damage is reported as an
        // error with the name.
        var lazy = Texture2D.DecodeWhenRead(png, "chunky");
        Assert.Equal(255 * 15 * 4, lazy.pixels.Length);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 * 1024 * 1024, "the decoder reserved what the chunk claims");
        Assert.Contains(kit.Errors, e => e.Contains("chunky", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pictures_of_loaded_bundles_are_bounded_together_and_unloading_gives_the_room_back()
    {
        using var kit = new AssetTestKit();
        // Bundles left from elsewhere would take part of the budget. What is still in use
        // afterwards is the level the test must return to.
        AssetBundle.UnloadAllAssetBundles(true);
        long start = AssetBundle.TextureBytesInUse;
        // Each picture is allowed on its own (64 MB decoded); five of them are more than the bundles may take.
        int fits = (int)((AssetBundle.MaxTextureBytes - start) / (4096L * 4096 * 4));
        var bundles = new List<AssetBundle>();
        // The <= opens one bundle more than fits: with room for 4, indices 0 to 4 are opened and
        // loaded[4] must be null.
        for (int i = 0; i <= fits; i++) bundles.Add(BigBundle("big" + i));
        // ToList runs the loads once and in order, so the last bundle is the one that finds no
        // room.
        var loaded = bundles.Select(b => b.LoadAsset<Texture2D>("picture")).ToList();
        Assert.All(loaded.Take(fits), Assert.NotNull);
        Assert.Null(loaded[fits]);
        Assert.Contains(kit.Errors, e => e.Contains("picture", StringComparison.Ordinal) && e.Contains("MB", StringComparison.Ordinal));
        Assert.True(AssetBundle.TextureBytesInUse <= AssetBundle.MaxTextureBytes);

        // Frees one picture's share, just what the next one needs.
        bundles[0].Unload(true);
        var again = BigBundle("big-again");
        Assert.NotNull(again.LoadAsset<Texture2D>("picture"));
        // The first bundle is unloaded a second time here, which must not give its bytes back
        // twice; the final comparison would show it.
        foreach (var b in bundles) b.Unload(true);
        again.Unload(true);
        Assert.Equal(start, AssetBundle.TextureBytesInUse);
    }
}
