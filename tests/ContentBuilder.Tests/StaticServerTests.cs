using AssetPackages;
using Engine;

namespace ContentBuilder.Tests;

/// <summary>The built tree is plain static files: a stock web server serves a whole package update.</summary>
public sealed class StaticServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-nginx-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [NginxFact]
    public void A_package_update_runs_against_the_tree_served_by_nginx()
    {
        string tree = Path.Combine(_root, "host");
        Tolvane.ContentBuilder.ContentBuild.Run(new Tolvane.ContentBuilder.ContentBuildRequest { SourceFolder = Repository.SampleContent, OutputFolder = tree });
        using NginxServer nginx = NginxServer.Start(tree);
        using EngineHost host = EngineHost.CreateHeadless();
        AssetSystem.Initialize();
        try
        {
            string folder = nginx.BaseUrl + "/GameRes/1.0.0/Bundles/Android/RawPackage";
            AssetPackage package = AssetSystem.CreatePackage("RawPackage");
            var options = new HostModeOptions { CacheFileSystem = new CacheFileSystemOptions { RemoteServices = new Folder(folder), VerifyLevel = CacheVerifyLevel.SizeAndHash } };
            Run(host, package.Initialize(options));
            PackageVersionRequest version = Run(host, package.RequestPackageVersion(appendTimeStamp: true, timeoutSeconds: 60));
            Assert.Equal("2026.1.1", version.PackageVersion);
            Run(host, package.UpdatePackageManifest(version.PackageVersion, 60));
            PackageDownloader downloader = package.CreateDownloader(10, 2);
            Assert.Equal(8, downloader.FileCount);
            downloader.Begin();
            Run(host, downloader);

            RawFileHandle notice = package.LoadRawFile("notice.txt");
            host.RunUntil(() => notice.IsDone, TimeSpan.FromSeconds(10));
            Assert.Equal(File.ReadAllText(Path.Combine(Repository.SampleContent, "Assets/Raw/Text/notice.txt")), notice.GetText());
            notice.Release();
        }
        finally
        {
            AssetSystem.Shutdown();
        }
    }

    private static T Run<T>(EngineHost host, T operation)
        where T : PackageOperation
    {
        host.RunUntil(() => operation.IsDone, TimeSpan.FromSeconds(30));
        Assert.True(operation.Status == LoadStatus.Succeeded, operation.Error);
        return operation;
    }

    private sealed class Folder(string url) : IRemoteServices
    {
        public string MainUrl(string fileName) => url + "/" + fileName;

        public string FallbackUrl(string fileName) => url + "/" + fileName;
    }
}
