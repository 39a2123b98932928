/*
 * Checks the tile code tables and the successor function. A code is a two-digit number whose tens
 * digit gives the suit and whose ones digit gives the rank, so 57 is suit 5, rank 7. NextPai and
 * CHuashu are static, while the honour sets belong to an instance.
 */
using Game.Data;

namespace Shell.Tests.GamePack;

public sealed class MjConstTests
{
    /// <summary>
    /// Outside the special groups, a code ending in 9 goes back to 1 in the same ten (29 to 21) and
    /// others go up by one. Exceptions are 99, which goes on to 100, and negative codes, which give
    /// -1. 127 overflows the sbyte to -128.
    /// </summary>
    public static TheoryData<sbyte, sbyte> Successors => new()
    {
        // the three suits: each 9 wraps to its 1
        { 11, 12 }, { 12, 13 }, { 13, 14 }, { 14, 15 }, { 15, 16 }, { 16, 17 }, { 17, 18 }, { 18, 19 }, { 19, 11 },
        { 31, 32 }, { 32, 33 }, { 33, 34 }, { 34, 35 }, { 35, 36 }, { 36, 37 }, { 37, 38 }, { 38, 39 }, { 39, 31 },
        { 51, 52 }, { 52, 53 }, { 53, 54 }, { 54, 55 }, { 55, 56 }, { 56, 57 }, { 57, 58 }, { 58, 59 }, { 59, 51 },
        // winds and dragons cycle within their group
        { 71, 72 }, { 72, 73 }, { 73, 74 }, { 74, 71 },
        { 77, 78 }, { 78, 79 }, { 79, 77 },
        // flowers: 98 wraps to 91
        { 91, 92 }, { 92, 93 }, { 93, 94 }, { 94, 95 }, { 95, 96 }, { 96, 97 }, { 97, 98 }, { 98, 91 },
        // codes that are no tile
        { -5, -1 }, { -1, -1 }, { -128, -1 }, { 0, 1 }, { 9, 1 }, { 10, 11 }, { 29, 21 }, { 69, 61 }, { 70, 71 },
        { 75, 76 }, { 76, 77 }, { 89, 81 }, { 90, 91 }, { 99, 100 }, { 109, 101 }, { 126, 127 }, { 127, -128 },
    };

    [Theory]
    [MemberData(nameof(Successors))]
    public void NextPai_gives_the_following_tile_of_the_suit_or_group(sbyte pai, sbyte next)
    {
        Assert.Equal(next, mj_const.NextPai(pai));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(57, 5, 7)]
    [InlineData(35, mj_const.MJNum_Tong, 5)]
    [InlineData(91, mj_const.MJNum_Hua, 1)]
    [InlineData(99, 9, 9)]
    public void CHuashu_splits_a_code_into_suit_digit_and_rank(int code, int suit, int rank)
    {
        Assert.Equal(suit, mj_const.CHuashu[code, 0]);
        Assert.Equal(rank, mj_const.CHuashu[code, 1]);
    }

    [Fact]
    public void CHuashu_has_a_row_for_every_code_below_one_hundred()
    {
        Assert.Equal(100, mj_const.CHuashu.GetLength(0));
        Assert.Equal(2, mj_const.CHuashu.GetLength(1));
    }

    [Fact]
    public void Honour_set_is_the_union_of_the_two_honour_groups()
    {
        var tiles = new mj_const();

        // Sets promise no order, so the tiles are sorted before the comparison.
        Assert.Equal([71, 72, 73, 74], tiles.Set_XiPai.Order());
        Assert.Equal([77, 78, 79], tiles.Set_YuanPai.Order());
        Assert.True(tiles.Set_ZiPai.SetEquals(tiles.Set_XiPai.Union(tiles.Set_YuanPai)));
        // Four plus three makes seven, so the two groups share no tile.
        Assert.Equal(7, tiles.Set_ZiPai.Count);
    }
}
