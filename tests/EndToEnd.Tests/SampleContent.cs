using System.Text.Json.Nodes;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace EndToEnd.Tests;

/// <summary>
/// The sample content in a folder of its own, built with signed hot-update payloads into a host tree and served by
/// a content host on 127.0.0.1. A test changes a file of the source and builds again under another resource
/// version; what was built before stays served, as on a real host.
/// </summary>
public sealed class SampleContent : IAsyncDisposable
{
    private readonly string _root;

    private SampleContent(string root, ContentHostServer server)
    {
        _root = root;
        Server = server;
    }

    public ContentHostServer Server { get; }

    /// <summary>The public key of the last build's signatures, handed to the app as the one it trusts.</summary>
    public string PublicKey { get; private set; } = "";

    public string SourceFolder => Path.Combine(_root, "source");

    public string HostTree => Path.Combine(_root, "host");

    /// <summary>The host folder that holds the version files and one folder per package.</summary>
    public string ResourceFolder => Path.Combine(HostTree, "GameRes", "1.0.0", "Bundles", "Android");

    /// <summary>Copies the sample source into <paramref name="root"/>, builds it and starts serving it.</summary>
    public static async Task<SampleContent> StartAsync(string root)
    {
        string source = Path.Combine(root, "source");
        foreach (string file in Directory.EnumerateFiles(Repository.SampleContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(source, Path.GetRelativePath(Repository.SampleContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateDirectory(Path.Combine(root, "host"));
        ContentHostServer server = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(root, "host") });
        var content = new SampleContent(root, server);
        content.Build();
        return content;
    }

    /// <summary>Builds the source as it is now into the host tree.</summary>
    public void Build()
    {
        ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest
        {
            SourceFolder = SourceFolder,
            OutputFolder = HostTree,
            SigningKeyFile = Path.Combine(_root, "signing-key.pem"),
        });
        PublicKey = result.HotUpdatePublicKey ?? throw new InvalidOperationException("The sample content signed no hot-update payload.");
    }

    /// <summary>Gives the next build another resource version (the version every package is published under).</summary>
    public void SetResourceVersion(string version)
    {
        string file = Path.Combine(SourceFolder, ContentBuild.DescriptionFileName);
        JsonNode description = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        description["resourceVersion"] = version;
        File.WriteAllText(file, description.ToJsonString());
    }

    /// <summary>The package files (named by their hash) in the host tree, as host paths.</summary>
    public IReadOnlySet<string> PackageFiles() => Directory
        .EnumerateFiles(ResourceFolder, "*", SearchOption.AllDirectories)
        .Select(f => "/" + Path.GetRelativePath(HostTree, f).Replace('\\', '/'))
        .Where(IsPackageFile)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>The package files the host was asked for since its log was last cleared (answered or not).</summary>
    public IReadOnlyList<string> RequestedPackageFiles() => Server.RequestLog
        .Select(r => r.PathAndQuery.Split('?')[0])
        .Where(IsPackageFile)
        .ToList();

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    // A package's own files are named by their SHA-256; its version file and manifests are not.
    private static bool IsPackageFile(string path)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        string stem = Path.GetFileNameWithoutExtension(name);
        return path.Contains("/Bundles/Android/", StringComparison.Ordinal)
               && Path.GetExtension(name) is ".bundle" or ".raw"
               && stem.Length == 64 && stem.All(Uri.IsHexDigit);
    }
}
