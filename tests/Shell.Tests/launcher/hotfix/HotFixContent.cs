using AssetPackages;
using Engine;
using GameBase;
using OrvelGame;
using Shell.Tests.Resources;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Shell.Tests.Launcher.Hotfix;

/// <summary>
/// The sample content (the built sample modules packed, signed and listed in "RawPackage") built by the content
/// builder, served by a content host on 127.0.0.1, and brought into the running engine host as the launch brings
/// the raw package: created, initialised in host mode, updated and downloaded.
/// </summary>
public sealed class HotFixContent : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("shell-hotfix-").FullName;
    private readonly byte[] _genuineDescription;

    /// <param name="leaveOut">Addresses of assets taken out of the sample description before it is built.</param>
    /// <param name="alter">Applied to the bytes each payload is published with (its address given); its signature stays that of the original.</param>
    /// <param name="packAs">Given each payload's and signature's file and source bytes, the file and bytes to pack instead, as a host that
    /// publishes what was built for another module or version does.</param>
    public HotFixContent(
        IReadOnlyCollection<string>? leaveOut = null,
        Func<string, byte[], byte[]>? alter = null,
        Func<RawFileContext, byte[], (RawFileContext File, byte[] Source)>? packAs = null)
    {
        string source = Path.Combine(_root, "source");
        foreach (string file in Directory.EnumerateFiles(Repository.SampleContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(source, Path.GetRelativePath(Repository.SampleContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string descriptionFile = Path.Combine(source, ContentBuild.DescriptionFileName);
        _genuineDescription = File.ReadAllBytes(descriptionFile);
        ContentDescription description = ContentDescription.Read(descriptionFile);
        foreach (PackageDescription package in description.Packages)
        {
            package.Assets.RemoveAll(a => leaveOut?.Contains(a.Address ?? string.Empty) == true);
        }

        File.WriteAllBytes(descriptionFile, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(description));

        PublicKey = Build(alter, packAs);

        // Off the test thread: its task context is the engine host's, which only frames pump.
        Server = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(_root, "host") })).GetAwaiter().GetResult();
    }

    /// <summary>Builds the genuine source again over the host tree: a host that now serves the genuine files (all of them) under the same version.</summary>
    public void Republish()
    {
        File.WriteAllBytes(Path.Combine(_root, "source", ContentBuild.DescriptionFileName), _genuineDescription);
        Build(null, null);
    }

    /// <summary>The public key the payloads were signed with.</summary>
    public string PublicKey { get; }

    public ContentHostServer Server { get; }

    /// <summary>Creates, initialises, updates and downloads a package of the built content in the running host.</summary>
    public AssetPackage Bring(EngineHost host, string name)
    {
        string folder = Server.BaseUrl + "/GameRes/1.0.0/Bundles/Android/" + name;
        AssetPackage package = AssetSystem.FindPackage(name) ?? AssetSystem.CreatePackage(name);
        var hosts = new RemoteServices(folder, folder);
        ResourceWorld.Run(host, package.Initialize(new HostModeOptions { CacheFileSystem = new CacheFileSystemOptions { RemoteServices = hosts } }));
        ResourceWorld.Run(host, package.UpdatePackageManifest(ResourceWorld.Version));
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.Begin();
        ResourceWorld.Run(host, downloader);
        return package;
    }

    public void Dispose()
    {
        Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    private string Build(Func<string, byte[], byte[]>? alter, Func<RawFileContext, byte[], (RawFileContext File, byte[] Source)>? packAs)
    {
        using HotUpdateTransforms hot = HotUpdateTransforms.FromFiles(Path.Combine(_root, "signing-key.pem"), TransformRegistry.DefaultDeploySettingFile);
        IRawFileTransform payload = alter is null ? hot.Payload : new Altered(hot.Payload, alter);
        IRawFileTransform signature = hot.Signature;
        if (packAs is not null)
        {
            payload = new PackedAs(payload, packAs);
            signature = new PackedAs(signature, packAs);
        }

        ContentBuild.Run(new ContentBuildRequest
        {
            SourceFolder = Path.Combine(_root, "source"),
            OutputFolder = Path.Combine(_root, "host"),
            Transforms = [payload, signature],
        });
        return hot.PublicKey ?? throw new InvalidOperationException("The sample content signed no hot-update payload.");
    }

    private sealed class PackedAs(IRawFileTransform inner, Func<RawFileContext, byte[], (RawFileContext File, byte[] Source)> packAs) : IRawFileTransform
    {
        public string Name => inner.Name;

        public byte[] Apply(RawFileContext file, byte[] source)
        {
            (RawFileContext instead, byte[] bytes) = packAs(file, source);
            return inner.Apply(instead, bytes);
        }
    }

    private sealed class Altered(IRawFileTransform inner, Func<string, byte[], byte[]> alter) : IRawFileTransform
    {
        public string Name => inner.Name;

        public byte[] Apply(RawFileContext file, byte[] source) => alter(file.Address, inner.Apply(file, source));
    }
}
