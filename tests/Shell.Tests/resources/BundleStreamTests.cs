/*
 * Checks a file stream that unscrambles bytes as they are read. The constructor writes a scrambled
 * copy of generated bytes to a temp file with a unique name, and the reading tests open that file
 * through BundleStream and compare what arrives with the plain bytes kept in memory. Dispose
 * deletes the file after each test.
 */
using GameBase;
using OrvelGame;
using Shell.Tests.Base;

namespace Shell.Tests.Resources;

public sealed class BundleStreamTests : BaseServicesTest
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "bundle-stream-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _plain;

    public BundleStreamTests()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        _plain = new byte[70_001];
        new Random(4).NextBytes(_plain);
        // Unscramble changes its array in place, so it gets a copy. Using it to scramble works
        // because applying it twice gives the first bytes back.
        byte[] scrambled = _plain.ToArray();
        BundleStream.Unscramble(scrambled, BundleStream.KEY);
        File.WriteAllBytes(_path, scrambled);
    }

    public override void Dispose()
    {
        File.Delete(_path);
        base.Dispose();
    }

    [Fact]
    public void The_key_is_the_deployment_setting()
    {
        Assert.Equal(90, BundleStream.KEY);
        Assert.Equal([90], BaseGameConst.BundleKey);
    }

    [Fact]
    public void A_read_into_the_middle_of_a_buffer_changes_only_the_bytes_it_delivered()
    {
        var buffer = new byte[100];
        Array.Fill(buffer, (byte)0xEE);
        using var stream = new BundleStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Seven bytes are left but 50 are asked for, so slots 40 to 46 change while 47 to 89,
        // inside the requested range, must keep 0xEE.
        stream.Position = _plain.Length - 7;

        int read = stream.Read(buffer, 40, 50);

        Assert.Equal(7, read);
        Assert.Equal(_plain[^7..], buffer[40..47]);
        Assert.All(buffer[..40], b => Assert.Equal(0xEE, b));
        Assert.All(buffer[47..], b => Assert.Equal(0xEE, b));
    }

    [Fact]
    public void Every_read_path_unscrambles_each_byte_once()
    {
        using (var stream = new BundleStream(_path, FileMode.Open))
        {
            // The three reads share one position: 33 bytes, then the byte at index 33, then the
            // rest from 34. A byte unscrambled twice would come back scrambled.
            var span = new byte[33];
            Assert.Equal(33, stream.Read(span.AsSpan()));
            Assert.Equal(_plain[..33], span);
            Assert.Equal(_plain[33], stream.ReadByte());
            var rest = new MemoryStream();
            stream.CopyTo(rest);
            Assert.Equal(_plain[34..], rest.ToArray());
        }

        // Off the test thread: its task context is the engine host's, which only frames pump.
        Task.Run(async () =>
        {
            await using (var async = new BundleStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                var all = new byte[_plain.Length];
                await async.ReadExactlyAsync(all);
                Assert.Equal(_plain, all);
            }

            await using var copied = new BundleStream(_path, FileMode.Open);
            var copy = new MemoryStream();
            await copied.CopyToAsync(copy);
            Assert.Equal(_plain, copy.ToArray());
        }).GetAwaiter().GetResult();
    }
}
