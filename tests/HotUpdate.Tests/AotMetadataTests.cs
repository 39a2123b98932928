using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace HotUpdate.Tests;

public sealed class AotMetadataTests
{
    public static TheoryData<string, MetadataResult> Images => new()
    {
        { "metadata image", MetadataResult.Accepted },
        { "metadata image with zero padding", MetadataResult.Accepted },
        { "code module", MetadataResult.Accepted },
        { "empty", MetadataResult.EmptyImage },
        { "garbage", MetadataResult.NotAnImage },
        { "cut inside the headers", MetadataResult.TruncatedImage },
        { "cut in half", MetadataResult.TruncatedImage },
        { "last byte missing", MetadataResult.TruncatedImage },
        { "no CLI header", MetadataResult.NoMetadata },
        { "metadata signature damaged", MetadataResult.BadMetadata },
        { "string heap pointing outside", MetadataResult.BadMetadata },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void A_supplement_reports_what_the_image_is(string image, MetadataResult expected)
    {
        Assert.Equal(expected, AotMetadata.Supplement(Make(image), MetadataMatch.Superset));
    }

    [Theory]
    [MemberData(nameof(Images))]
    public void Loading_as_a_module_refuses_every_image_a_supplement_refuses(string image, MetadataResult expected)
    {
        var context = new CodeModuleContext("refusals " + image, collectible: true);
        byte[] bytes = Make(image);
        if (expected == MetadataResult.Accepted)
        {
            Assert.NotNull(context.Load(bytes));
        }
        else
        {
            BadImageFormatException refused = Assert.Throws<BadImageFormatException>(() => context.Load(bytes));
            Assert.Contains("(" + expected + ")", refused.Message);
            Assert.Empty(context.Modules);
        }

        context.Unload();
    }

    [Fact]
    public void A_matching_mode_the_runtime_does_not_know_is_reported_as_such()
    {
        Assert.Equal(MetadataResult.UnknownMatchMode, AotMetadata.Supplement(SampleImages.Read(SampleImages.AotMetadata), (MetadataMatch)0));
    }

    [Fact]
    public void Supplements_run_on_workers_while_modules_load_on_the_calling_thread()
    {
        byte[] metadata = SampleImages.Read(SampleImages.AotMetadata);
        byte[] gameData = SampleImages.Read(SampleImages.GameData);
        byte[] orvelGame = SampleImages.Read(SampleImages.OrvelGame);
        using var start = new ManualResetEventSlim();
        Task<MetadataResult[]>[] workers = Enumerable.Range(0, 4)
            .Select(_ => Task.Run(() =>
            {
                start.Wait();
                return Enumerable.Range(0, 50).Select(_ => AotMetadata.Supplement(metadata, MetadataMatch.Superset)).ToArray();
            }))
            .ToArray();

        start.Set();
        var contexts = new List<CodeModuleContext>();
        for (int i = 0; i < 10; i++)
        {
            var context = new CodeModuleContext("beside workers " + i, collectible: true);
            context.Load(gameData);
            context.Load(orvelGame);
            contexts.Add(context);
        }

        Assert.True(Task.WaitAll(workers, TimeSpan.FromSeconds(30)), "the supplements did not end within 30 s");
        Assert.All(workers.SelectMany(w => w.Result), r => Assert.Equal(MetadataResult.Accepted, r));
        Assert.All(contexts, c => Assert.Equal(2, c.Modules.Count));
        contexts.ForEach(c => c.Unload());
    }

    private static byte[] Make(string image)
    {
        byte[] metadata = SampleImages.Read(SampleImages.AotMetadata);
        switch (image)
        {
            case "metadata image":
                return metadata;
            case "metadata image with zero padding":
                return SampleImages.Padded(metadata, 16 - metadata.Length % 16 + 16);
            case "code module":
                return SampleImages.Read(SampleImages.GameData);
            case "empty":
                return [];
            case "garbage":
                var garbage = new byte[metadata.Length];
                new Random(7).NextBytes(garbage);
                return garbage;
            case "cut inside the headers":
                return metadata[..200];
            case "cut in half":
                return metadata[..(metadata.Length / 2)];
            case "last byte missing":
                return metadata[..^1];
            case "no CLI header":
                // Clearing the CLI header's directory entry leaves a valid image without .NET metadata, as a native library is.
                var headers = new PEHeaders(new MemoryStream(metadata));
                int directories = headers.PEHeaderStartOffset + (headers.PEHeader!.Magic == PEMagic.PE32Plus ? 112 : 96);
                metadata.AsSpan(directories + 14 * 8, 8).Clear();
                return metadata;
            case "metadata signature damaged":
                metadata[new PEHeaders(new MemoryStream(metadata)).MetadataStartOffset] ^= 0xFF;
                return metadata;
            case "string heap pointing outside":
                return WithStringHeapBeyondMetadata(metadata);
            default:
                throw new ArgumentOutOfRangeException(nameof(image), image, null);
        }
    }

    // The metadata root lists its streams (offset, size, name); moving the "#Strings" stream past the end of the
    // metadata block makes every name unreadable while headers and sections stay intact.
    private static byte[] WithStringHeapBeyondMetadata(byte[] image)
    {
        int root = new PEHeaders(new MemoryStream(image)).MetadataStartOffset;
        int versionLength = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(root + 12));
        int streamCountAt = root + 16 + versionLength + 2;
        int count = BinaryPrimitives.ReadInt16LittleEndian(image.AsSpan(streamCountAt));
        int header = streamCountAt + 2;
        for (int i = 0; i < count; i++)
        {
            int nameAt = header + 8;
            int nameEnd = Array.IndexOf(image, (byte)0, nameAt);
            string name = System.Text.Encoding.ASCII.GetString(image, nameAt, nameEnd - nameAt);
            if (name == "#Strings")
            {
                BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(header), 0x00FF_0000);
                return image;
            }

            header = nameAt + ((nameEnd - nameAt + 1 + 3) & ~3);
        }

        throw new InvalidDataException("The image has no string heap.");
    }
}
