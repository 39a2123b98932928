/*
 * Compares the layout the runtime gives each record with the layout the byte format needs. One
 * theory recomputes offsets and sizes from the declaration order and AlignmentOf, another checks
 * hand-written offsets through RecordLayout.Locate, and two facts fill a record and inspect its
 * bytes. The first catches a record that breaks the general rule; the fixed offsets also catch one
 * that keeps the rule but has a field of another type or in another place.
 */
using System.Buffers.Binary;
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

public sealed class RecordLayoutTests
{
    /// <summary>
    /// The cases come from reflection over the record namespaces, so a new public record there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<Type> Records => new(RecordLayout.AllRecords());

    // Each field starts at the next multiple of its alignment (1, 2 or 4; arrays like their element, records like
    // their strictest field) and the size is the end rounded up to the largest alignment. Checked against the
    // runtime's real offsets, so a reordered, packed or auto-laid-out record shows up here.
    [Theory]
    [MemberData(nameof(Records))]
    public void Every_field_lies_where_the_alignment_rule_puts_it(Type record)
    {
        int end = 0, largest = 1;
        foreach (var field in RecordLayout.Fields(record))
        {
            int align = AlignmentOf(field.FieldType);
            // Integer division rounds end up to a multiple of align: after 7 bytes a two-byte
            // field goes to (7 + 1) / 2 * 2 = 8, while a one-byte field stays at 7.
            int expected = (end + align - 1) / align * align;
            Assert.True(expected == RecordLayout.OffsetOf(field),
                $"{record.FullName}.{field.Name}: expected offset {expected}, runtime has {RecordLayout.OffsetOf(field)}");
            end = expected + RecordLayout.SizeOf(field.FieldType);
            largest = Math.Max(largest, align);
        }
        // The rounding keeps the next element aligned when records stand in an array. In
        // TActivePlay the last field ends at 106, and (106 + 3) / 4 * 4 = 108.
        Assert.Equal((end + largest - 1) / largest * largest, RecordLayout.SizeOf(record));
    }

    /// <summary>
    /// A dot steps into a nested record and an index picks one array element, so
    /// wj[3].que_shui[4].cp is 115 + 3 * 178 + 177 = 826. Field names are plain strings here, so
    /// renaming a field breaks its rows at run time, not when compiling.
    /// </summary>
    [Theory]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "pos", 0)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "a1", 4)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "cards", 8)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "a2", 92)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "style", 96)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "a3", 100)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "count", 104)]
    [InlineData(typeof(Jaxo_pack.TActivePlay), "maxcard", 105)]
    [InlineData(typeof(Jaxo_pack.TCardInfo), "GameOrder", 8)]
    [InlineData(typeof(Jaxo_pack.TCardInfo), "Gamelap", 17)]
    [InlineData(typeof(Jaxo_pack_ncst.ToverStoreData), "isDouble", 0)]
    [InlineData(typeof(Jaxo_pack_ncst.ToverStoreData), "isGuan", 4)]
    [InlineData(typeof(Jaxo_pack_ncst.ToverStoreData), "isFlowBureau", 8)]
    [InlineData(typeof(Jaxo_pack_ncst.ToverStoreData), "isOver", 12)]
    [InlineData(typeof(Jaxo_pack_ncst.ToverStoreData), "firstWinPos", 16)]
    [InlineData(typeof(Jaxo_pack_ncst.ToverStoreData), "flowBureauCount", 20)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "GameUseswei", 16)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "ReplayCnt", 28)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "backcards", 36)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "a1", 52)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "ActivePlay.a2", 152)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "PlayerArr", 284)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "dfw_opt.Opt_string", 312)]
    [InlineData(typeof(Jaxo_pack.TR_DDZ_Info), "wj_tg", 524)]
    [InlineData(typeof(Jaxo_pack_ncst.ncstLogicPack), "activePlayCard", 272)]
    [InlineData(typeof(Jaxo_pack_ncst.ncstLogicPack), "overStoreData.firstWinPos", 632)]
    [InlineData(typeof(Jaxo_pack_ncst.ncstLogicPack), "queAnswer.info.isDingKou", 760)]
    [InlineData(typeof(Jaxo_pack_zjnpyf.TplayerData), "playerBase.results", 12)]
    [InlineData(typeof(Jaxo_pack_zjnpyf.TplayerData), "playerBet", 16)]
    [InlineData(typeof(UNiuniuMemRecord.TgameData), "serverxx", 27200)]
    [InlineData(typeof(UNiuniuMemRecord.TgameData), "serverxx.offlineOnhookSetInfo.fixallbet[4]", 28164)]
    [InlineData(typeof(UPaiJiuMemRecord.TserverData), "fixinfo[3].winlose", 185)]
    [InlineData(typeof(Game.Data.tr_pack_dapai), "wj", 115)]
    [InlineData(typeof(Game.Data.tr_pack_dapai), "wj[3].que_shui[4].cp", 826)]
    [InlineData(typeof(Game.Data.tr_pack_dapai), "TingArr[16].Hupai[47]", 1789)]
    [InlineData(typeof(Game.Data.tr_pack_dapai), "jaxodata", 1862)]
    [InlineData(typeof(Game.Data.tr_pack_dapai), "test", 2862)]
    [InlineData(typeof(Game.Data.Tr_MJGZ), "hufanFengDing", 220)]
    [InlineData(typeof(Game.Data.Tr_faninfoEx), "faninfo.ispihu", 6432)]
    public void Field_lies_at_the_offset_of_the_servers_layout(Type record, string path, int offset)
    {
        Assert.Equal(offset, RecordLayout.Locate(record, path).Offset);
    }

    [Fact]
    public void Byte_image_of_a_filled_record_has_each_value_at_its_offset_and_zero_padding()
    {
        var play = new Jaxo_pack.TActivePlay
        {
            pos = 0x11,
            a1 = 0x22334455,
            a2 = -2,
            style = Jaxo_pack.TCardStyle.cs3332,
            a3 = 0x01020304,
            count = 0xEE,
            maxcard = 0x7F,
        };
        play.cards.Set("3,4,5");

        byte[] bytes = RecordBytes.ToBytes(in play);

        Assert.Equal(108, bytes.Length);
        Assert.Equal(0x11, bytes[0]);
        Assert.Equal([0, 0, 0], bytes[1..4]);
        Assert.Equal(0x22334455, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        // Set stores the text from the start of the field, one byte per character here, with a
        // zero byte after it.
        Assert.Equal("3,4,5\0"u8.ToArray(), bytes[8..14]);
        Assert.Equal(-2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(92)));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(96)));
        Assert.Equal(0x01020304, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(100)));
        Assert.Equal(0xEE, bytes[104]);
        Assert.Equal(0x7F, bytes[105]);
        // These two bytes only round the size up to 108, and ToBytes must give them as zero.
        Assert.Equal([0, 0], bytes[106..108]);
    }

    [Fact]
    public void Card_record_keeps_its_sixteen_bit_order_after_one_padding_byte()
    {
        var card = new Jaxo_pack.TCardInfo { ID = 7, Flower = 1, Num = 2, Money = 3, GameOrder = 0xBEEF, Gamelap = 9 };

        byte[] bytes = RecordBytes.ToBytes(in card);

        Assert.Equal(20, bytes.Length);
        Assert.Equal(0, bytes[7]);
        // The low byte 0xEF lies at 8 and the high byte 0xBE at 9; the two differ, so a swapped
        // order would show.
        Assert.Equal(0xBEEF, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8)));
        Assert.Equal(9, bytes[17]);
    }

    /// <summary>
    /// Gives 1, 2 or 4 by recursion: an enumeration counts as its underlying type, an inline array
    /// as its element, a record as its strictest field. Other primitives, such as long or float,
    /// fall through to the assertion near the end and fail there.
    /// </summary>
    private static int AlignmentOf(Type type)
    {
        if (type.IsEnum)
            return AlignmentOf(Enum.GetUnderlyingType(type));
        if (type == typeof(sbyte) || type == typeof(byte))
            return 1;
        if (type == typeof(short) || type == typeof(ushort))
            return 2;
        if (type == typeof(int))
            return 4;
        if (RecordLayout.IsInlineArray(type))
        {
            // Elements must follow each other without gaps, because RecordLayout.Locate finds an
            // element as index times element size.
            Assert.Equal(RecordLayout.InlineLength(type) * RecordLayout.SizeOf(RecordLayout.ElementType(type)), RecordLayout.SizeOf(type));
            return AlignmentOf(RecordLayout.ElementType(type));
        }
        // Only the record field kinds may appear: a bool, char, long or reference would change the byte image.
        Assert.True(type.IsValueType && (type == typeof(Bool32) || type.Namespace != "System"), $"{type} is no record field kind");
        // DefaultIfEmpty gives a record without fields the alignment 1; Max would throw on an
        // empty sequence.
        return RecordLayout.Fields(type).Select(f => AlignmentOf(f.FieldType)).DefaultIfEmpty(1).Max();
    }
}
