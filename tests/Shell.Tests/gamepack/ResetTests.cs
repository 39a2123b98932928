/*
 * Checks that each reset method zeroes its listed arrays and touches no other byte. Cases maps a
 * name to a ResetCase, made by Case, with the record type, the reset wrapped to work on a byte
 * array, and the paths of the fields it clears. The theory fills two arrays with the same pattern,
 * clears the paths in one by means of RecordLayout.Locate, runs the reset on the other and
 * compares them.
 */
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

public sealed class ResetTests
{
    /// <summary>
    /// Action&lt;T&gt; would pass the record by value, and a reset of a copy would leave the image
    /// unchanged.
    /// </summary>
    private delegate void RefAction<T>(ref T record);

    private sealed record ResetCase(Type Record, Action<byte[]> Reset, string[] Cleared);

    /// <summary>
    /// Paths within wlLogicPack, used again for wlPack behind the prefix "yxlj.". A field that is
    /// not listed, such as istqjs, is expected to keep its bytes.
    /// </summary>
    private static readonly string[] WolongLogicCleared =
    [
        "play_Round_Card", "hostingRecord", "playerScore", "lastSettlement", "jiangfen", "duanfenjiang", "playerKing",
        "playOver", "residueCardCount", "playerstate", "playerMound", "jiangsum",
    ];

    /// <summary>
    /// A path such as activePlayCard.cardStr names one field inside a nested record; the rest of
    /// that record must survive.
    /// </summary>
    private static readonly string[] NcstLogicCleared =
    [
        "play_Round_Card", "allCard", "activePlayCard.cardStr", "activeMaxCard.cardStr", "hostingRecord", "playerMound",
        "playOver", "playOverRanking", "playerScore", "residueCardCount", "moundSettlement", "lastSettlement",
        "overStoreData.teamScore", "overStoreData.curTeamScore", "winTag", "cardInt", "isApplyDiscussDisplay",
        "isApplyControl", "isDiscussDisplay", "isDisplay", "isControl",
    ];

    private static readonly string[] HandArrays = ["shoupai", "paiout", "paiout_supply"];

    // Element resets clear only the element's own arrays: counts, styles and the other single values stay.
    private static IEnumerable<string> PlayerHandCleared(string prefix) =>
        HandArrays.Select(f => prefix + f)
            .Concat(Enumerable.Range(0, 5).Select(j => $"{prefix}que_shui[{j}].Pai"));

    /// <summary>
    /// Static fields are initialised in textual order and these entries read the three arrays
    /// above, which would still be null if this field stood before them. The tr_pack_dapai entry
    /// expands to 63 paths: 14 single ones, 4 hands of 3 + 5 and 17 TingArr lists.
    /// </summary>
    private static readonly Dictionary<string, ResetCase> Cases = new()
    {
        ["zjnpyf.Tguizejiexi.init"] = Case<Jaxo_pack_zjnpyf.Tguizejiexi>(Jaxo_pack_zjnpyf.Tguizejiexi.init, "teshupai"),
        ["zjnpyf.TallPlayerData.init"] = Case<Jaxo_pack_zjnpyf.TallPlayerData>(Jaxo_pack_zjnpyf.TallPlayerData.init, "wj"),
        ["zjnpyf.TserverData.init"] = Case<Jaxo_pack_zjnpyf.TserverData>(Jaxo_pack_zjnpyf.TserverData.init,
            "pai", "paixing", "style", "winsort", "shuying"),
        ["wolong.activecardinfo.init"] = Case<Jaxo_pack_wolong.activecardinfo>(Jaxo_pack_wolong.activecardinfo.init, "cardStr"),
        ["wolong.wlLogicPack.init"] = Case<Jaxo_pack_wolong.wlLogicPack>(Jaxo_pack_wolong.wlLogicPack.init, WolongLogicCleared),
        ["wolong.wlCardPack.init"] = Case<Jaxo_pack_wolong.wlCardPack>(Jaxo_pack_wolong.wlCardPack.init, "playerCard"),
        ["wolong.wlPack.init"] = Case<Jaxo_pack_wolong.wlPack>(Jaxo_pack_wolong.wlPack.init,
            [.. WolongLogicCleared.Select(f => "yxlj." + f), "card.playerCard"]),
        ["ncst.ncstLogicPack.init"] = Case<Jaxo_pack_ncst.ncstLogicPack>(Jaxo_pack_ncst.ncstLogicPack.init, NcstLogicCleared),
        ["ncst.ncstCardPack.init"] = Case<Jaxo_pack_ncst.ncstCardPack>(Jaxo_pack_ncst.ncstCardPack.init, "playerCard"),
        ["ncst.ncstPack.init"] = Case<Jaxo_pack_ncst.ncstPack>(Jaxo_pack_ncst.ncstPack.init,
            [.. NcstLogicCleared.Select(f => "yxlj." + f), "card.playerCard"]),
        ["UNiuniu.TgjoneBetData.Init"] = Case((ref UNiuniuMemRecord.TgjoneBetData r) => r.Init(),
            "gold", "grxzq", "betcount", "betpeople"),
        ["mahjong.Tr_Que.init"] = Case<Game.Data.Tr_Que>(Game.Data.Tr_Que.init, "Pai"),
        ["mahjong.TTing.init"] = Case<Game.Data.TTing>(Game.Data.TTing.init, "Hupai"),
        ["mahjong.tr_pack_dapai_wj.init"] = Case<Game.Data.tr_pack_dapai_wj>(Game.Data.tr_pack_dapai_wj.init,
            [.. PlayerHandCleared("")]),
        ["mahjong.tr_pack_dapai.init"] = Case<Game.Data.tr_pack_dapai>(Game.Data.tr_pack_dapai.init,
        [
            "cs", "regids", "BaoPai", "Jing",
            .. Enumerable.Range(0, 4).SelectMany(i => PlayerHandCleared($"wj[{i}].")),
            "hupai", "fangqiBtn", "daida", "qieping_nouse", "duanxian_nouse", "randomnum",
            .. Enumerable.Range(0, 17).Select(k => $"TingArr[{k}].Hupai"),
            "tingzt", "buhua", "jiabei", "jiabei_chupaipos",
        ]),
        ["mahjong.Tr_faninfo.init"] = Case<Game.Data.Tr_faninfo>(Game.Data.Tr_faninfo.init, "fan", "fanWorld", "fanGame"),
    };

    public static TheoryData<string> Resets => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Resets))]
    public void Reset_zeroes_exactly_its_listed_arrays_and_keeps_every_other_byte(string name)
    {
        var reset = Cases[name];
        int size = RecordLayout.SizeOf(reset.Record);
        byte[] image = RecordBytesTests.Pattern(size);
        // A second array is needed because the reset writes into image itself. Pattern never
        // yields zero, so a byte cleared wrongly or missed shows up as a difference.
        byte[] expected = RecordBytesTests.Pattern(size);
        foreach (var path in reset.Cleared)
        {
            var (offset, length) = RecordLayout.Locate(reset.Record, path);
            Array.Clear(expected, offset, length);
        }

        reset.Reset(image);

        // Index 0 is a valid result, so -1 stands for no difference. The message below is built
        // even when the test passes, and Math.Max keeps -1 from being used as an index.
        int first = Enumerable.Range(0, size).FirstOrDefault(i => image[i] != expected[i], -1);
        Assert.True(first < 0, $"byte {first} is {image[Math.Max(first, 0)]}, expected {expected[Math.Max(first, 0)]}");
    }

    [Fact]
    public void Wolong_logic_reset_leaves_the_early_settlement_flags_alone()
    {
        var logic = new Jaxo_pack_wolong.wlLogicPack();
        logic.istqjs[0] = 1;
        logic.istqjs[5] = 9;
        logic.playOver[5] = 1;

        Jaxo_pack_wolong.wlLogicPack.init(ref logic);

        Assert.Equal([1, 0, 0, 0, 0, 9], ((Span<byte>)logic.istqjs).ToArray());
        // Proves that the reset ran at all; without this, unchanged istqjs values would say
        // little.
        Assert.Equal(0, logic.playOver[5]);
    }

    /// <summary>
    /// AsRecord gives a reference into the image, so the reset changes the array directly. The
    /// image must have exactly the size of T, or AsRecord throws.
    /// </summary>
    private static ResetCase Case<T>(RefAction<T> reset, params string[] cleared) where T : unmanaged =>
        new(typeof(T), image => reset(ref RecordBytes.AsRecord<T>(image)), cleared);
}
