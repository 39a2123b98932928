/*
 * Checks how four-byte truth values convert to and from the raw bytes of game records.
 */
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

public sealed class Bool32Tests
{
    [Fact]
    public void Any_non_zero_integer_from_the_server_reads_as_true()
    {
        byte[] image = new byte[40];
        // Sets the lowest byte of the second integer and the highest byte of the fourth, so a
        // reader that tests only the low byte, or only for 1, would fail.
        image[4] = 7;
        image[15] = 0x80;

        var store = RecordBytes.FromBytes<Jaxo_pack_ncst.ToverStoreData>(image);

        Assert.False(store.isDouble);
        Assert.True(store.isGuan);
        Assert.False(store.isFlowBureau);
        Assert.True(store.isOver);
    }

    [Fact]
    public void Truth_values_are_written_as_one_and_zero()
    {
        var answer = new Jaxo_pack_ncst.TQueAnswerInfo { index = 2, isNO = false, isYes = true, isDingKou = true };
        answer.isDingKou = false;

        byte[] bytes = RecordBytes.ToBytes(in answer);

        Assert.Equal([2, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0], bytes);
    }
}
