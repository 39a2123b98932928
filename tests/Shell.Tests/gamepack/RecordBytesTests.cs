/*
 * Checks that RecordBytes turns records into bytes and back without losing or moving a value, both
 * by copying (ToBytes, FromBytes, Write, Read) and through views that share the memory of the
 * record or buffer. Expected offsets are worked out by hand from record sizes, with integers in
 * little-endian order. Buffers of a wrong length go through AssertRefused, which also checks the
 * error text. Pattern supplies the non-zero images here and in the reset tests.
 */
using System.Buffers.Binary;
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

public sealed class RecordBytesTests
{
    [Fact]
    public void Large_nested_record_survives_bytes_to_record_to_bytes_unchanged()
    {
        // 29928 is the full size of this record. No byte of the image is zero, so the comparison
        // also fails if bytes between fields are dropped on the way.
        byte[] image = Pattern(29928);

        var game = RecordBytes.FromBytes<UPaiJiuMemRecord.TgameData>(image);
        byte[] again = RecordBytes.ToBytes(in game);

        Assert.Equal(image, again);
    }

    [Fact]
    public void Values_set_deep_in_nested_arrays_land_at_their_offsets_and_come_back()
    {
        var game = new UNiuniuMemRecord.TgameData();
        game.wjxx.wj[199].area[8] = 0xAB;
        game.wjxx.wj[0].wjid = 0x0A0B0C0D;
        game.serverxx.offlineOnhookSetInfo.fixallbet[4] = -1;
        game.serverxx.zxx.sex = 2;

        byte[] bytes = RecordBytes.ToBytes(in game);

        Assert.Equal(28168, bytes.Length);
        // Player 199 starts at 199 * 136 = 27064 and area lies 126 bytes into it, so this is byte
        // 27198, close to the end of the 27200-byte player block.
        Assert.Equal(0xAB, bytes[199 * 136 + 126 + 8]);
        Assert.Equal(0x0A0B0C0D, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        Assert.Equal(-1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28164)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(27200 + 816 + 32)));
        // One byte for 0xAB, four for 0x0A0B0C0D, four 0xFF bytes for -1 and one for 2 make ten,
        // so nothing was written anywhere else.
        Assert.Equal(1 + 4 + 4 + 1, bytes.Count(b => b != 0));

        var back = RecordBytes.FromBytes<UNiuniuMemRecord.TgameData>(bytes);
        Assert.Equal(0xAB, back.wjxx.wj[199].area[8]);
        Assert.Equal(-1, back.serverxx.offlineOnhookSetInfo.fixallbet[4]);
        Assert.Equal(2, back.serverxx.zxx.sex);
    }

    [Fact]
    public void Mahjong_table_with_odd_sized_nested_records_round_trips()
    {
        var table = new Game.Data.tr_pack_dapai();
        table.wj[3].que_shui[4].cp = -7;
        table.wj[3].que_shui[4].Pai[2] = 59;
        table.TingArr[16].Hupai[47] = 98;
        table.gang_zj.G[4].Sty = 3;
        table.test = 0xFF;

        byte[] bytes = RecordBytes.ToBytes(in table);
        var back = RecordBytes.FromBytes<Game.Data.tr_pack_dapai>(bytes);

        Assert.Equal(2864, bytes.Length);
        // wj[3] starts at 115 + 3 * 178 = 649 and cp is the last of its 178 bytes, at 826. As a
        // byte, -7 is 249.
        Assert.Equal(unchecked((byte)-7), bytes[826]);
        Assert.Equal(59, bytes[826 - 1]);
        Assert.Equal(98, bytes[1789]);
        Assert.Equal(0xFF, bytes[2862]);
        Assert.Equal([0], bytes[2863..]);
        Assert.Equal(bytes, RecordBytes.ToBytes(in back));
        Assert.Equal(3, back.gang_zj.G[4].Sty);
    }

    [Fact]
    public void Views_share_memory_with_the_record_and_the_buffer()
    {
        byte[] buffer = new byte[436];
        // The local must be a ref: a plain var would copy the record, and the writes below would
        // not reach the buffer.
        ref var pai = ref RecordBytes.AsRecord<Jaxo_pack.TPaiStr>(buffer);
        pai.Str[107].Shu1 = 5;
        pai.Count = 108;
        Assert.Equal(5, buffer[107 * 4 + 3]);
        Assert.Equal(108, BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(432)));

        var card = new Jaxo_pack_pdk.TCardInfo();
        RecordBytes.AsBytes(ref card)[4] = 3;
        Assert.Equal(3, card.Flower);
        Assert.Equal(3, RecordBytes.AsReadOnlyBytes(in card)[4]);
        Assert.Equal(3, RecordBytes.AsReadOnlyRecord<Jaxo_pack_pdk.TCardInfo>(RecordBytes.AsReadOnlyBytes(in card)).Flower);
    }

    [Fact]
    public void Write_and_read_copy_into_existing_storage()
    {
        var info = new Jaxo_pack.Tdfw_opt { Opt_lx = 4, Opt_integer = -9 };
        info.Opt_string.Set("退出");
        byte[] packet = new byte[2 + 208];

        RecordBytes.Write(in info, packet.AsSpan(2, 208));
        var copy = new Jaxo_pack.Tdfw_opt();
        RecordBytes.Read(packet.AsSpan(2), ref copy);

        Assert.Equal(4, packet[2]);
        Assert.Equal(-9, copy.Opt_integer);
        Assert.Equal("退出", copy.Opt_string.ToString());
    }

    /// <summary>
    /// The record takes 108 bytes, so the rows give an empty buffer, one byte too few, one too many
    /// and exactly twice the size.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(107)]
    [InlineData(109)]
    [InlineData(216)]
    public void Buffer_of_another_length_than_the_record_is_refused_whole(int length)
    {
        byte[] buffer = Pattern(length);
        var record = new Jaxo_pack.TActivePlay { pos = 42 };

        AssertRefused(() => RecordBytes.FromBytes<Jaxo_pack.TActivePlay>(buffer), length);
        AssertRefused(() => RecordBytes.AsRecord<Jaxo_pack.TActivePlay>(buffer), length);
        AssertRefused(() => RecordBytes.AsReadOnlyRecord<Jaxo_pack.TActivePlay>(buffer), length);
        AssertRefused(() => RecordBytes.Read(buffer, ref record), length);
        // The lambda captured this same variable, so 42 shows that the refused Read changed
        // nothing before it threw.
        Assert.Equal(42, record.pos);
        AssertRefused(() => RecordBytes.Write(new Jaxo_pack.TActivePlay { pos = 1 }, buffer), length);
        Assert.Equal(Pattern(length), buffer);
    }

    private static void AssertRefused(Action action, int length)
    {
        var error = Assert.Throws<ArgumentException>(action);
        Assert.Contains("Jaxo_pack.TActivePlay is 108 bytes", error.Message);
        Assert.Contains($"but {length} bytes were given", error.Message);
    }

    // Non-repeating over short stretches and never zero, so a shifted or missed byte cannot hide.
    internal static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        // Values run from 1 to 251 and repeat after 251 bytes, as 7 and 251 share no factor: index
        // 0 gives 1, index 1 gives 8, index 36 gives 252 % 251 + 1 = 2.
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)(i * 7 % 251 + 1);
        return bytes;
    }
}
