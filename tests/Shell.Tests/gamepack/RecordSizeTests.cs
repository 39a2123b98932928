/*
 * Pins the byte size of each game record, so a change that grows, shrinks or re-aligns one fails
 * under that record's name. The Sizes table feeds a theory, one case per row, which compares the
 * stated number with what RecordLayout.SizeOf measures at run time. A second test holds the table
 * against the records found by reflection, in both directions. The sizes matter because
 * RecordBytes refuses a buffer of another length than the record. Field order is not covered here:
 * two fields of equal size and alignment can trade places without changing the total.
 */
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

/// <summary>
/// Adding a record takes a row in Sizes and a new count in the last test; if its namespace is not
/// yet scanned by RecordLayout.AllRecords, it must be added there too. Rows depend on each other
/// where records nest: wlPack has 7572 bytes, the 1092 of wlLogicPack plus the 6480 of wlCardPack,
/// so a change in a part shows up in the outer row as well.
/// </summary>
public sealed class RecordSizeTests
{
    // The byte size of every record as the servers' layout states it, one row per record.
    public static readonly TheoryData<Type, int> Sizes = new()
    {
        // Jaxo_pack
        { typeof(Jaxo_pack.eqwljpack), 8256 },
        { typeof(Jaxo_pack.eqwljpackTV), 9696 },
        { typeof(Jaxo_pack.eqwpack), 8692 },
        { typeof(Jaxo_pack.eqwpaipack), 436 },
        { typeof(Jaxo_pack.eqwzdpack), 8 },
        { typeof(Jaxo_pack.ncgzljpack), 808 },
        { typeof(Jaxo_pack.ncgzpack), 4708 },
        { typeof(Jaxo_pack.ncgzpaipack), 3900 },
        { typeof(Jaxo_pack.paix_pai), 112 },
        { typeof(Jaxo_pack.paycardinfo), 112 },
        { typeof(Jaxo_pack.PlayerInfo), 40 },
        { typeof(Jaxo_pack.playinfo), 440 },
        { typeof(Jaxo_pack.TActiveCall), 2 },
        { typeof(Jaxo_pack.TActivePlay), 108 },
        { typeof(Jaxo_pack.TActiveQDZ), 2 },
        { typeof(Jaxo_pack.TadvanceSettlementPack), 16 },
        { typeof(Jaxo_pack.TCardInfo), 20 },
        { typeof(Jaxo_pack.TCardInfo_gz), 12 },
        { typeof(Jaxo_pack.TCommunPack), 1612 },
        { typeof(Jaxo_pack.Tdfw_DeskInfo), 4 },
        { typeof(Jaxo_pack.Tdfw_opt), 208 },
        { typeof(Jaxo_pack.TGameData), 1084 },
        { typeof(Jaxo_pack.Tguizejiexi0), 4 },
        { typeof(Jaxo_pack.TPai), 4 },
        { typeof(Jaxo_pack.TPai_Gz), 24 },
        { typeof(Jaxo_pack.TPai_OneMan), 876 },
        { typeof(Jaxo_pack.TPaiStr), 436 },
        { typeof(Jaxo_pack.TPlayerInfo), 4 },
        { typeof(Jaxo_pack.TPlayermsg), 2 },
        { typeof(Jaxo_pack.tPxs), 1604 },
        { typeof(Jaxo_pack.tPxz), 8 },
        { typeof(Jaxo_pack.TR_DDZ_Info), 528 },
        { typeof(Jaxo_pack.tr_pai), 24 },
        { typeof(Jaxo_pack.tr_paiju), 7924 },
        { typeof(Jaxo_pack.TUnderTablePack), 4 },
        // Jaxo_pack_zjnpyf
        { typeof(Jaxo_pack_zjnpyf.TallPlayerData), 160 },
        { typeof(Jaxo_pack_zjnpyf.TapplyShowCard), 12 },
        { typeof(Jaxo_pack_zjnpyf.TbiPaiData), 36 },
        { typeof(Jaxo_pack_zjnpyf.TgameData), 268 },
        { typeof(Jaxo_pack_zjnpyf.Tguizejiexi), 8 },
        { typeof(Jaxo_pack_zjnpyf.TkanPaiData), 4 },
        { typeof(Jaxo_pack_zjnpyf.ToneBetData), 24 },
        { typeof(Jaxo_pack_zjnpyf.TplayerData), 32 },
        { typeof(Jaxo_pack_zjnpyf.TqiPaiData), 8 },
        { typeof(Jaxo_pack_zjnpyf.TserverData), 108 },
        // Jaxo_pack_wolong
        { typeof(Jaxo_pack_wolong.activecardinfo), 108 },
        { typeof(Jaxo_pack_wolong.cardInfo), 12 },
        { typeof(Jaxo_pack_wolong.paix_pai), 120 },
        { typeof(Jaxo_pack_wolong.TadvanceSettlementPack), 20 },
        { typeof(Jaxo_pack_wolong.Thosting), 8 },
        { typeof(Jaxo_pack_wolong.ThostingPack), 16 },
        { typeof(Jaxo_pack_wolong.wlCardPack), 6480 },
        { typeof(Jaxo_pack_wolong.wlLogicPack), 1092 },
        { typeof(Jaxo_pack_wolong.wlPack), 7572 },
        // Jaxo_pack_ncst
        { typeof(Jaxo_pack_ncst.activecardinfo), 64 },
        { typeof(Jaxo_pack_ncst.cardInfo), 12 },
        { typeof(Jaxo_pack_ncst.ncstCardPack), 1944 },
        { typeof(Jaxo_pack_ncst.ncstLogicPack), 784 },
        { typeof(Jaxo_pack_ncst.ncstPack), 2728 },
        { typeof(Jaxo_pack_ncst.TdiscussDisplayPack), 3 },
        { typeof(Jaxo_pack_ncst.Tguizejiexi), 4 },
        { typeof(Jaxo_pack_ncst.Thosting), 8 },
        { typeof(Jaxo_pack_ncst.ThostingPack), 16 },
        { typeof(Jaxo_pack_ncst.ToverStoreData), 40 },
        { typeof(Jaxo_pack_ncst.TQueAnswer), 28 },
        { typeof(Jaxo_pack_ncst.TQueAnswerInfo), 16 },
        // Jaxo_pack_pdk
        { typeof(Jaxo_pack_pdk.activecardinfo), 116 },
        { typeof(Jaxo_pack_pdk.pdkljpack), 656 },
        { typeof(Jaxo_pack_pdk.pdkpack), 1304 },
        { typeof(Jaxo_pack_pdk.pdkpaipack), 648 },
        { typeof(Jaxo_pack_pdk.TCardInfo), 12 },
        { typeof(Jaxo_pack_pdk.Ttuoguanbao), 16 },
        { typeof(Jaxo_pack_pdk.Ttuoguancp), 8 },
        // Jaxo_pack_ergp
        { typeof(Jaxo_pack_ergp.activecardinfo), 116 },
        { typeof(Jaxo_pack_ergp.pdkljpack), 528 },
        { typeof(Jaxo_pack_ergp.pdkpack), 1176 },
        { typeof(Jaxo_pack_ergp.pdkpaipack), 648 },
        { typeof(Jaxo_pack_ergp.TCardInfo), 12 },
        { typeof(Jaxo_pack_ergp.Ttuoguanbao), 16 },
        { typeof(Jaxo_pack_ergp.Ttuoguancp), 8 },
        // Jaxo_pack_base_xw
        { typeof(Jaxo_pack_base_xw.tr_player_base), 16 },
        // UNiuniuMemRecord
        { typeof(UNiuniuMemRecord.BetData), 40 },
        { typeof(UNiuniuMemRecord.TallBetData), 64 },
        { typeof(UNiuniuMemRecord.Tallnamebao), 3404 },
        { typeof(UNiuniuMemRecord.TallPlayerData), 27200 },
        { typeof(UNiuniuMemRecord.TallPlayerSendData), 7200 },
        { typeof(UNiuniuMemRecord.Tallxiazhuinfo), 8004 },
        { typeof(UNiuniuMemRecord.TbankInfo), 36 },
        { typeof(UNiuniuMemRecord.TBetDatas), 244 },
        { typeof(UNiuniuMemRecord.TgameData), 28168 },
        { typeof(UNiuniuMemRecord.TgjoneBetData), 80 },
        { typeof(UNiuniuMemRecord.Tjiaqianbao), 8 },
        { typeof(UNiuniuMemRecord.Tkhdtbaddmoney), 48 },
        { typeof(UNiuniuMemRecord.Tlastgamerecord), 88 },
        { typeof(UNiuniuMemRecord.TnServerData), 8168 },
        { typeof(UNiuniuMemRecord.TofflineOnhookSetInfo), 20 },
        { typeof(UNiuniuMemRecord.ToneBetData), 44 },
        { typeof(UNiuniuMemRecord.TplayerData), 136 },
        { typeof(UNiuniuMemRecord.TplayerSendData), 36 },
        { typeof(UNiuniuMemRecord.Tqphbao), 36 },
        { typeof(UNiuniuMemRecord.Tqzbao), 4 },
        { typeof(UNiuniuMemRecord.Tsebao), 12 },
        { typeof(UNiuniuMemRecord.TserverData), 968 },
        { typeof(UNiuniuMemRecord.Txiazhuinfo), 40 },
        { typeof(UNiuniuMemRecord.Txzbao), 8 },
        // UPaiJiuMemRecord
        { typeof(UPaiJiuMemRecord.TallBetData), 32 },
        { typeof(UPaiJiuMemRecord.Tallnamebao), 3404 },
        { typeof(UPaiJiuMemRecord.TallPlayerData), 29600 },
        { typeof(UPaiJiuMemRecord.TallPlayerSendData), 13600 },
        { typeof(UPaiJiuMemRecord.Tallxiazhuinfo), 14404 },
        { typeof(UPaiJiuMemRecord.TbankInfo), 36 },
        { typeof(UPaiJiuMemRecord.TgameData), 29928 },
        { typeof(UPaiJiuMemRecord.TgjoneBetData), 112 },
        { typeof(UPaiJiuMemRecord.TnServerData), 13928 },
        { typeof(UPaiJiuMemRecord.ToneBetData), 108 },
        { typeof(UPaiJiuMemRecord.TplayerData), 148 },
        { typeof(UPaiJiuMemRecord.TplayerSendData), 68 },
        { typeof(UPaiJiuMemRecord.Tqzbao), 16 },
        { typeof(UPaiJiuMemRecord.tr_fixinfo), 44 },
        { typeof(UPaiJiuMemRecord.tr_xiazhu), 8 },
        { typeof(UPaiJiuMemRecord.Tsebao), 12 },
        { typeof(UPaiJiuMemRecord.TserverData), 328 },
        { typeof(UPaiJiuMemRecord.Txiazhuinfo), 72 },
        { typeof(UPaiJiuMemRecord.Txzbao), 8 },
        // no namespace
        { typeof(tr_majiang_dapai), 256 },
        // Game.Data
        { typeof(Game.Data.Tr_Dui), 3 },
        { typeof(Game.Data.Tr_faninfo), 6424 },
        { typeof(Game.Data.Tr_faninfoEx), 6440 },
        { typeof(Game.Data.Tr_MJGZ), 244 },
        { typeof(Game.Data.tr_pack_dapai), 2864 },
        { typeof(Game.Data.tr_pack_dapai_ex), 4 },
        { typeof(Game.Data.tr_pack_dapai_wj), 178 },
        { typeof(Game.Data.Tr_Pai), 3 },
        { typeof(Game.Data.Tr_Pai_Out), 2 },
        { typeof(Game.Data.Tr_Que), 7 },
        { typeof(Game.Data.Tr_temp_Chi), 12 },
        { typeof(Game.Data.Tr_temp_ZG), 44 },
        { typeof(Game.Data.Tr_temp_ZG0), 8 },
        { typeof(Game.Data.TTing), 50 },
    };

    /// <summary>
    /// An odd size, such as 7 for Tr_Que or 3 for Tr_Pai, is possible only if all fields of the
    /// record have alignment 1. Giving such a record an int field would not just add four bytes but
    /// round its size up to a multiple of 4, and move what follows it in the records that contain
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Record_has_its_stated_size(Type record, int size)
    {
        // The type is known only at run time, so SizeOf calls the generic Unsafe.SizeOf through
        // reflection. The result is the size in memory with padding included, which is also the
        // length of the array that ToBytes returns.
        Assert.Equal(size, RecordLayout.SizeOf(record));
    }

    /// <summary>
    /// The theory above sees only rows that someone wrote, so a new record without a row would go
    /// unmeasured but for this test. The two differences find a mismatch between table and code;
    /// the count also finds a record that vanished from both at once.
    /// </summary>
    [Fact]
    public void Size_table_lists_every_record_and_nothing_else()
    {
        // Element 0 of a row is the record type; the size in element 1 plays no part here. The set
        // merges repeated rows, so the count below is one of distinct types.
        var listed = Sizes.Select(row => (Type)row[0]).ToHashSet();
        // AllRecords finds public top-level value types, enumerations excluded, in a fixed list of
        // namespaces and in the global one, where tr_majiang_dapai lives.
        var declared = RecordLayout.AllRecords().ToHashSet();

        // Must change together with the rows. It is checked first, so a new row with the old count
        // fails here before the two sets are compared.
        Assert.Equal(139, listed.Count);
        // Records in the code that have no row. Full names are shown because short ones such as
        // TgameData and activecardinfo occur in several namespaces.
        Assert.Empty(declared.Except(listed).Select(t => t.FullName));
        // Rows whose type the scan does not find, for instance after a move to a namespace outside
        // the list or a change from struct to class.
        Assert.Empty(listed.Except(declared).Select(t => t.FullName));
    }
}
