using System.Globalization;
using System.Text;
using Tolvane.Formats;

namespace Formats.Tests;

public sealed class LogFileFormatTests
{
    private static readonly byte[] Key = [66];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void A_block_read_from_the_middle_of_the_file_is_unscrambled_by_its_place(int cut)
    {
        byte[] file = Encoding.UTF8.GetBytes("12:00 第一行\n12:01 two\n");
        byte[] plain = file.ToArray();
        byte[] longKey = [1, 2, 3];
        LogFileFormat.Scramble(file, longKey);

        LogFileFormat.Scramble(file.AsSpan(0, cut), longKey, 0);
        LogFileFormat.Scramble(file.AsSpan(cut), longKey, cut);

        Assert.Equal(plain, file);
    }

    [Fact]
    public void Decoding_reads_the_scrambled_text_back_and_an_empty_key_reads_a_plain_file()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("answer 答案\n");
        byte[] scrambled = bytes.ToArray();
        LogFileFormat.Scramble(scrambled, Key);

        Assert.NotEqual(bytes, scrambled);
        Assert.Equal("answer 答案\n", LogFileFormat.Decode(scrambled, Key));
        Assert.Equal("answer 答案\n", LogFileFormat.Decode(bytes, []));
    }

    [Fact]
    public void A_tail_that_starts_inside_a_character_begins_with_replacement_characters_and_then_reads_on()
    {
        byte[] scrambled = Encoding.UTF8.GetBytes("答案");
        LogFileFormat.Scramble(scrambled, Key);

        // The first character's two remaining bytes are one replacement each.
        Assert.Equal("\uFFFD\uFFFD案", LogFileFormat.Decode(scrambled.AsSpan(1), Key));
    }

    [Fact]
    public void An_entry_is_the_time_a_blank_the_message_and_a_line_feed_and_an_error_adds_its_stack_trace()
    {
        var time = new DateTime(2027, 1, 4, 22, 30, 5);
        var text = new StringBuilder();
        CultureInfo culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            LogFileFormat.AppendEntry(text, time, "plain", null);
            LogFileFormat.AppendEntry(text, time, "broken", "at Main()");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal("01/04/2027 22:30:05 plain\n01/04/2027 22:30:05 broken\nat Main()\n", text.ToString());
    }
}
