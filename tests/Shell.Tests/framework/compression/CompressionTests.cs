/*
 * Tests the Utility.Compression front together with DefaultCompressionHelper, which does the gzip
 * work behind it. The front checks arguments, throws TolvaneException with fixed texts and wraps
 * failures of the helper; the helper answers false for input it cannot handle. The byte and stream
 * forms are both run, and ThrowingHelper takes the helper's place where the front's handling of
 * exceptions is tested.
 */
using System.IO.Compression;
using System.Text;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class CompressionTests : FrameworkTest
{
    /// <summary>
    /// The helper is process-wide, and some tests here install null or a throwing one. xUnit builds
    /// the class anew for each test, so this puts a working helper back first.
    /// </summary>
    public CompressionTests() => Utility.Compression.SetCompressionHelper(new DefaultCompressionHelper());

    [Fact]
    public void Round_trip_gives_the_bytes_back_and_stamps_the_header_time()
    {
        byte[] compressed = Utility.Compression.Compress(Encoding.ASCII.GetBytes("abc"))!;

        // Bytes 4 to 7 of a gzip header hold the modification time, which readers do not need for
        // unpacking; the helper fills them with this fixed stamp.
        Assert.Equal(new byte[] { 0x19, 0x86, 0x02, 0x20 }, compressed[4..8]);
        Assert.Equal("abc", Encoding.ASCII.GetString(Utility.Compression.Decompress(compressed)!));
    }

    [Fact]
    public void Output_is_plain_gzip_that_any_reader_accepts()
    {
        // The cast keeps the low eight bits, so the values wrap: i = 9 gives 279, stored as 23.
        byte[] input = Enumerable.Range(0, 10_007).Select(i => (byte)(i * 31)).ToArray();
        byte[] compressed = Utility.Compression.Compress(input)!;

        using var reader = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        reader.CopyTo(output);
        Assert.Equal(input, output.ToArray());
    }

    [Fact]
    public void Bytes_already_in_the_callers_stream_survive_the_header_stamp()
    {
        byte[] prefix = Encoding.ASCII.GetBytes("KEEP-THESE-BYTES");
        using var stream = new MemoryStream();
        stream.Write(prefix);

        Assert.True(Utility.Compression.Compress(Encoding.ASCII.GetBytes("payload"), stream));

        byte[] all = stream.ToArray();
        Assert.Equal(prefix, all[..prefix.Length]);
        // The prefix is 16 bytes long, so the stamp must land on bytes 20 to 23. A stamp at offset
        // 4 of the whole stream would overwrite part of the prefix instead.
        Assert.Equal(new byte[] { 0x19, 0x86, 0x02, 0x20 }, all[(prefix.Length + 4)..(prefix.Length + 8)]);
        Assert.Equal("payload", Encoding.ASCII.GetString(Utility.Compression.Decompress(all[prefix.Length..])!));
    }

    [Fact]
    public void Stream_forms_copy_larger_inputs_through_the_buffer()
    {
        // The pattern repeats every 251 bytes, an odd period that does not line up with a
        // power-of-two buffer, so a lost or repeated block would change the result.
        byte[] input = Enumerable.Range(0, 50_001).Select(i => (byte)(i % 251)).ToArray();
        using var compressed = new MemoryStream();
        Assert.True(Utility.Compression.Compress(new MemoryStream(input), compressed));

        // Compression leaves the position at the end, and decompression reads from the current
        // position, so without the rewind it would find no data.
        compressed.Position = 0;
        Assert.Equal(input, Utility.Compression.Decompress(compressed));
    }

    [Fact]
    public void Input_that_is_not_gzip_answers_false_not_an_exception()
    {
        // The form that returns bytes reports bad data as null, and the form that writes to a
        // stream as false.
        Assert.Null(Utility.Compression.Decompress(Encoding.ASCII.GetBytes("not gzip at all")));
        Assert.False(Utility.Compression.Decompress(new byte[] { 1, 2, 3 }, new MemoryStream()));
    }

    /// <summary>
    /// Ranges are tested at their edges: offset 2 with length 5 reaches 7 in a 6-byte array. With 1
    /// and int.MaxValue the sum overflows to a negative number, so a plain offset + length &gt;
    /// bytes.Length check would let it pass.
    /// </summary>
    public static TheoryData<string, Action> MisuseCases => new()
    {
        { "Bytes is invalid.", () => Utility.Compression.Compress((byte[])null!) },
        { "Offset or length is invalid.", () => Utility.Compression.Compress(new byte[6], 2, 5) },
        { "Offset or length is invalid.", () => Utility.Compression.Decompress(new byte[6], -1, 2) },
        { "Offset or length is invalid.", () => Utility.Compression.Compress(new byte[6], 1, int.MaxValue) },
        { "Offset or length is invalid.", () => Utility.Compression.Compress(new byte[6], int.MaxValue, 1) },
        { "Offset or length is invalid.", () => Utility.Compression.Decompress(new byte[6], 1, int.MaxValue) },
        { "Offset or length is invalid.", () => Utility.Compression.Decompress(new byte[6], int.MaxValue, 1, new MemoryStream()) },
        { "Compressed stream is invalid.", () => Utility.Compression.Compress(new byte[1], null!) },
        { "Decompressed stream is invalid.", () => Utility.Compression.Decompress(new byte[1], null!) },
        { "Stream is invalid.", () => Utility.Compression.Compress((Stream)null!, new MemoryStream()) },
        { "Stream is invalid.", () => Utility.Compression.Decompress((Stream)null!, new MemoryStream()) },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Front_refuses_bad_arguments_with_its_texts(string message, Action call)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(call).Message);
    }

    [Fact]
    public void Without_a_helper_every_call_is_refused()
    {
        Utility.Compression.SetCompressionHelper(null!);
        Assert.Equal("Compressed helper is invalid.", Assert.Throws<TolvaneException>(() => Utility.Compression.Compress(new byte[1])).Message);
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(1, int.MaxValue)]
    [InlineData(int.MaxValue, 1)]
    public void Helper_checks_its_range_itself_and_answers_false_leaving_the_stream_alone(int offset, int length)
    {
        // The helper is called directly, without the front's checks, so it must reject the range
        // on its own. It does so by returning false before writing anything.
        var helper = new DefaultCompressionHelper();
        using var compressed = new MemoryStream();
        using var decompressed = new MemoryStream();

        Assert.False(helper.Compress(new byte[6], offset, length, compressed));
        Assert.False(helper.Decompress(new byte[6], offset, length, decompressed));

        Assert.Equal((0L, 0L), (compressed.Length, decompressed.Length));
    }

    [Fact]
    public void A_helper_failure_is_wrapped_unless_it_is_already_a_framework_exception()
    {
        Utility.Compression.SetCompressionHelper(new ThrowingHelper(new IOException("disk")));
        var wrapped = Assert.Throws<TolvaneException>(() => Utility.Compression.Compress(new byte[1]));
        Assert.StartsWith("Can not compress with exception 'System.IO.IOException: disk", wrapped.Message);
        Assert.IsType<IOException>(wrapped.InnerException);

        var own = new TolvaneException("own");
        Utility.Compression.SetCompressionHelper(new ThrowingHelper(own));
        // The very same exception object must arrive, so a framework exception keeps its message
        // and gains no outer layer.
        Assert.Same(own, Assert.Throws<TolvaneException>(() => Utility.Compression.Decompress(new byte[1])));
    }

    /// <summary>
    /// Throws the one given instance from each method, which is what allows the check by reference
    /// above.
    /// </summary>
    private sealed class ThrowingHelper(Exception failure) : Utility.Compression.ICompressionHelper
    {
        public bool Compress(byte[] bytes, int offset, int length, Stream compressedStream) => throw failure;

        public bool Compress(Stream stream, Stream compressedStream) => throw failure;

        public bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream) => throw failure;

        public bool Decompress(Stream stream, Stream decompressedStream) => throw failure;
    }
}
