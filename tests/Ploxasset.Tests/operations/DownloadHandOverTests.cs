using System.Diagnostics;
using System.Security.Cryptography;
using AssetPackages;
using Engine;
using static Ploxasset.Tests.PackageHarness;

namespace Ploxasset.Tests.Operations;

/// <summary>
/// How a download meets the frame: the transfer, the write and the check run off it, and each step's end is handed
/// to the frame as it happens, so the frame never has to look for it, and the next file starts in that same frame.
/// </summary>
public sealed class DownloadHandOverTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly PackageHarness _world = PackageHarness.Start();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 24)]
    [InlineData(10, 60)]
    public void Every_step_of_a_file_is_handed_to_the_frame_so_none_waits_for_a_frame_to_look(int filesAtOnce, int files)
    {
        for (int i = 0; i < files; i++)
        {
            _world.Source.AddRaw(Raw, $"Assets/Raw/f{i}.bin", 9_001 + i * 37, seed: i);
        }

        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        PackageDownloader downloader = package.CreateDownloader(filesAtOnce, 2);
        downloader.Begin();

        // A frame runs only when something was handed over, so a step whose end the frame must poll for stalls here.
        int frames = 0;
        _world.Host.RunFrame(1f / 60);
        while (!downloader.IsDone)
        {
            var clock = Stopwatch.StartNew();
            while (!_world.Host.Context.HasQueuedContinuations && !downloader.IsDone)
            {
                Assert.True(clock.Elapsed < Patience,
                    $"after {frames} frames and {downloader.DownloadedCount} of {files} files nothing more was handed to the frame");
                Thread.Yield();
            }

            _world.Host.RunFrame(1f / 60);
            frames++;
        }

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        // At most one frame per hand-over: the body, the end of the answer, the end of the check (in which the next
        // file starts); several files at once share them.
        Assert.True(frames <= 3 * files + 2, $"{frames} frames for {files} files, {filesAtOnce} at once");
        foreach (ManifestFile file in package.ActiveManifest!.Files)
        {
            byte[] cached = File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", file.Name));
            Assert.Equal(file.Sha256, Convert.ToHexStringLower(SHA256.HashData(cached)));
        }
    }

    [Fact]
    public void Next_files_start_in_the_frame_that_sees_the_last_ones_arrive_within_the_hosts_transfer_budget()
    {
        for (int i = 0; i < 30; i++)
        {
            _world.Source.AddRaw(Raw, $"Assets/Raw/f{i}.bin", 5_003 + i * 41, seed: i);
        }

        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        PackageDownloader downloader = package.CreateDownloader(10, 2);

        // Made after the asset system's own frame hook: from its frame callback on, the frame update is over.
        var watch = new SceneObject("DownloadWatch").Add<UpdateWatch>();
        int startedBetweenUpdates = 0;
        AssetSystem.InstallWebRequestFactory(url =>
        {
            if (watch.UpdateOver)
            {
                startedBetweenUpdates++;
            }

            return HttpTransfer.Get(url);
        });
        downloader.Begin();
        _world.Pump(() =>
        {
            watch.UpdateOver = false;
            return downloader.IsDone;
        }, "the download");

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        Assert.True(startedBetweenUpdates > 0, "no file started between frame updates");
    }

    private sealed class UpdateWatch : ObjectComponent
    {
        public bool UpdateOver;

        protected override void OnFrame() => UpdateOver = true;
    }
}
