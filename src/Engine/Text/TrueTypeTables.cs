/*
 * Looks up glyph indices, advances and outline boxes by reading big-endian fields of a font's byte
 * array on demand, with nothing decoded up front or cached. TryRead walks the table directory, and
 * the private constructor then reads the header values and picks the character map subtables.
 * After that a caller turns a codepoint into an index with GlyphIndex and passes it to
 * TryGetGlyph. Every read after the directory goes through U16, I16 or U32, whose range exception
 * the public methods turn into null, 0 or false.
 */
using System.Buffers.Binary;

namespace Pitwall.Engine.Text;

/// <summary>
/// Reads what layout needs straight from a font file's tables: which glyph a codepoint maps to (cmap formats 4 and
/// 12), its advance (hmtx) and its outline's box (glyf). No glyph is rasterised, so measuring text of a font with tens
/// of thousands of glyphs costs no more than of a small one.
/// </summary>
internal sealed class TrueTypeTables
{
    private readonly byte[] m_Data;
    /// <summary>
    /// Absolute positions in m_Data, like the other table offsets; -1 means no usable subtable of
    /// that format was found.
    /// </summary>
    private readonly int m_Cmap4 = -1, m_Cmap12 = -1;
    private readonly int m_Hmtx, m_Loca, m_Glyf;
    private readonly int m_HMetrics, m_GlyphCount;
    private readonly bool m_LongLoca;

    /// <summary>
    /// Reads here may run past the data and throw; TryRead calls this inside its try block and
    /// answers null then.
    /// </summary>
    private TrueTypeTables(byte[] data, int cmap, int hhea, int hmtx, int maxp, int head, int loca, int glyf)
    {
        m_Data = data;
        m_Hmtx = hmtx;
        m_Loca = loca;
        m_Glyf = glyf;
        UnitsPerEm = U16(head + 18);
        m_LongLoca = I16(head + 50) != 0;
        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        m_HMetrics = U16(hhea + 34);
        m_GlyphCount = U16(maxp + 4);
        int subtables = U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            // Encoding records are 8 bytes each after a 4-byte header, and their offsets count
            // from the start of cmap, not of the file.
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int offset = cmap + (int)U32(rec + 4);
            if (offset + 4 > data.Length)
                continue;
            int format = U16(offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            // The first Unicode subtable of each format wins; later ones are ignored.
            if (format == 12 && m_Cmap12 < 0)
                m_Cmap12 = offset;
            else if (format == 4 && m_Cmap4 < 0)
                m_Cmap4 = offset;
        }
    }

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>The tables of a TrueType-outline font; null when the file is not one (or is damaged).</summary>
    public static TrueTypeTables? TryRead(byte[] data)
    {
        try
        {
            if (data.Length < 12)
                return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            int cmap = -1, hhea = -1, hmtx = -1, maxp = -1, head = -1, loca = -1, glyf = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                if (rec + 16 > data.Length)
                    return null;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                switch (System.Text.Encoding.ASCII.GetString(data, rec, 4))
                {
                    case "cmap": cmap = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "maxp": maxp = offset; break;
                    case "head": head = offset; break;
                    case "loca": loca = offset; break;
                    case "glyf": glyf = offset; break;
                }
            }
            if (cmap < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || head < 0 || loca < 0 || glyf < 0)
                return null;
            var t = new TrueTypeTables(data, cmap, hhea, hmtx, maxp, head, loca, glyf);
            // A zero em size could not scale anything, and without a character map no codepoint
            // could be found.
            return t.UnitsPerEm > 0 && (t.m_Cmap4 >= 0 || t.m_Cmap12 >= 0) ? t : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The glyph index of a codepoint; 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        try
        {
            // Format 12 alone decides when present: a miss there is final and does not fall back
            // to format 4, which only covers codepoints up to 0xFFFF.
            if (m_Cmap12 >= 0)
                return Format12(codepoint);
            return codepoint <= 0xFFFF ? Format4(codepoint) : 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>Advance width and outline box (xMin, yMin, xMax, yMax) in font units; false for an index out of range.</summary>
    public bool TryGetGlyph(int glyph, out int advance, out int xMin, out int yMin, out int xMax, out int yMax)
    {
        advance = xMin = yMin = xMax = yMax = 0;
        // Index 0 is the missing glyph, so it is refused too. With no metrics the Math.Min below
        // would give -1 and read before the table.
        if (glyph <= 0 || glyph >= m_GlyphCount || m_HMetrics == 0)
            return false;
        try
        {
            // Glyphs past the last full record share its advance: with 3 records, glyph 10 reads
            // record 2, at byte 8.
            advance = U16(m_Hmtx + 4 * Math.Min(glyph, m_HMetrics - 1));
            // Short entries store half the byte offset, hence the doubling. A glyph's outline ends
            // where the next one starts, so entry glyph + 1 is read as well.
            int start = m_LongLoca ? (int)U32(m_Loca + glyph * 4) : U16(m_Loca + glyph * 2) * 2;
            int end = m_LongLoca ? (int)U32(m_Loca + (glyph + 1) * 4) : U16(m_Loca + (glyph + 1) * 2) * 2;
            // An empty outline (a space) has no box.
            if (end > start)
            {
                int g = m_Glyf + start;
                xMin = I16(g + 2);
                yMin = I16(g + 4);
                xMax = I16(g + 6);
                yMax = I16(g + 8);
            }
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// Binary search over 12-byte groups (start, end, first glyph), which must be sorted by
    /// codepoint. A group 100 to 110 with first glyph 50 maps codepoint 103 to 53.
    /// </summary>
    private int Format12(int c)
    {
        int groups = (int)U32(m_Cmap12 + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = m_Cmap12 + 16 + mid * 12;
            uint start = U32(g), end = U32(g + 4);
            if ((uint)c < start)
                hi = mid - 1;
            else if ((uint)c > end)
                lo = mid + 1;
            else
                return (int)(U32(g + 8) + ((uint)c - start));
        }
        return 0;
    }

    private int Format4(int c)
    {
        // Twice the segment count, which is also the byte length of each of the four parallel
        // arrays that follow.
        int segX2 = U16(m_Cmap4 + 6);
        int ends = m_Cmap4 + 14;
        // The extra 2 skips a padding word between the end and start arrays.
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + mid * 2);
            int start = U16(starts + mid * 2);
            if (c > end)
            {
                lo = mid + 1;
                continue;
            }
            if (c < start)
            {
                hi = mid - 1;
                continue;
            }
            int delta = I16(deltas + mid * 2);
            int rangeOffset = U16(ranges + mid * 2);
            // The sum wraps at 16 bits: 0x41 with delta -29 gives 36, and a negative sum comes
            // round to a high index.
            if (rangeOffset == 0)
                return (c + delta) & 0xFFFF;
            // The range offset counts bytes from its own entry's position, so that position is
            // part of the address. A stored 0 stays 0, without the delta, to keep meaning missing.
            int glyph = U16(ranges + mid * 2 + rangeOffset + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// AsSpan checks both ends, so a bad position throws ArgumentOutOfRangeException, the only
    /// exception type the callers catch.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(at, 2));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(m_Data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(m_Data.AsSpan(at, 4));
}
