/*
 * Parses raw big-endian font bytes into the set of Unicode codepoints that lead to a non-zero
 * glyph index, glyph 0 being the font's "missing character" shape. ReadCodepoints finds the 'cmap'
 * table, then passes each Unicode subtable to the reader for its format, and both readers add to
 * one shared set, so the result is the union of the subtables. Reads past the end of the data
 * throw out of the span calls and end the whole scan, not just the current subtable.
 */
using System.Buffers.Binary;

namespace Bombard.Engine.Ui;

/// <summary>Reads which characters a TrueType/OpenType font maps to glyphs (its 'cmap' table, formats 4 and 12).</summary>
public static class TrueTypeCmap
{
    /// <summary>Every codepoint the font has a real glyph for; empty when the data is not a readable font.</summary>
    public static HashSet<int> ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        try
        {
            if (font.Length < 12) return result;
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
            int cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                // Table records of 16 bytes follow the 12-byte header: the tag comes first, the
                // table's offset from the start of the font at byte 8.
                var rec = font.Slice(12 + i * 16, 16);
                if (rec[0] == 'c' && rec[1] == 'm' && rec[2] == 'a' && rec[3] == 'p')
                {
                    cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                    break;
                }
            }
            if (cmap < 0) return result;
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
            for (int i = 0; i < subtables; i++)
            {
                var rec = font.Slice(cmap + 4 + i * 8, 8);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                // Only Unicode subtables pass (platform 0, or Windows encodings 1 and 10); codes
                // in others, such as Mac Roman, are not codepoints.
                if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                int format = BinaryPrimitives.ReadUInt16BigEndian(font[off..]);
                if (format == 4) ReadFormat4(font, off, result);
                else if (format == 12) ReadFormat12(font, off, result);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A truncated table: keep what was read.
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int off, HashSet<int> into)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(off + 6)..]);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes. With off 0 and segX2 4 they start at 14, 20, 24 and 28.
        int ends = off + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(f[rangeAt..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range counts bytes from its own position: rangeAt 28, range 4 and
                    // the third character of the segment give 28 + 4 + 4 = 36.
                    int at = rangeAt + range + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int off, HashSet<int> into)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(f[(off + 12)..]);
        for (long g = 0; g < groups; g++)
        {
            var rec = f.Slice(off + 16 + (int)g * 12, 12);
            long start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            long end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // Long arithmetic keeps 32-bit values from wrapping, and the cap at the last Unicode
            // codepoint bounds the loop when a group's end is huge.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }
}
