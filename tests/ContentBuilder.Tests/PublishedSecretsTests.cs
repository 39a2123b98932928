using System.Net;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;
using Tolvane.HotUpdatePacking;

namespace ContentBuilder.Tests;

/// <summary>Nothing private reaches what a build publishes: not the signing key, not a file a link in the source points at.</summary>
public sealed class PublishedSecretsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-secrets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string Builder => Path.Combine(AppContext.BaseDirectory, "Tolvane.ContentBuilder.dll");

    private static string Packer => Path.Combine(AppContext.BaseDirectory, "Tolvane.HotUpdatePacking.dll");

    public static TheoryData<string, string, string> KeysInPublishedFolders => new()
    {
        // --out, --signing-key, the folder named in the refusal; "out-link" is a link to "out", "keys-link" one to "keys".
        { "out", "out/hot-update-signing-key.pem", "output folder" },
        { "out", "builtin/hot-update-signing-key.pem", "built-in folder" },
        { "out", "out-link/hot-update-signing-key.pem", "output folder" },
        { "keys-link", "keys/hot-update-signing-key.pem", "output folder" },
    };

    [Theory]
    [MemberData(nameof(KeysInPublishedFolders))]
    public async Task A_signing_key_inside_a_published_folder_is_refused_and_never_served(string output, string key, string folder)
    {
        // An earlier build's tree, served as it is.
        string tree = In(output);
        foreach (string made in new[] { "out", "builtin", "keys" })
        {
            Directory.CreateDirectory(In(made));
        }

        File.CreateSymbolicLink(In("out-link"), In("out"));
        File.CreateSymbolicLink(In("keys-link"), In("keys"));
        await using ContentHostServer host = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = tree });

        (int code, string text) = Run(Builder, "--source", Repository.SampleContent, "--out", tree, "--builtin", In("builtin"), "--signing-key", In(key));

        using var client = new HttpClient();
        using HttpResponseMessage served = await client.GetAsync(host.BaseUrl + "/hot-update-signing-key.pem");
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
        Assert.Equal(2, code);
        Assert.Contains($"--signing-key: the signing key {Path.GetFullPath(In(key.Replace("out-link", "out", StringComparison.Ordinal)))} lies inside the {folder}", text);
        Assert.False(File.Exists(In(key)), "the key was made");
        Assert.False(Directory.Exists(Path.Combine(tree, "GameRes")), "the tree was built");
    }

    [Fact]
    public async Task A_signing_key_beside_the_published_folders_signs_and_stays_unserved()
    {
        string key = In("keys/hot-update-signing-key.pem");
        Directory.CreateDirectory(In("keys"));

        (int code, string text) = Run(Builder, "--source", Repository.SampleContent, "--out", In("out"), "--signing-key", key);
        await using ContentHostServer host = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = In("out") });
        using var client = new HttpClient();
        using HttpResponseMessage publicKey = await client.GetAsync(host.BaseUrl + "/" + HotUpdateTransforms.PublicKeyFileName);

        Assert.True(code == 0, text);
        Assert.True(File.Exists(key));
        Assert.Equal(HttpStatusCode.OK, publicKey.StatusCode);
        Assert.DoesNotContain(Directory.EnumerateFiles(In("out"), "*", SearchOption.AllDirectories), f => File.ReadAllBytes(f).AsSpan().IndexOf("PRIVATE KEY"u8) >= 0);
    }

    public static TheoryData<string, string> LinksOutOfTheSource => new()
    {
        // The asset's source (a link made by the test), what the refusal says.
        { "secret.raw", "the source 'secret.raw' leads out of the source folder through a link" },
        { "linked/hot-update-signing-key.pem", "the source 'linked/hot-update-signing-key.pem' leads out of the source folder through a link" },
        { "ui/P.json", "names the file 'item.png', which leads out of the source's folder through a link" },
    };

    [Theory]
    [MemberData(nameof(LinksOutOfTheSource))]
    public void A_source_that_leads_out_of_the_source_folder_through_a_link_is_refused_and_nothing_is_written(string asset, string reason)
    {
        string source = LinkedSource(asset.StartsWith("ui/", StringComparison.Ordinal) ? null : asset, ui: asset.StartsWith("ui/", StringComparison.Ordinal));

        var refused = Assert.Throws<InvalidDataException>(() => ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = In("out") }));

        Assert.Contains(reason, refused.Message);
        Assert.Contains(In("outside"), refused.Message);
        Assert.False(Directory.Exists(In("out")));
    }

    [Fact]
    public void A_link_to_a_file_inside_the_source_folder_is_published_as_that_file()
    {
        string source = LinkedSource("alias.raw", ui: false);

        ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = In("out") });

        BuiltPackage package = Assert.Single(result.Packages);
        string published = Path.Combine(package.Folder, Assert.Single(package.Manifest.Files).Name);
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "real.raw")), File.ReadAllBytes(published));
    }

    public static TheoryData<string, UnixFileMode, bool> KeyModes => new()
    {
        { "builder", UnixFileMode.UserRead | UnixFileMode.UserWrite, false },
        { "builder", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, true },
        { "builder", UnixFileMode.UserRead | UnixFileMode.OtherRead, true },
        { "packer", UnixFileMode.UserRead | UnixFileMode.UserWrite, false },
        { "packer", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite, true },
    };

    [Theory]
    [MemberData(nameof(KeyModes))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_signing_key_other_users_may_read_is_used_with_a_warning(string tool, UnixFileMode mode, bool warned)
    {
        string key = In("hot-update-signing-key.pem");
        PayloadSigner.LoadOrCreate(key).Dispose();
        File.SetUnixFileMode(key, mode);

        (int code, string text) = tool == "builder"
            ? Run(Builder, "--source", Repository.SampleContent, "--out", In("out"), "--signing-key", key)
            : Run(Packer, "--module", Path.Combine(TransformRegistry.DefaultModulesFolder, "GameData.dll"), "--version", "v1", "--out", In("out"), "--signing-key", key);

        Assert.True(code == 0, text);
        string octal = Convert.ToString((int)mode, 8);
        string warning = $"warning: the signing key {key} can be read or changed by other users of this machine (mode {octal}); make it the owner's only: chmod 600 {key}";
        Assert.Equal(warned, text.Contains(warning, StringComparison.Ordinal));
        Assert.Equal(warned, text.Contains("warning", StringComparison.Ordinal));
    }

    private string In(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// A source with one raw asset whose file is <paramref name="asset"/> (a link to a file outside it, or to one inside
    /// it), or with a UI package whose item file is a link out of its folder.
    /// </summary>
    private string LinkedSource(string? asset, bool ui)
    {
        string source = In("source");
        Directory.CreateDirectory(Path.Combine(source, "ui"));
        Directory.CreateDirectory(In("outside"));
        File.WriteAllText(In("outside/hot-update-signing-key.pem"), "-----BEGIN PRIVATE KEY-----\n");
        File.WriteAllBytes(In("outside/item.png"), File.ReadAllBytes(Directory.EnumerateFiles(Repository.SampleContent, "*.png", SearchOption.AllDirectories).First()));
        File.WriteAllBytes(Path.Combine(source, "real.raw"), [1, 2, 3, 5, 8]);
        File.CreateSymbolicLink(Path.Combine(source, "secret.raw"), In("outside/hot-update-signing-key.pem"));
        File.CreateSymbolicLink(Path.Combine(source, "alias.raw"), "real.raw");
        Directory.CreateSymbolicLink(Path.Combine(source, "linked"), In("outside"));
        File.CreateSymbolicLink(Path.Combine(source, "ui", "item.png"), In("outside/item.png"));
        File.WriteAllText(Path.Combine(source, "ui", "P.json"), """{ "name": "P", "images": [ { "name": "item", "file": "item.png" } ] }""");
        string package = ui
            ? """{ "name": "GamePackage", "uiPackages": [ { "source": "ui/P.json" } ] }"""
            : $$"""{ "name": "RawPackage", "assets": [ { "path": "Assets/Raw/a.bin", "source": "{{asset}}", "type": "raw" } ] }""";
        File.WriteAllText(Path.Combine(source, "content.json"), $$"""
            {
              "assetVersion": "1.0.0", "resourceVersion": "v1",
              "appVersion": { "KeloVer": {}, "KeloTestVer": {}, "VossaVer": {}, "VossaTestVer": {} },
              "packages": [ {{package}} ]
            }
            """);
        return source;
    }

    private static (int Code, string Text) Run(string tool, params string[] arguments)
    {
        (int code, string output, string error) = ToolProcess.Run(tool, Path.GetFileNameWithoutExtension(tool), arguments);
        return (code, output + error);
    }
}
