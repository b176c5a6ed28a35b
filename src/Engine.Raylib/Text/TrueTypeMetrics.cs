/*
 * Reads the few big-endian tables needed to measure text and keeps only the results, not the font
 * bytes. Load hands the file's bytes to Parse, which locates the tables, takes the units per em
 * that scale the other values, then walks the character map segment by segment to fill a
 * dictionary from codepoint to advance. FindUnicodeSubtable picks the map to walk. Instances are
 * only made at the end of a successful Parse, after which lookups just query the dictionary.
 */
using System.Buffers.Binary;

namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// Horizontal metrics of a TrueType font read straight from its tables (head, hhea, hmtx, cmap
/// format 4): advance widths, ascender, descender and line gap, all in ems. Needs no window, so text
/// is laid out the same with and without one.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, float> advances = new();

    public float Ascender { get; }

    /// <summary>Below the baseline, as a positive number of ems.</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Advance of a character missing from the font (its '?').</summary>
    public float MissingAdvance { get; }

    private TrueTypeMetrics(float ascender, float descender, float lineGap, Dictionary<int, float> advances)
    {
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        // A font without '?' falls back to 0.6 em, so Advance has a width for any codepoint.
        MissingAdvance = advances.TryGetValue('?', out var q) ? q : 0.6f;
    }

    /// <summary>Advance of a character in ems.</summary>
    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : MissingAdvance;

    public bool HasGlyph(int codepoint) => advances.ContainsKey(codepoint);

    /// <exception cref="InvalidDataException">The file is not a TrueType font this reader understands.</exception>
    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeMetrics Parse(byte[] data)
    {
        try
        {
            var f = data.AsSpan();
            int numTables = U16(f, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                // Records of 16 bytes follow a 12-byte header, with the tag first and the table's
                // offset 8 bytes in: record 2 starts at 44 and its offset is at 52.
                int rec = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(f.Slice(rec, 4));
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 8)..]);
                switch (tag)
                {
                    case "head": head = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }
            // An offset left at -1 would not fail by itself: head + 18 would be 17 and read
            // unrelated bytes.
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a table the metrics need is missing");
            float upem = U16(f, head + 18);
            if (upem <= 0) throw new InvalidDataException("no units per em");
            // The file stores the descender as negative below the baseline, hence the sign flip:
            // -512 at 2048 units per em gives 0.25.
            float asc = S16(f, hhea + 4) / upem, desc = -S16(f, hhea + 6) / upem, gap = S16(f, hhea + 8) / upem;
            int hMetrics = U16(f, hhea + 34);
            if (hMetrics <= 0) throw new InvalidDataException("no horizontal metrics");

            // Glyphs past the last 4-byte entry share its advance: with 3 entries, glyph 10 reads
            // entry 2, at hmtx + 8.
            static float GlyphAdvance(ReadOnlySpan<byte> f, int hmtx, int hMetrics, float upem, int glyph) =>
                U16(f, hmtx + 4 * Math.Min(glyph, hMetrics - 1)) / upem;

            var map = new Dictionary<int, float>();
            int sub = FindUnicodeSubtable(f, cmap);
            int segX2 = U16(f, sub + 6);
            // Four parallel arrays, with 2 padding bytes after the first. For two segments segX2
            // is 4, so they start at sub + 14, 20, 24 and 28.
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
                int delta = S16(f, deltas + 2 * s);
                int roAt = rangeOffsets + 2 * s, ro = U16(f, roAt);
                // 0xFFFF only closes the segment list and is not mapped.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: character 65 with delta -29 is glyph 36.
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts bytes from its own position in the file, not
                        // from the subtable's start.
                        int g = U16(f, roAt + ro + 2 * (c - start));
                        glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                    }
                    // Glyph 0 means missing; leaving it out makes HasGlyph false and Advance use
                    // MissingAdvance.
                    if (glyph != 0) map[c] = GlyphAdvance(f, hmtx, hMetrics, upem, glyph);
                }
            }
            return new TrueTypeMetrics(asc, desc, gap, map);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Reads are not bounds-checked one by one; a slice or read past the end throws and
            // lands here.
            throw new InvalidDataException("the font file is cut short");
        }
    }

    /// <summary>The format-4 subtable for Unicode (platform 3 encoding 1, or platform 0).</summary>
    private static int FindUnicodeSubtable(ReadOnlySpan<byte> f, int cmap)
    {
        int n = U16(f, cmap + 2);
        int found = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 4)..]);
            if (U16(f, at) != 4) continue;
            // Platform 3 wins at once, while a platform 0 match is only remembered, the last one
            // found being used if the loop ends.
            if (platform == 3 && encoding == 1) return at;
            if (platform == 0) found = at;
        }
        return found >= 0 ? found : throw new InvalidDataException("no Unicode character map of format 4");
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
    private static int S16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f[at..]);
}
