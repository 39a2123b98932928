/*
 * Pins down the set of code points behind the text drawing: what counts as new, what is refused,
 * and in which order it is read out.
 */
namespace Desktop.Tests;

public class CodepointSetTests
{
    [Fact]
    public void The_version_moves_only_when_something_new_is_added()
    {
        var set = new CodepointSet();
        Assert.True(set.Add('中'));
        int version = set.Version;
        Assert.False(set.Add('中'));
        Assert.Equal(version, set.Version);
        Assert.True(set.Add(0x20001));
        Assert.False(set.Add(0x20001));
        // Four calls to Add brought two new code points; the second of them moved the version by
        // exactly one, the repeats not at all.
        Assert.Equal(version + 1, set.Version);
        Assert.Equal(2, set.Count);
    }

    /// <summary>
    /// The values just outside the Unicode range, 0 to 0x10FFFF.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0x110000)]
    public void Non_characters_are_refused(int value)
    {
        var set = new CodepointSet();
        Assert.False(set.Add(value));
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void The_sorted_array_holds_every_code_point_in_order()
    {
        var set = new CodepointSet();
        foreach (int c in new[] { 0x2A6D6, '文', 'A', 0x20000, 63, 0xFFFD })
        {
            set.Add(c);
        }

        Assert.Equal(new[] { 63, 'A', '文', 0xFFFD, 0x20000, 0x2A6D6 }, set.ToSortedArray());
    }
}
