/*
 * Tests line breaking, line placement and the choice of glyph sizes without any font. FixedAdvance
 * supplies round widths, so each expected result can be worked out by hand. Decode and Encode
 * convert between strings and the code points that the layout works on.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// A width of 0 means no limit. In "你好，世界" at 40 the first two characters would fit, but the
    /// comma may not start a line, so 好 moves down with it. Spaces at a break belong to neither
    /// line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 0, new[] { "hello world" })]
    [InlineData("hello world", 60, new[] { "hello", "world" })]
    [InlineData("hello world", 110, new[] { "hello world" })]
    [InlineData("aa   bb", 40, new[] { "aa", "bb" })]
    [InlineData("supercalifragilistic", 55, new[] { "super", "calif", "ragil", "istic" })]
    [InlineData("中文测试文本", 50, new[] { "中文", "测试", "文本" })]
    [InlineData("你好，世界", 40, new[] { "你", "好，", "世界" })]
    [InlineData("（注意）事项", 60, new[] { "（注", "意）事", "项" })]
    [InlineData("Tolvane中文", 100, new[] { "Tolvane中", "文" })]
    [InlineData("一行\n两行", 0, new[] { "一行", "两行" })]
    [InlineData("trailing \nspace", 0, new[] { "trailing", "space" })]
    [InlineData("", 50, new[] { "" })]
    public void Lines_break_where_the_text_allows(string text, float width, string[] expected)
    {
        // A line's start and length count code points, not UTF-16 units, so the text is decoded
        // first.
        int[] codepoints = Decode(text);
        var lines = new List<TextLine>();
        TextLayout.BreakLines(codepoints, new FixedAdvance(), 1, width, lines);
        Assert.Equal(expected, lines.Select(l => Encode(codepoints, l)));
        foreach (TextLine line in lines)
        {
            Assert.Equal(new FixedAdvance().Width(codepoints.AsSpan(line.Start, line.Length)), line.Width);
            // A single character is allowed to be too wide, as it cannot be broken any further.
            Assert.True(width <= 0 || line.Width <= width || line.Length == 1, $"line '{Encode(codepoints, line)}' is wider than {width}");
        }
    }

    [Fact]
    public void The_scale_turns_baked_advances_into_drawn_widths()
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(Decode("ab cd"), new FixedAdvance(), 2, 60, lines);
        // Each pair is 2 * 10 baked pixels, drawn at scale 2 as 40; the whole text would be 100
        // wide and exceed 60.
        Assert.Equal([40f, 40f], lines.Select(l => l.Width));
    }

    /// <summary>
    /// The block is 44 high, so centred it starts at 50 + (100 - 44) / 2 = 78 and at the bottom at
    /// 150 - 44 = 106; a second line adds 24. A centred line starts at 100 + (200 - 80) / 2 = 160,
    /// a right-aligned one at 300 - 80 = 220.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 100, 50)]
    [InlineData(TextAlign.Top, 0, 160, 50)]
    [InlineData(TextAlign.TopRight, 0, 220, 50)]
    [InlineData(TextAlign.Left, 0, 100, 78)]
    [InlineData(TextAlign.Center, 0, 160, 78)]
    [InlineData(TextAlign.Center, 1, 160, 102)]
    [InlineData(TextAlign.BottomLeft, 0, 100, 106)]
    [InlineData(TextAlign.BottomRight, 1, 220, 130)]
    public void Lines_are_placed_by_the_alignment(TextAlign align, int index, float x, float y)
    {
        // Two lines of 20 px text (block height 20 + 24) and width 80 in a 200 x 100 rectangle at (100, 50).
        Vector2 origin = TextLayout.LineOrigin(new RectF(100, 50, 200, 100), align, 80, index, 2, 20);
        Assert.Equal(new Vector2(x, y), origin);
    }

    /// <summary>
    /// Sizes are rounded up to the next baked one, so 33 gives 40, and are held between 8 and 128.
    /// NaN falls to the smallest.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(8f, 8)]
    [InlineData(8.2f, 12)]
    [InlineData(28f, 28)]
    [InlineData(29f, 32)]
    [InlineData(33f, 40)]
    [InlineData(64f, 64)]
    [InlineData(65f, 80)]
    [InlineData(500f, 128)]
    [InlineData(float.NaN, 8)]
    public void Glyphs_are_baked_at_a_few_sizes_only(float drawn, int baked)
    {
        Assert.Equal(baked, GlyphStack.BakedSize(drawn));
    }

    /// <summary>
    /// Runes join surrogate pairs, so a character beyond 0xFFFF becomes one number.
    /// </summary>
    private static int[] Decode(string text) => text.EnumerateRunes().Select(r => r.Value).ToArray();

    private static string Encode(int[] codepoints, TextLine line) =>
        string.Concat(codepoints.AsSpan(line.Start, line.Length).ToArray().Select(char.ConvertFromUtf32));

    /// <summary>Latin characters 10 px wide, Chinese ones 20 px.</summary>
    private sealed class FixedAdvance : IGlyphAdvance
    {
        /// <summary>
        /// Asks the layout's own IsWide, so the tests and the code agree on which characters are
        /// wide.
        /// </summary>
        public float Advance(int codepoint) => TextLayout.IsWide(codepoint) ? 20 : 10;

        public float Width(ReadOnlySpan<int> text)
        {
            float width = 0;
            foreach (int c in text)
            {
                width += Advance(c);
            }

            return width;
        }
    }
}
