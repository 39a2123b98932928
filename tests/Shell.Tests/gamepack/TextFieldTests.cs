/*
 * Checks the fixed-size text fields of packed records both as strings and as raw bytes. Text is
 * stored as UTF-8 and ends at the first nul, so a write needs one byte more than its text.
 */
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

public sealed class TextFieldTests
{
    [Fact]
    public void Reader_stops_at_the_first_nul_and_ignores_what_follows()
    {
        var field = new Text100();
        Span<byte> bytes = field;
        // Fills the whole field first, so that bytes lie behind the nul for a reader to run into.
        RecordBytesTests.Pattern(100).CopyTo(bytes);
        "abc\0"u8.CopyTo(bytes);

        Assert.Equal("abc", field.ToString());
    }

    [Fact]
    public void Writer_ends_the_text_with_a_nul_and_clears_the_rest()
    {
        var opt = new Jaxo_pack.Tdfw_opt();
        opt.Opt_string.Set("a much longer earlier text");
        opt.Opt_string.Set("张三");

        byte[] bytes = RecordBytes.ToBytes(in opt);

        // The two characters take three UTF-8 bytes each and fill 8 to 13; the longer earlier text
        // must leave nothing behind them.
        Assert.Equal("张三"u8.ToArray(), bytes[8..14]);
        Assert.All(bytes[14..], b => Assert.Equal(0, b));
        Assert.Equal("张三", opt.Opt_string.ToString());
    }

    [Theory]
    [InlineData("12345678")]
    [InlineData("张三")]
    [InlineData("")]
    public void Text_of_at_most_length_minus_one_bytes_fits(string text)
    {
        var field = new Text9();
        field.Set(text);

        Assert.Equal(text, field.ToString());
        Assert.Equal(0, ((Span<byte>)field)[8]);
    }

    /// <summary>
    /// Both texts are 9 bytes, the second as 3 characters of 3 bytes: the limit counts bytes, not
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("123456789")]
    [InlineData("张三丰")]
    public void Text_longer_than_the_field_allows_is_refused_and_leaves_the_field_as_it_was(string text)
    {
        var info = new Jaxo_pack.TR_DDZ_Info();
        info.GameUseswei.Set("old");

        Assert.Throws<ArgumentException>(() => info.GameUseswei.Set(text));
        Assert.Equal("old", info.GameUseswei.ToString());
    }

    [Fact]
    public void Field_without_any_nul_reads_whole_and_empty_field_reads_empty()
    {
        var field = new Text13();
        Assert.Equal("", field.ToString());

        ((Span<byte>)field).Fill((byte)'x');
        Assert.Equal(new string('x', 13), field.ToString());
    }
}
