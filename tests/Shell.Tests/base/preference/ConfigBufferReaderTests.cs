/*
 * Pins the byte layout that ConfigBufferReader expects and how a config table is filled from it.
 * The tests build their input by BinaryWriter or by hand, read it back, and check the values, the
 * position and the error texts. Rows is a small table that shows the path from the public
 * LoadData(bytes) to the protected override that receives a reader.
 */
using System.Text;
using GameBase;

namespace Shell.Tests.Base;

public sealed class ConfigBufferReaderTests
{
    [Fact]
    public void Values_read_back_in_order_little_endian()
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(true);
            writer.Write((byte)200);
            writer.Write((short)-2);
            writer.Write(0x01020304);
            writer.Write(-5L);
            writer.Write(1.5f);
            writer.Write(-0.25);
            WriteText(writer, "红中 x");
            writer.Write(3);
            writer.Write(new byte[] { 9, 8, 7 });
            // A bare zero length is read back below as an empty string, not as null.
            writer.Write(0);
        }

        byte[] bytes = stream.ToArray();
        var reader = new ConfigBufferReader(bytes);

        Assert.True(reader.ReadBool());
        Assert.Equal(200, reader.ReadByte());
        Assert.Equal(-2, reader.ReadShort());
        Assert.Equal(0x01020304, reader.ReadInt());
        Assert.Equal(-5L, reader.ReadLong());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.Equal(-0.25, reader.ReadDouble());
        Assert.Equal("红中 x", reader.ReadString());
        Assert.Equal(new byte[] { 9, 8, 7 }, reader.ReadBytes());
        Assert.Equal(string.Empty, reader.ReadString());
        Assert.True(reader.IsEnd);
        // The position counts bytes: 28 for the fixed-size values, 12 for the text, 7 for the byte
        // array and 4 for the empty text, 51 in all.
        Assert.Equal(bytes.Length, reader.Position);

        // Little-endian on every machine: the int 0x01020304 starts with its low byte.
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, bytes[4..8]);
    }

    /// <summary>
    /// In the second case the size 5 is read from bytes 0 to 3, so the failure is reported at byte
    /// 4, where only two bytes remain. A negative size is reported at the offset of the size
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "4 bytes needed at byte 0")]
    [InlineData(new byte[] { 5, 0, 0, 0, 65, 66 }, "5 bytes needed at byte 4")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, "negative size -1 at byte 0")]
    public void Reading_past_the_end_or_a_negative_size_names_the_offset(byte[] bytes, string expected)
    {
        var reader = new ConfigBufferReader(bytes);

        // The three-byte input is the only one read as an int; the cast to object gives both
        // branches one type.
        var error = Assert.Throws<InvalidDataException>(() => bytes.Length == 3 ? reader.ReadInt() : (object)reader.ReadString());

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_config_table_reads_itself_from_the_bytes_it_is_given()
    {
        byte[] bytes = [2, 0, 0, 0, 10, 0, 0, 0, 20, 0, 0, 0];

        Rows.Instance.LoadData(bytes);

        Assert.Equal([10, 20], Rows.Instance.Values);
    }

    /// <summary>
    /// BinaryWriter.Write(string) would put a variable-length prefix first, so the text is written
    /// as an int size and its bytes. The size counts UTF-8 bytes, not characters: "红中 x" has 4
    /// characters but size 8.
    /// </summary>
    private static void WriteText(BinaryWriter writer, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        writer.Write(utf8.Length);
        writer.Write(utf8);
    }

    public sealed class Rows : ConfigSingleton<Rows>
    {
        public List<int> Values { get; } = new();

        protected override void LoadData(ConfigBufferReader buffer)
        {
            // Instance outlives one load, so without clearing, a second load would append to the
            // old rows.
            Values.Clear();
            int count = buffer.ReadSize();
            for (int i = 0; i < count; i++)
            {
                Values.Add(buffer.ReadInt());
            }
        }
    }
}
