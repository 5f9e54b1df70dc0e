using System.Buffers.Binary;

namespace SlideOut.Desktop;

/// <summary>
/// Reads one face of a font file as a stand-alone font: a plain file as it is; a collection's face rebuilt as a
/// file of its own (its table directory and the tables it names, offsets made relative to the new file), because
/// raylib's rasterizer reads only the first face of a buffer. Only the face's tables are read from disk.
/// </summary>
internal static class SfntFace
{
    /// <summary>Largest font file or face read (the biggest CJK faces are about 20 MB).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const int MaxTables = 64;

    /// <summary>The face's bytes on the pinned heap (raylib may keep their address), or null when it is no usable font.</summary>
    public static byte[]? Read(FontFace face)
    {
        using var file = new FileStream(face.Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        long length = file.Length;
        if (length < 12 || length > MaxBytes && !face.InCollection) return null;
        Span<byte> head = stackalloc byte[12];
        file.ReadExactly(head);
        if (!head[..4].SequenceEqual("ttcf"u8))
        {
            if (face.Index != 0) return null;
            var whole = GC.AllocateUninitializedArray<byte>((int)length, pinned: true);
            file.Position = 0;
            file.ReadExactly(whole);
            return whole;
        }
        uint count = BinaryPrimitives.ReadUInt32BigEndian(head[8..]);
        if (face.Index < 0 || face.Index >= count) return null;
        file.Position = 12 + 4L * face.Index;
        Span<byte> at = stackalloc byte[4];
        file.ReadExactly(at);
        long dirAt = BinaryPrimitives.ReadUInt32BigEndian(at);
        if (dirAt + 12 > length) return null;
        file.Position = dirAt;
        file.ReadExactly(head);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        if (tables == 0 || tables > MaxTables) return null;
        var records = new byte[tables * 16];
        file.ReadExactly(records);
        long total = 12 + records.Length;
        for (int t = 0; t < tables; t++)
        {
            long offset = BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(t * 16 + 8));
            long size = BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(t * 16 + 12));
            if (offset + size > length) return null;
            total += (size + 3) & ~3L;
        }
        if (total > MaxBytes) return null;
        var font = GC.AllocateArray<byte>((int)total, pinned: true);
        head.CopyTo(font);
        int pos = 12 + records.Length;
        for (int t = 0; t < tables; t++)
        {
            var rec = records.AsSpan(t * 16, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int size = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            file.Position = offset;
            file.ReadExactly(font.AsSpan(pos, size));
            rec.CopyTo(font.AsSpan(12 + t * 16));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + t * 16 + 8), (uint)pos);
            pos += (size + 3) & ~3;
        }
        return font;
    }
}
