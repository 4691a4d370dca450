/*
 * Reads metrics out of a font's big-endian tables and answers advance and glyph queries in font
 * units, which Font scales by size / UnitsPerEm. The constructor locates the tables, lets FindCmap
 * choose a character map, and only then fills the arrays for code points below FastRange, because
 * that fill already runs GlyphIndex and AdvanceOfGlyph. Later queries in that range read the
 * arrays; others go through Slow, which works out each code point once and remembers it.
 */
using System.Buffers.Binary;

namespace Spotters.Engine.Typography;

/// <summary>
/// The metrics of a TrueType font read from its tables (head, hhea, maxp, hmtx, cmap formats 4 and 12), so text is
/// laid out identically with or without a window. Glyph shapes are left to the renderer.
/// </summary>
public sealed class FontFace
{
    private const int FastRange = 0x250;

    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    /// <summary>
    /// Stays -1 when FindCmap accepts no subtable; GlyphIndex then reports glyph 0, the missing
    /// glyph, for every code point.
    /// </summary>
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly float[] _fastAdvance = new float[FastRange];
    private readonly bool[] _fastHas = new bool[FastRange];
    /// <summary>
    /// Filled by queries, one entry per distinct code point outside the fast range, missing ones
    /// included.
    /// </summary>
    private readonly Dictionary<int, (float Advance, bool Has)> _slow = [];

    public FontFace(byte[] data)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        if (data.Length < 12)
            throw new InvalidDataException("Not a TrueType font: too short");
        var numTables = U16(4);
        // -1 marks a table not met in the directory; if a tag repeats, the last record wins.
        int head = -1, hhea = -1, cmap = -1;
        _hmtx = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at 12 + 32 = 44,
            // with its tag first and its table offset 8 bytes in.
            var rec = 12 + (i * 16);
            if (rec + 16 > data.Length)
                throw new InvalidDataException("Not a TrueType font: table directory cut short");
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)U32(rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": _hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || _hmtx < 0 || cmap < 0)
            throw new InvalidDataException("Not a TrueType font: head, hhea, hmtx or cmap missing");
        UnitsPerEm = U16(head + 18);
        // Font divides by this value, so zero is refused here.
        if (UnitsPerEm == 0)
            throw new InvalidDataException("Font has zero units per em");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        (_cmapSubtable, _cmapFormat) = FindCmap(cmap);

        for (var cp = 0; cp < FastRange; cp++)
        {
            var g = GlyphIndex(cp);
            _fastHas[cp] = g != 0;
            _fastAdvance[cp] = AdvanceOfGlyph(g);
        }
    }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// The caller's own array, not a copy; changing it would leave the cached advances out of step
    /// with later lookups.
    /// </summary>
    public byte[] Data => _data;

    /// <summary>The advance of a code point in font units; a missing glyph uses the font's notdef advance.</summary>
    public float AdvanceUnits(int codepoint)
    {
        // The cast turns a negative code point into a huge number, so one comparison sends both
        // out-of-range ends to Slow.
        if ((uint)codepoint < FastRange)
            return _fastAdvance[codepoint];
        return Slow(codepoint).Advance;
    }

    public bool HasGlyph(int codepoint) => (uint)codepoint < FastRange ? _fastHas[codepoint] : Slow(codepoint).Has;

    public int GlyphIndex(int codepoint)
    {
        if (_cmapSubtable < 0)
            return 0;
        return _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
    }

    private (float Advance, bool Has) Slow(int codepoint)
    {
        if (_slow.TryGetValue(codepoint, out var v))
            return v;
        var g = GlyphIndex(codepoint);
        v = (AdvanceOfGlyph(g), g != 0);
        _slow[codepoint] = v;
        return v;
    }

    private float AdvanceOfGlyph(int glyph)
    {
        if (_numberOfHMetrics == 0)
            return UnitsPerEm / 2f;
        // Glyphs past the last full record share its advance: with 3 records, glyph 10 reads
        // record 2, at _hmtx + 8.
        var index = Math.Min(glyph, _numberOfHMetrics - 1);
        var at = _hmtx + (index * 4);
        return at + 2 <= _data.Length ? U16(at) : UnitsPerEm / 2f;
    }

    private (int Offset, int Format) FindCmap(int cmap)
    {
        var count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestScore = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (i * 8);
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > _data.Length)
                continue;
            var format = U16(sub);
            // Format 12 outranks format 4 because it also reaches code points above 0xFFFF; on
            // equal scores the earlier record stays.
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore)
            {
                bestScore = score;
                best = sub;
                bestFormat = format;
            }
        }

        return (best, bestFormat);
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF)
            return 0;
        var t = _cmapSubtable;
        var segX2 = U16(t + 6);
        var ends = t + 14;
        // The extra 2 bytes skip a padding word between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = (segX2 / 2) - 1;
        // Segments are sorted by end code; a code point in a gap between segments empties the
        // search range and gives 0.
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var end = U16(ends + (mid * 2));
            if (end < c)
            {
                lo = mid + 1;
                continue;
            }

            var start = U16(starts + (mid * 2));
            if (start > c)
            {
                hi = mid - 1;
                continue;
            }

            var delta = I16(deltas + (mid * 2));
            var rangeAt = ranges + (mid * 2);
            var range = U16(rangeAt);
            // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
            if (range == 0)
                return (c + delta) & 0xFFFF;
            // The range value is a byte distance from its own position: for range 8 and the third
            // code of a segment, the glyph is at rangeAt + 8 + 4.
            var at = rangeAt + range + (2 * (c - start));
            if (at + 2 > _data.Length)
                return 0;
            var g = U16(at);
            // A stored 0 means missing, so the delta must not be added to it.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }

        return 0;
    }

    private int Format12(int c)
    {
        var t = _cmapSubtable;
        var groups = (int)U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = t + 16 + (mid * 12);
            var start = (int)U32(g);
            var end = (int)U32(g + 4);
            // Groups are sorted and map runs of codes to runs of glyphs: if a group starts at
            // 0x1F600 with glyph 500, 0x1F602 gives 502.
            if (c < start)
                hi = mid - 1;
            else if (c > end)
                lo = mid + 1;
            else
                return (int)U32(g + 8) + (c - start);
        }

        return 0;
    }

    /// <summary>
    /// AsSpan throws when the bytes asked for lie outside the file.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
