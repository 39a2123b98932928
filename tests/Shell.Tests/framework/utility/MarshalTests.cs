/*
 * Checks the copying of fixed-layout records to and from byte arrays through a cached block of
 * unmanaged memory. That block is static and shared by the calls: it grows on demand, keeps its
 * size, and is released only on request. Dispose therefore frees it after each test, so that sizes
 * and old content do not carry over. Seat is the 9-byte sample record behind the sizes used here.
 */
using System.Runtime.InteropServices;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class MarshalTests : IDisposable
{
    public void Dispose() => Utility.Marshal.FreeCachedHGlobal();

    /// <summary>
    /// Sizes round up to multiples of 4096, so 4097 bytes need two blocks, 8192. The later request
    /// for 10 bytes must not shrink the buffer. Each case has to start with no buffer, or a larger
    /// one left from before would hide the result.
    /// </summary>
    [Theory]
    [InlineData(1, 4096)]
    [InlineData(4096, 4096)]
    [InlineData(4097, 8192)]
    public void The_cached_buffer_grows_in_whole_blocks(int asked, int size)
    {
        Utility.Marshal.EnsureCachedHGlobalSize(asked);

        Assert.Equal(size, Utility.Marshal.CachedHGlobalSize);
        Utility.Marshal.EnsureCachedHGlobalSize(10);
        Assert.Equal(size, Utility.Marshal.CachedHGlobalSize);
    }

    /// <summary>
    /// The size has to return to 0 along with the memory, because a stale size would make the next
    /// request believe the buffer is still there.
    /// </summary>
    [Fact]
    public void Freeing_leaves_no_buffer()
    {
        Utility.Marshal.EnsureCachedHGlobalSize(1);

        Utility.Marshal.FreeCachedHGlobal();

        Assert.Equal(0, Utility.Marshal.CachedHGlobalSize);
    }

    [Fact]
    public void A_fixed_layout_record_round_trips_through_bytes_at_a_start_index()
    {
        var record = new Seat { Chair = 3, Score = -1200, Ready = 1 };
        var buffer = new byte[32];

        Utility.Marshal.StructureToBytes(record, Marshal.SizeOf<Seat>(), buffer, 5);
        Seat back = Utility.Marshal.BytesToStructure<Seat>(buffer, 5);

        Assert.Equal(record, back);
        Assert.Equal(Marshal.SizeOf<Seat>(), Utility.Marshal.StructureToBytes(record).Length);
    }

    /// <summary>
    /// A Seat needs 9 bytes, so an 8-byte result is one short, and reading from index 2 of 9 bytes
    /// would need 11. With a start index of int.MaxValue, adding the 9 in int arithmetic would wrap
    /// to a negative number, which the length check must not accept.
    /// </summary>
    public static TheoryData<Action, string> MisuseCases => new()
    {
        { () => Utility.Marshal.EnsureCachedHGlobalSize(-1), "Ensure size is invalid." },
        { () => Utility.Marshal.StructureToBytes(default(Seat), 9, null!), "Result is invalid." },
        { () => Utility.Marshal.StructureToBytes(default(Seat), 9, new byte[8]), "Result length is not enough." },
        { () => Utility.Marshal.BytesToStructure<Seat>(null!), "Buffer is invalid." },
        { () => Utility.Marshal.BytesToStructure<Seat>(new byte[9], 2), "Buffer length is not enough." },
        { () => Utility.Marshal.StructureToBytes(default(Seat), 9, new byte[16], int.MaxValue), "Result length is not enough." },
        { () => Utility.Marshal.BytesToStructure<Seat>(9, new byte[16], int.MaxValue), "Buffer length is not enough." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(Action call, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(call).Message);
    }

    /// <summary>
    /// The first call leaves 0xAB in 23 bytes of the shared buffer, and the second asks for 23
    /// bytes of a 9-byte record. Bytes 9 to 22 are not written by the record, so they come out as
    /// zero only if the old content is cleared before the copy.
    /// </summary>
    [Fact]
    public void Bytes_asked_for_beyond_the_layout_are_zero_whatever_an_earlier_call_left_in_the_buffer()
    {
        byte[] filler = Enumerable.Repeat((byte)0xAB, 23).ToArray();
        Utility.Marshal.BytesToStructure<Seat>(filler.Length, filler);
        var record = new Seat { Chair = 3, Score = -1200, Ready = 1 };

        byte[] bytes = Utility.Marshal.StructureToBytes(record, filler.Length);

        Assert.Equal(Utility.Marshal.StructureToBytes(record), bytes[..Marshal.SizeOf<Seat>()]);
        Assert.All(bytes[Marshal.SizeOf<Seat>()..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Pack = 1 removes the gap after the byte field, giving 1 + 4 + 4 = 9 bytes instead of 12; the
    /// literal sizes in the misuse table depend on it. Being a record struct, it compares by value,
    /// which the round trip relies on.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private record struct Seat
    {
        public byte Chair;
        public int Score;
        public int Ready;
    }
}
