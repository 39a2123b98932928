/*
 * Checks how font bytes are read: which characters a font covers, how one font is lifted out of a
 * collection, and which inputs are refused. The fonts are built in memory by FontFileBuilder, so
 * the expected characters and counts follow from the segments and groups given here. Latin and
 * Chinese are shared by the tests and must not be written to.
 */
using static Desktop.Tests.FontFileBuilder;

namespace Desktop.Tests;

public class TrueTypeFontTests
{
    private static readonly byte[] Latin = Font([new Segment('A', 'Z'), new Segment('a', 'z')]);

    // 中 and 文 have glyphs; 丮 (between them in the segment) maps to glyph 0, which means "no glyph".
    private static readonly byte[] Chinese = Font(
        [new Segment('0', '9'), new Segment(0x4E2D, 0x4E2F, Glyphs: [5, 0, 7])],
        fillerLength: 50);

    [Fact]
    public void The_basic_map_gives_exactly_the_characters_with_glyphs()
    {
        CodepointSet coverage = TrueTypeFont.ReadCoverage(Chinese);
        Assert.True(coverage.Contains('0'));
        Assert.True(coverage.Contains('9'));
        Assert.True(coverage.Contains(0x4E2D));
        Assert.False(coverage.Contains(0x4E2E));
        Assert.True(coverage.Contains(0x4E2F));
        Assert.False(coverage.Contains('A'));
        // In the segment table of a TrueType basic map 0xFFFF closes the list, so it must not
        // count as a character.
        Assert.False(coverage.Contains(0xFFFF));
        // Ten digits plus the two characters with glyphs 5 and 7.
        Assert.Equal(12, coverage.Count);
    }

    [Fact]
    public void The_full_map_is_preferred_for_characters_beyond_the_basic_plane()
    {
        byte[] font = Font([new Segment('A', 'C')], [new Group('A', 'Z'), new Group(0x20000, 0x20002)]);
        CodepointSet coverage = TrueTypeFont.ReadCoverage(font);
        Assert.True(coverage.Contains('Z'));
        Assert.True(coverage.Contains(0x20001));
        Assert.False(coverage.Contains(0x20003));
        // 26 letters and 3 characters from 0x20000 on; A to C lie in both maps and count once.
        Assert.Equal(29, coverage.Count);
    }

    [Fact]
    public void A_font_of_a_collection_becomes_a_file_of_its_own()
    {
        byte[] collection = Collection(Latin, Chinese);
        Assert.True(TrueTypeFont.IsCollection(collection));
        Assert.Equal(2, TrueTypeFont.FontCount(collection));

        // Table offsets in a collection count from the start of the collection; in the copy they must count from its own start.
        byte[] second = TrueTypeFont.ExtractFont(collection, 1);
        Assert.False(TrueTypeFont.IsCollection(second));
        Assert.Equal(Chinese, second);
        Assert.Equal(Latin, TrueTypeFont.ExtractFont(collection, 0));
        Assert.True(TrueTypeFont.ReadCoverage(second).Contains(0x4E2D));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_missing_collection_member_is_refused(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeFont.ExtractFont(Collection(Latin, Chinese), index));
    }

    [Fact]
    public void A_single_font_is_its_own_first_member()
    {
        // Same, not Equal: a single font comes back as the very array passed in, so the caller
        // shares it.
        Assert.Same(Latin, TrueTypeFont.ExtractFont(Latin, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeFont.ExtractFont(Latin, 1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(30)]
    [InlineData(60)]
    public void A_cut_file_is_not_a_font(int length)
    {
        // A range of an array is a copy. Length 11 ends one byte short of the 12-byte font header.
        byte[] cut = Chinese[..length];
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.ReadCoverage(cut));
    }

    [Fact]
    public void Other_files_are_not_fonts()
    {
        // At 16 bytes this is longer than a font header, so the refusal must come from the
        // content.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 1, 2, 3, 4];
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes("x.png", png));
        Assert.Contains("not a TrueType or OpenType font", e.Message);
    }
}
