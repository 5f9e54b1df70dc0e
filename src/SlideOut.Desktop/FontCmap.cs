/*
 * Parses a font's character map once into a list of code point ranges, then answers whether a
 * character maps to a nonzero glyph. Read finds the cmap table, picks one Unicode subtable and
 * passes it to the reader for its format, which fills the ranges. Has searches them in file order
 * and, for some format 4 segments, goes back to the font bytes for the glyph number.
 */
using System.Buffers.Binary;

namespace SlideOut.Desktop;

/// <summary>
/// Which characters a TrueType/OpenType font has, read from its character map (formats 4 and 12), so each
/// glyph can be drawn from the first font that really has it.
/// </summary>
internal sealed class FontCmap
{
    /// <summary>
    /// Mode is 0 for a format 12 group, 1 for a format 4 segment resolved by its delta alone, and 2
    /// for one that looks glyphs up in the file. In format 12, delta holds the group's first glyph
    /// number; rangeOffsetPos is an absolute position in _data, read only in mode 2.
    /// </summary>
    private readonly List<(int first, int last, int mode, int delta, int rangeOffsetPos)> _ranges = new();
    private readonly byte[] _data;
    private readonly bool _format12;

    private FontCmap(byte[] data, bool format12)
    {
        _data = data;
        _format12 = format12;
    }

    /// <summary>The character map of a font file's bytes, or null when it has no usable Unicode table.</summary>
    public static FontCmap? Read(byte[] data)
    {
        // Slicing or reading past the end of the bytes throws ArgumentOutOfRangeException, so a
        // truncated font comes back as null.
        try
        {
            var span = data.AsSpan();
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                if (span.Slice(rec, 4).SequenceEqual("cmap"u8))
                {
                    cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
                    break;
                }
            }
            if (cmap < 0) return null;
            int n = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
            int best4 = -1, best12 = -1;
            for (int i = 0; i < n; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(span[rec..]);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 2)..]);
                // Subtable offsets count from the start of the cmap table, not of the file.
                int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                int format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
                // Format 12 is preferred because it can hold characters above U+FFFF, which format
                // 4's 16-bit codes cannot.
                if (format == 12) best12 = offset;
                else if (format == 4 && best4 < 0) best4 = offset;
            }
            if (best12 >= 0) return ReadFormat12(data, best12);
            if (best4 >= 0) return ReadFormat4(data, best4);
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static FontCmap ReadFormat12(byte[] data, int at)
    {
        var map = new FontCmap(data, true);
        var span = data.AsSpan();
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            int rec = at + 16 + g * 12;
            int first = (int)BinaryPrimitives.ReadUInt32BigEndian(span[rec..]);
            int last = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            map._ranges.Add((first, last, 0, glyph, 0));
        }
        return map;
    }

    private static FontCmap ReadFormat4(byte[] data, int at)
    {
        var map = new FontCmap(data, false);
        var span = data.AsSpan();
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(span[(at + 6)..]);
        // Four parallel arrays follow the header, with 2 padding bytes after the end codes: for
        // segX2 = 8 they start at 14, 24, 32 and 40 from the subtable.
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int last = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
            int first = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
            int rangeOffsetPos = offsets + s * 2;
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(span[rangeOffsetPos..]);
            if (first == 0xFFFF) continue;
            map._ranges.Add((first, last, rangeOffset == 0 ? 1 : 2, delta, rangeOffsetPos));
        }
        return map;
    }

    /// <summary>True when the font maps <paramref name="codepoint"/> to a real glyph (not the missing-glyph box).</summary>
    public bool Has(int codepoint)
    {
        foreach (var (first, last, mode, delta, pos) in _ranges)
        {
            if (codepoint < first || codepoint > last) continue;
            if (_format12) return delta + (codepoint - first) != 0;
            // Glyph numbers wrap at 16 bits: character 65 with delta -29 gives glyph 36, and with
            // delta -65 gives 0, which is missing.
            if (mode == 1) return ((codepoint + delta) & 0xFFFF) != 0;
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(pos));
            // The range offset counts from its own position: pos 100, offset 8 and the fourth
            // character of the segment give 100 + 8 + 6 = 114.
            int glyphPos = pos + rangeOffset + (codepoint - first) * 2;
            if (glyphPos + 2 > _data.Length) return false;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(glyphPos));
            return glyph != 0;
        }
        return false;
    }
}
