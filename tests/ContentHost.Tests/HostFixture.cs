/*
 * Fills a content tree, starts a real server on it and shares both with the tests of a class
 * through xUnit's class fixture. InitializeAsync keeps the generated bytes so that tests can
 * compare them with what comes over HTTP through Client and Url. Files that one test adds remain
 * visible to later tests of the same class.
 */
namespace Tolvane.ContentHost.Tests;

/// <summary>One running host over a small game-resource tree, shared by the tests of a class.</summary>
public sealed class HostFixture : IAsyncLifetime
{
    // Sizes are neither multiples of 256 nor of 4096, so that an offset slip shows in the bytes.
    public const int PackageFileLength = 300_001;
    public const int SmallFileLength = 1_337;
    public const string VersionText = "1.0.27";

    /// <summary>
    /// The leading slash suits Url, which appends the path to BaseUrl; `[1..]` drops it wherever a
    /// path relative to the tree root is needed.
    /// </summary>
    public const string PackageFile = "/GameRes/1.0.0/Bundles/Android/GamePackage/a3f9c2.bundle";
    public const string RawFile = "/GameRes/1.0.0/Bundles/Android/RawPackage/77be01.rawfile";
    public const string VersionFile = "/GameRes/1.0.0/Bundles/Android/ResVersionName.version";
    public const string SecretText = "outside the content root";

    public ContentTree Tree { get; } = new();

    public ContentHostServer Server { get; private set; } = null!;

    public byte[] Package { get; private set; } = [];

    public byte[] Raw { get; private set; } = [];

    public HttpClient Client { get; } = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(30) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    public string Url(string path) => Server.BaseUrl + path;

    /// <summary>
    /// Server is null until the last step here, so Url works only afterwards.
    /// </summary>
    public async Task InitializeAsync()
    {
        Package = Tree.AddRandom(PackageFile[1..], PackageFileLength, seed: 11);
        Raw = Tree.AddRandom(RawFile[1..], SmallFileLength, seed: 12);
        Tree.Add(VersionFile[1..], System.Text.Encoding.ASCII.GetBytes(VersionText));
        File.WriteAllText(Path.Combine(Tree.Outside, "secret.txt"), SecretText);
        Server = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Tree.Root });
    }

    /// <summary>
    /// The server stops before the tree it serves from is disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Tree.Dispose();
    }
}
