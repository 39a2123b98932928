using Tolvane.ContentHost;

namespace Tolvane.Testing;

/// <summary>A content host over a throw-away folder of seeded random files, shared by the tests of a class.</summary>
public sealed class ContentFixture : IAsyncLifetime
{
    // Neither multiple of 256 nor of 4096, so an offset slip shows in the bytes.
    public const int MediumLength = 300_001;
    public const int SmallLength = 1_337;

    private readonly string _root = Directory.CreateTempSubdirectory("engine-web-").FullName;

    public ContentHostServer Server { get; private set; } = null!;

    public byte[] Medium { get; private set; } = [];

    public byte[] Small { get; private set; } = [];

    /// <summary>The served folder.</summary>
    public string Root => _root;

    public string Url(string path) => Server.BaseUrl + path;

    /// <summary>Writes a file of seeded random bytes under the root (served at once) and returns its bytes.</summary>
    public byte[] Add(string relative, int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    public async Task InitializeAsync()
    {
        Medium = Add("files/medium.bin", MediumLength, 21);
        Small = Add("files/small.bin", SmallLength, 22);
        Server = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = _root });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }
}
