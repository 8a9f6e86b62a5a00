/*
 * Tests the lookup from character code to glyph index in a font's cmap table, on a shipped font
 * and on fonts assembled byte by byte. For the latter a test writes one subtable as big-endian
 * numbers, wraps it in a minimal font file and hands that to the reader. Offsets and lengths are
 * written by hand, so a change to the layout must be carried into them.
 */
using Zorbalex.Game.Content.Checker;
using Zorbalex.Platform;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Tests.Game.Content.Checker;

public class TrueTypeCmapTests
{
    /// <summary>
    /// The font is read on first use and the parsed table is then shared by the tests that need it.
    /// </summary>
    private static readonly Lazy<TrueTypeCmap> Andika = new(() =>
    {
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");
        return TrueTypeCmap.ReadFile(Path.Combine(root, "en", "Fonts", "Andika-Regular.ttf"));
    });

    [Theory]
    [InlineData(0x61, true)] // a
    [InlineData(0x5A, true)] // Z
    [InlineData(0xE9, true)] // é
    [InlineData(0x6C34, false)] // a CJK character
    [InlineData(0x1F600, false)] // an emoji, beyond the basic plane
    public void The_pack_font_has_latin_letters_and_lacks_other_scripts(int codePoint, bool expected)
    {
        Assert.Equal(expected, Andika.Value.HasGlyph(codePoint));
    }

    [Fact]
    public void Missing_lists_each_undrawable_character_once()
    {
        // The repeated character is listed once, in order of first appearance. The emoji is two
        // UTF-16 units but must come back as one string.
        Assert.Equal(new[] { "水", "😀" }, Andika.Value.Missing("a水b水😀"));
        Assert.Empty(Andika.Value.Missing("quack"));
    }

    [Fact]
    public void A_format_4_table_maps_by_delta_and_by_glyph_array()
    {
        // segments: A-C by delta to glyphs 10-12; a-b through the glyph array [20, 0]; the closing 0xFFFF segment
        ushort[] ends = { 0x43, 0x62, 0xFFFF }, starts = { 0x41, 0x61, 0xFFFF };
        // Deltas add modulo 65536: 10 - 0x41 is stored as 65481, and 0x41 + 65481 wraps to 10. A
        // range offset counts bytes from its own place, so the 4 in the second entry skips itself
        // and the third entry and lands on the 20.
        ushort[] deltas = { unchecked((ushort)(10 - 0x41)), 0, 1 }, ranges = { 0, 4, 0 };
        var t = new List<byte>();
        // The 6 is twice the segment count, which gives the size of the four arrays.
        U16(t, 4); U16(t, 0); U16(t, 0); U16(t, 6); U16(t, 4); U16(t, 1); U16(t, 2);
        foreach (var e in ends) U16(t, e);
        // Padding that the format puts between the end and start codes; without it the later
        // arrays would shift by two bytes.
        U16(t, 0);
        foreach (var s in starts) U16(t, s);
        foreach (var d in deltas) U16(t, d);
        foreach (var r in ranges) U16(t, r);
        U16(t, 20); U16(t, 0);
        var cmap = TrueTypeCmap.Read(Font(3, 1, t));

        Assert.Equal(new[] { 10, 11, 12, 20, 0, 0, 0 }, new[] { 'A', 'B', 'C', 'a', 'b', 'D', '`' }.Select(c => cmap.GlyphIndex(c)));
    }

    [Fact]
    public void A_format_12_table_reaches_beyond_the_basic_plane()
    {
        var t = new List<byte>();
        U16(t, 12); U16(t, 0); U32(t, 28); U32(t, 0); U32(t, 1);
        // One group of first code, last code and first glyph: 0x1F601 lies one past the first, so
        // it gets glyph 5 + 1 = 6.
        U32(t, 0x1F600); U32(t, 0x1F602); U32(t, 5);
        var cmap = TrueTypeCmap.Read(Font(3, 10, t));

        Assert.Equal(new[] { 5, 6, 7, 0, 0 }, new[] { 0x1F600, 0x1F601, 0x1F602, 0x1F603, 0x41 }.Select(cmap.GlyphIndex));
    }

    [Fact]
    public void A_file_that_is_no_font_or_is_cut_short_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Read("not a font at all"u8.ToArray()));
        var andika = File.ReadAllBytes(Path.Combine(ContentLoader.FindContentRoot()!, "en", "Fonts", "Andika-Regular.ttf"));
        // These 200 bytes begin like a real font, so the refusal must come from the data running
        // out.
        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Read(andika[..200]));
    }

    /// <summary>A font file with one table, 'cmap', holding one subtable for the given platform and encoding.</summary>
    private static byte[] Font(int platform, int encoding, List<byte> subtable)
    {
        var f = new List<byte>();
        U32(f, 0x00010000); U16(f, 1); U16(f, 16); U16(f, 0); U16(f, 0);
        // The table starts at 28, after the 12-byte file header and this 16-byte record. Its
        // length adds 12 for the cmap header (4) and encoding record (8), which is also the
        // subtable's offset below.
        f.AddRange("cmap"u8.ToArray()); U32(f, 0); U32(f, 28); U32(f, (uint)(12 + subtable.Count));
        U16(f, 0); U16(f, 1); U16(f, (ushort)platform); U16(f, (ushort)encoding); U32(f, 12);
        f.AddRange(subtable);
        return f.ToArray();
    }

    private static void U16(List<byte> b, ushort v)
    {
        b.Add((byte)(v >> 8));
        b.Add((byte)v);
    }

    private static void U32(List<byte> b, uint v)
    {
        U16(b, (ushort)(v >> 16));
        U16(b, (ushort)v);
    }
}
