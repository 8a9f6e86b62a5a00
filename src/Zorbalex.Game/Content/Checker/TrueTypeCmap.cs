namespace Zorbalex.Game.Content.Checker;

/// <summary>
/// The character-to-glyph map of a TrueType or OpenType font file: its Unicode 'cmap' subtables of format 4
/// (the basic plane in segments) and format 12 (every plane in groups). Enough to tell whether a font can draw a character.
/// </summary>
public sealed class TrueTypeCmap
{
    private readonly List<Format4> _segmentTables = new();
    private readonly List<(uint Start, uint End, uint Glyph)> _groups = new();

    private TrueTypeCmap() { }

    /// <summary>Reads the font file at <paramref name="path"/>. Throws <see cref="InvalidDataException"/> when it is no usable font.</summary>
    public static TrueTypeCmap ReadFile(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Reads a font from its bytes. Throws <see cref="InvalidDataException"/> when it is no usable font.</summary>
    public static TrueTypeCmap Read(byte[] font)
    {
        var r = new Reader(font);
        var version = r.U32(0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException("not a TrueType or OpenType font");
        var tables = r.U16(4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            if (r.U32(record) == 0x636D6170 /* cmap */)
            {
                cmap = checked((int)r.U32(record + 8));
                break;
            }
        }
        if (cmap < 0) throw new InvalidDataException("the font has no 'cmap' table");

        var result = new TrueTypeCmap();
        var subtables = r.U16(cmap + 2);
        var seen = new HashSet<int>();
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = r.U16(record);
            var encoding = r.U16(record + 2);
            var offset = cmap + checked((int)r.U32(record + 4));
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || !seen.Add(offset)) continue;
            switch (r.U16(offset))
            {
                case 4:
                    result._segmentTables.Add(Format4.Parse(r, offset));
                    break;
                case 12:
                    ParseFormat12(r, offset, result._groups);
                    break;
            }
        }
        if (result._segmentTables.Count == 0 && result._groups.Count == 0)
            throw new InvalidDataException("the font has no Unicode 'cmap' subtable of format 4 or 12");
        return result;
    }

    /// <summary>The glyph index of a character (a Unicode code point); 0, the missing-glyph box, when the font has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (codePoint < 0) return 0;
        var c = (uint)codePoint;
        foreach (var (start, end, glyph) in _groups)
            if (c >= start && c <= end)
                return (int)(glyph + (c - start));
        if (c <= 0xFFFF)
            foreach (var t in _segmentTables)
            {
                var g = t.Lookup((int)c);
                if (g != 0) return g;
            }
        return 0;
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>The characters of <paramref name="text"/> the font cannot draw, each once, in order of first use.</summary>
    public List<string> Missing(string text)
    {
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune) || HasGlyph(rune.Value)) continue;
            var s = rune.ToString();
            if (!missing.Contains(s)) missing.Add(s);
        }
        return missing;
    }

    private static void ParseFormat12(Reader r, int offset, List<(uint, uint, uint)> into)
    {
        var groups = r.U32(offset + 12);
        if (groups > (uint)(r.Length / 12)) throw new InvalidDataException("the 'cmap' format 12 subtable is cut short");
        for (var i = 0; i < (int)groups; i++)
        {
            var g = offset + 16 + 12 * i;
            into.Add((r.U32(g), r.U32(g + 4), r.U32(g + 8)));
        }
    }

    /// <summary>A format 4 subtable: segments of the basic plane with a delta or an index into the glyph array.</summary>
    private sealed class Format4
    {
        private Reader _r;
        private int _segments;
        private int _ends, _starts, _deltas, _rangeOffsets;

        public static Format4 Parse(Reader r, int offset)
        {
            var t = new Format4 { _r = r, _segments = r.U16(offset + 6) / 2 };
            t._ends = offset + 14;
            t._starts = t._ends + 2 * t._segments + 2;
            t._deltas = t._starts + 2 * t._segments;
            t._rangeOffsets = t._deltas + 2 * t._segments;
            r.Check(t._rangeOffsets + 2 * t._segments);
            return t;
        }

        public int Lookup(int c)
        {
            // Segments are sorted by end code; the first whose end is not below c is the only candidate.
            int lo = 0, hi = _segments - 1, found = -1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (_r.U16(_ends + 2 * mid) >= c)
                {
                    found = mid;
                    hi = mid - 1;
                }
                else
                {
                    lo = mid + 1;
                }
            }
            if (found < 0) return 0;
            var start = _r.U16(_starts + 2 * found);
            if (c < start) return 0;
            var delta = _r.U16(_deltas + 2 * found);
            var rangeAt = _rangeOffsets + 2 * found;
            var range = _r.U16(rangeAt);
            if (range == 0) return (c + delta) & 0xFFFF;
            var glyphAt = rangeAt + range + 2 * (c - start);
            if (glyphAt + 2 > _r.Length) return 0;
            var g = _r.U16(glyphAt);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
    }

    /// <summary>Big-endian reads with bounds checks.</summary>
    private readonly struct Reader
    {
        private readonly byte[] _b;

        public Reader(byte[] b) => _b = b;

        public int Length => _b.Length;

        public void Check(int end)
        {
            if (end < 0 || end > _b.Length) throw new InvalidDataException("the font file is cut short");
        }

        public int U16(int at)
        {
            Check(at + 2);
            return (_b[at] << 8) | _b[at + 1];
        }

        public uint U32(int at)
        {
            Check(at + 4);
            return ((uint)_b[at] << 24) | ((uint)_b[at + 1] << 16) | ((uint)_b[at + 2] << 8) | _b[at + 3];
        }
    }
}
