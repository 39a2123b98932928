using AssetPackages;

namespace EndToEnd.Tests;

/// <summary>
/// The app as it ships, started as its own process against the sample content served from this machine: a first
/// start brings everything down and hands over to the hot-update code; later starts fetch only what changed.
/// </summary>
public sealed class LaunchRoadTests : IAsyncLifetime
{
    /// <summary>The hot-update code's last word: the launch is over and the launcher closes.</summary>
    private const string LaunchOver = "[info] OnHotFixInitOver";

    // The built-in font is not shipped yet; until it is, every launch says so and goes on with the fallback font.
    private const string MissingFont = "[error] font is null!";

    /// <summary>Lines every launch writes, in this order, one state after the other.</summary>
    private static readonly string[] s_Road =
    [
        "[info] value:{",                                       // app update: the app-version records were read
        "[info] UmengComponent_Android key:LaunchPrepare",
        "[info] 获取资源版本:",                                  // asset load: the resource version is asked for
        "[info] 读取到最新版本:",
        "[info] 保存PloxAsset版本:",
        "[info] UmengComponent_Android key:LaunchClearCache",
        "[info] UmengComponent_Android key:LaunchGameReady",
        "[info] 加载 hotfixdll:",
        "[info] InvokeHotMain !!!",
        "[info] OrvelGame LogicMain",
        LaunchOver,
    ];

    private readonly string _root = Directory.CreateTempSubdirectory("e2e-launch-").FullName;
    private SampleContent _content = null!;

    private string Data => Path.Combine(_root, "device");

    public async Task InitializeAsync() => _content = await SampleContent.StartAsync(Path.Combine(_root, "content"));

    public async Task DisposeAsync()
    {
        await _content.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_first_start_walks_every_launch_state_to_the_game_and_a_second_start_downloads_no_package_file()
    {
        AppRun first = AppRun.Until(_content, Data, LaunchOver);

        AssertWalkedTheRoad(first);
        Assert.Contains("[info] 读取到最新版本:2026.1.1 ", first.Lines);
        Assert.Equal(_content.PackageFiles().Order(), _content.RequestedPackageFiles().Distinct().Order());
        Assert.True(File.Exists(Path.Combine(Data, "config", "preferences.json")), "the quit did not save the preferences");

        _content.Server.ClearRequestLog();
        AppRun second = AppRun.Until(_content, Data, LaunchOver);

        AssertWalkedTheRoad(second);
        Assert.Empty(_content.RequestedPackageFiles());
        Assert.Contains(_content.Server.RequestLog, r => r.PathAndQuery.StartsWith("/GameRes/1.0.0/Bundles/Android/ResVersionName.version?", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_after_one_asset_changed_under_a_new_resource_version_downloads_exactly_that_file_and_the_payload_signatures()
    {
        AssertWalkedTheRoad(AppRun.Until(_content, Data, LaunchOver));
        IReadOnlySet<string> before = _content.PackageFiles();

        File.AppendAllText(Path.Combine(_content.SourceFolder, "Assets", "Raw", "Text", "notice.txt"), "\n今晚八点维护。\n");
        _content.SetResourceVersion("2026.1.2");
        _content.Build();

        // The payloads stay as they were, but a signature names the version it is published under, so each is new.
        string raw = "/GameRes/1.0.0/Bundles/Android/RawPackage/";
        PackageManifest manifest = ManifestFormat.Read(
            File.ReadAllBytes(Path.Combine(_content.ResourceFolder, "RawPackage", "RawPackage_2026.1.2.manifest")), "RawPackage", "2026.1.2");
        string FileOf(string address) => raw + manifest.Files[manifest.Assets[manifest.FindAsset(address)].FileIndex].Name;
        string[] added = ["notice.txt", "GameData.dll.sig", "OrvelGame.dll.sig", "AotMetadata.dll.sig"];
        string[] expected = added.Select(FileOf).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, _content.PackageFiles().Except(before).Order(StringComparer.Ordinal));
        _content.Server.ClearRequestLog();

        AppRun next = AppRun.Until(_content, Data, LaunchOver);

        AssertWalkedTheRoad(next);
        Assert.Contains(next.Lines, l => l.StartsWith("[info] 读取到最新版本:2026.1.2 2026.1.1", StringComparison.Ordinal));
        Assert.Equal(expected, _content.RequestedPackageFiles().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_start_reads_the_answers_and_settings_of_its_launch_with_compile_time_contracts_only()
    {
        // With the serializer's reflection switched off, anything the launch read or wrote by reflection would fail.
        var noReflection = new Dictionary<string, bool> { ["System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault"] = false };

        AssertWalkedTheRoad(AppRun.Until(_content, Data, LaunchOver, noReflection));
        AssertWalkedTheRoad(AppRun.Until(_content, Data, LaunchOver, noReflection));
    }

    private static void AssertWalkedTheRoad(AppRun run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Text}");
        List<string> entries = run.Entries.ToList();
        int at = -1;
        foreach (string line in s_Road)
        {
            int next = entries.FindIndex(at + 1, e => e.StartsWith(line, StringComparison.Ordinal));
            Assert.True(next > at, $"'{line}' does not follow '{(at < 0 ? "the start" : entries[at])}':\n{run.Text}");
            at = next;
        }

        string[] faults = entries.Where(e => e.StartsWith("[error]", StringComparison.Ordinal) || e.StartsWith("[exception]", StringComparison.Ordinal) || e.StartsWith("[warning]", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.All(f => f == MissingFont), "the launch logged faults:\n" + run.Text);
    }
}
