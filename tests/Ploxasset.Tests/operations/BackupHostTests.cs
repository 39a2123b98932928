/*
 * Checks that a package turns to its backup host when the main host answers with a wrong body. Two
 * hosts serve the same build of one raw package: _wrongMain, started here on its own folder, and
 * the harness's backup. A test first calls BuildBoth, then spoils a file in the main host's
 * folder, and only then sets up a package that uses Hosts() and runs an operation. The outcome is
 * read from the operation, from the one warning about the fallback, and from the requests the
 * hosts logged.
 */
using System.Text;
using AssetPackages;
using Engine;
using Tolvane.ContentHost;
using static Ploxasset.Tests.PackageHarness;

namespace Ploxasset.Tests.Operations;

/// <summary>
/// A main host that answers, but with a body that is not what was asked for (a web page served with 200, a file cut
/// short): the answer counts as that host's failure, and the backup host is asked, as after a failed connection.
/// </summary>
public sealed class BackupHostTests : IDisposable
{
    private const string Page = "<!DOCTYPE html>\n<html><body><h1>Welcome</h1></body></html>\n";

    private readonly PackageHarness _world = PackageHarness.Start();
    private readonly string _wrongTree;
    private readonly ContentHostServer _wrongMain;

    public BackupHostTests()
    {
        _wrongTree = Path.Combine(_world.Root, "wrong-host");
        Directory.CreateDirectory(_wrongTree);
        // Started on the thread pool, so that blocking on the result here holds up no continuation
        // that needs this thread.
        _wrongMain = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = _wrongTree })).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The server goes first, since the folder it serves lies under the harness's root.
        Task.Run(async () => await _wrongMain.DisposeAsync()).GetAwaiter().GetResult();
        _world.Dispose();
    }

    [Theory]
    [InlineData("page")]
    [InlineData("truncated")]
    public void A_manifest_the_main_host_answers_wrongly_is_fetched_from_the_backup_host(string body)
    {
        BuildBoth();
        WrongOnMain("RawPackage_v1.manifest", body);
        AssetPackage package = _world.Initialized(Raw, _world.Options(Raw, Hosts()));
        // Drops the requests made while initializing, so the log holds those of the update.
        _world.ClearRequests();

        ManifestUpdateOperation update = _world.Run(package.UpdatePackageManifest("v1"));

        Assert.True(update.Status == LoadStatus.Succeeded, update.Error);
        Assert.Equal("v1", package.ActiveVersion);
        Assert.Contains(HostPath(Raw, "RawPackage_v1.manifest"), Answered(_world.Backup));
        // Single also shows that the switch is reported once, and the warning names the host that
        // answered wrongly.
        string warning = Assert.Single(_world.Log.Messages(LogKind.Warning), l => l.Contains("fallback", StringComparison.Ordinal));
        Assert.Contains(_wrongMain.BaseUrl, warning);

        // What the main host sent never reached the cache: the cached copy is the backup's good one.
        _world.Restart();
        _world.ClearRequests();
        // The result is thrown away: the call empties the log of this class's own server, so the
        // checks below see just what comes after the restart.
        _world.TakeRequests(_wrongMain);
        _world.Updated(Raw, "v1", _world.Options(Raw, Hosts()));
        // Bringing the restarted package to v1 without a request to either host means that the
        // manifest came from the cache.
        Assert.Empty(_world.TakeRequests(_wrongMain));
        Assert.Empty(_world.TakeRequests(_world.Backup));
    }

    [Fact]
    public void A_version_file_the_main_host_answers_with_a_page_is_asked_of_the_backup_host()
    {
        BuildBoth();
        WrongOnMain("RawPackage.version", "page");
        AssetPackage package = _world.Initialized(Raw, _world.Options(Raw, Hosts()));
        _world.ClearRequests();

        PackageVersionRequest request = _world.Run(package.RequestPackageVersion());

        Assert.True(request.Status == LoadStatus.Succeeded, request.Error);
        Assert.Equal("v1", request.PackageVersion);
        // Compared by its start, as the version file is asked for with a query after the "?".
        Assert.Single(Answered(_world.Backup), p => p.StartsWith(HostPath(Raw, "RawPackage.version?"), StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is 4194304 bytes, 4 MiB. The oversize body has 64 MiB; the page body stays just
    /// under 1 MiB, so its size passes and its first bytes are what gets it refused.
    /// </summary>
    [Theory]
    [InlineData("RawPackage_v1.manifest", "oversize", "Body too large: more than 4194304 bytes.")]
    [InlineData("RawPackage_v1.manifest", "page", "Body refused: it does not begin with \"PXMF\".")]
    [InlineData("RawPackage.version", "oversize", "Body too large: more than 4194304 bytes.")]
    public void An_answer_past_the_limit_or_not_a_manifest_is_refused_while_it_arrives_and_asked_of_the_backup_host(string fileName, string body, string reason)
    {
        BuildBoth();
        string path = Path.Combine(_wrongTree, ContentSource.ResourcePath, Raw, fileName);
        if (body == "oversize")
        {
            // The genuine bytes at its start, so only its length gives it away.
            using var file = new FileStream(path, FileMode.Open);
            file.SetLength(64 * 1048576);
        }
        else
        {
            // The page has 59 characters and is repeated 1048576 / 59 = 17772 times, well past the
            // 64 KiB after which the host stalls.
            File.WriteAllText(path, string.Concat(Enumerable.Repeat(Page, 1048576 / Page.Length)));
        }

        // Past its first block the main host sends nothing more: only a refusal on what came so far ends its answer.
        _wrongMain.AddFault(HostFault.Stall(64 * 1024).ForPath(HostPath(Raw, fileName)));
        AssetPackage package = _world.Initialized(Raw, _world.Options(Raw, Hosts()));

        PackageOperation operation = fileName.EndsWith(".version", StringComparison.Ordinal)
            ? _world.Run(package.RequestPackageVersion(timeoutSeconds: 20))
            : _world.Run(package.UpdatePackageManifest("v1", timeoutSeconds: 20));

        Assert.True(operation.Status == LoadStatus.Succeeded, operation.Error);
        string warning = Assert.Single(_world.Log.Messages(LogKind.Warning), l => l.Contains("fallback", StringComparison.Ordinal));
        Assert.Contains(_wrongMain.BaseUrl, warning);
        // The exact reason tells a refusal from a timeout, which would also lead to the backup
        // host.
        Assert.Contains("(" + reason + ")", warning);
        _wrongMain.ClearFaults();
    }

    [Fact]
    public void When_both_hosts_answer_wrongly_the_update_fails_with_the_reason_of_each()
    {
        BuildBoth();
        WrongOnMain("RawPackage_v1.manifest", "page");
        // Spoils the backup's copy as well, so no good answer is left.
        File.WriteAllText(Path.Combine(_world.HostTree, ContentSource.ResourcePath, Raw, "RawPackage_v1.manifest"), "not found");
        AssetPackage package = _world.Initialized(Raw, _world.Options(Raw, Hosts()));

        ManifestUpdateOperation update = _world.Run(package.UpdatePackageManifest("v1"));

        Assert.Equal(LoadStatus.Failed, update.Status);
        Assert.Contains("refused", update.Error);
        Assert.Contains(_wrongMain.BaseUrl, update.Error);
        Assert.Contains(_world.Backup.BaseUrl, update.Error);
        // A failed first update leaves the package without a manifest, and neither bad body is
        // written to the cache.
        Assert.Null(package.ActiveManifest);
        Assert.False(File.Exists(Path.Combine(_world.CacheFolder(Raw), "manifests", "v1.manifest")));
    }

    [Fact]
    public void A_name_with_terminal_escapes_from_both_hosts_is_quoted_escaped_in_the_error_and_the_warning()
    {
        BuildBoth();
        foreach (string tree in new[] { _wrongTree, _world.HostTree })
        {
            // A well-formed manifest of a package whose name steers a terminal: clear the screen, set its title.
            string path = Path.Combine(tree, ContentSource.ResourcePath, Raw, "RawPackage_v1.manifest");
            // Both names have 10 characters: R, escape, [2J, escape, ]0; and the bell. The
            // checksum is made again, so the refusal comes from the package name and quotes it.
            File.WriteAllBytes(path, Renamed(File.ReadAllBytes(path), Raw, "R\u001b[2J\u001b]0;\u0007"));
        }

        AssetPackage package = _world.Initialized(Raw, _world.Options(Raw, Hosts()));

        ManifestUpdateOperation update = _world.Run(package.UpdatePackageManifest("v1"));

        Assert.Equal(LoadStatus.Failed, update.Status);
        Assert.Contains("for package 'R\\u001b[2J\\u001b]0;\\u0007'", update.Error);
        string warning = Assert.Single(_world.Log.Messages(LogKind.Warning), l => l.Contains("fallback", StringComparison.Ordinal));
        Assert.Contains("R\\u001b[2J", warning);
        Assert.DoesNotContain(update.Error, char.IsControl);
        Assert.DoesNotContain(warning, char.IsControl);
    }

    // The manifest with its package name replaced by one of the same length, its checksum made again.
    private static byte[] Renamed(byte[] manifest, string name, string other)
    {
        Assert.Equal(name.Length, other.Length);
        byte[] copy = manifest.ToArray();
        // The first occurrence is replaced; were the name missing, the -1 would make CopyTo throw.
        int at = copy.AsSpan().IndexOf(Encoding.ASCII.GetBytes(name));
        Encoding.ASCII.GetBytes(other).CopyTo(copy, at);
        System.Security.Cryptography.SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }

    private TestHosts Hosts() => new TestHosts(PackageBase(_wrongMain, Raw), PackageBase(_world.Backup, Raw));

    /// <summary>
    /// Both trees come from the same source and version, so the backup can stand in for the main
    /// host. Must run before WrongOnMain, which cuts or replaces a file that exists.
    /// </summary>
    private void BuildBoth()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 4_099, seed: 3);
        _world.Source.Build(_world.HostTree, "v1");
        _world.Source.Build(_wrongTree, "v1");
    }

    /// <summary>
    /// Spoils one file of the main host: "page" puts the web page in its place, any other value
    /// keeps the first two thirds, so 300 bytes would become 200. A cut manifest still begins as a
    /// manifest should.
    /// </summary>
    private void WrongOnMain(string fileName, string body)
    {
        string path = Path.Combine(_wrongTree, ContentSource.ResourcePath, Raw, fileName);
        byte[] good = File.ReadAllBytes(path);
        File.WriteAllBytes(path, body == "page" ? Encoding.UTF8.GetBytes(Page) : good[..(good.Length * 2 / 3)]);
    }

    /// <summary>
    /// Keeps the requests answered with 200, so that a request the host turned down does not count
    /// as an answer.
    /// </summary>
    private string[] Answered(ContentHostServer server) =>
        _world.TakeRequests(server).Where(r => r.Status == 200).Select(r => r.PathAndQuery).ToArray();
}
