using System.Runtime.Loader;
using AssetPackages;
using Engine;
using GameBase;
using OrvelGame;
using Shell.Tests.Base;
using Shell.Tests.Framework;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace Shell.Tests.Launcher.Hotfix;

/// <summary>
/// The last launch state over the sample content: built, served on 127.0.0.1, its raw package brought into a
/// headless host, and the launcher's machine started in <see cref="LaunchGameReady"/>.
/// </summary>
public sealed class LaunchGameReadyTests : GameEntryTest
{
    private const float Frame = 1f / 60;
    private const string StopLine = "Hot-update start stopped: ";
    private const string NoMatch = "its signature does not match (the file was altered, signed with another key, or signed for another module or resource version).";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly EngineHost _host = BaseServicesTest.CreateShippedHost();
    private readonly RecordingStatistics _statistics = new();
    private readonly List<(object? Payload, float Bar)> _progress = new();
    private readonly List<object?> _announced = new();
    private HotFixContent? _content;
    private TrustedKey? _trusted;

    public LaunchGameReadyTests()
    {
        Log.level = TolvaneLogLevel.Debug;
        GameEncryption.Init();
        Ploxasset.Init();
        Statistics.SetStatisticsHelper(_statistics);
        AtEnd(() => Statistics.SetStatisticsHelper(null));
        AtEnd(() => ResManager.Instance.IsReady = false);
        AtEnd(LaunchStatesOff.Init);

        // Finally listeners run after the state's own, so each sees the bar as that message left it.
        Action<object?> onProgress = p => _progress.Add((p, View.Value));
        GameDispatcher.Instance.AddFinallyListener(BaseGameMsgId.HotFixInitProgress, onProgress);
        AtEnd(() => GameDispatcher.Instance.RemoveFinallyListener(BaseGameMsgId.HotFixInitProgress, onProgress));
        Action<object?> onAnnounced = _announced.Add;
        GameDispatcher.Instance.AddFinallyListener(BaseGameMsgId.AotDllLoadDone, onAnnounced);
        AtEnd(() => GameDispatcher.Instance.RemoveFinallyListener(BaseGameMsgId.AotDllLoadDone, onAnnounced));
    }

    public static TheoryData<string, string, string[]> Refusals => new()
    {
        { "tampered", "Hot-update payload OrvelGame.dll refused: " + NoMatch, [] },
        { "other key", "Hot-update payload GameData.dll refused: " + NoMatch, [] },
        { "GameData's payload and signature under OrvelGame", "Hot-update payload OrvelGame.dll refused: " + NoMatch, [] },
        { "signed for an older version", "Hot-update payload GameData.dll refused: " + NoMatch, [] },
        { "no key", "Hot-update payload AotMetadata.dll refused: no hot-update public key is configured", [] },
        { "no signature", "Hot-update payload GameData.dll refused: its signature file GameData.dll.sig is missing.", [] },
        { "no module", StopLine + "the hot-update module OrvelGame.dll is not in RawPackage or did not load.", ["GameData"] },
    };

    private static GameProgress View => ProgressManager.Instance.GameProgress!;

    public override void Dispose()
    {
        // A launch that stopped keeps its machine; it leaves while its scene still stands, as a closing launcher's does.
        if (GameEntry.Fsm.HasFsm<GameLaunchFsm>())
        {
            GameEntry.Fsm.DestroyFsm<GameLaunchFsm>();
        }

        _host.Dispose();
        AssetSystem.Shutdown();
        _trusted?.Dispose();
        _content?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Entering_runs_LogicMain_after_the_metadata_the_bar_follows_the_modules_and_HotFixInitOver_closes_the_launcher()
    {
        (LaunchScene scene, LaunchGameReady state) = Launch(new HotFixContent(), trust: c => c.PublicKey);
        Assert.Equal("正在准备资源", Title(scene));
        Assert.True(scene.Launcher.GameReady);
        Assert.True(ResManager.Instance.IsReady);
        Assert.Equal(["LaunchGameReady"], _statistics.Events);

        // Only a float moves the bar; the state is listening from its entry on.
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.HotFixInitProgress, 0.5);
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.HotFixInitProgress, "half");
        Assert.Equal(0f, View.Value);
        _progress.Clear();

        _host.RunUntil(() => !SceneObject.IsAlive(scene.Logo), Patience, Frame);

        Assert.Empty(Errors());
        Assert.NotNull(scene.Root.FindChild("Lobby"));
        Assert.False(SceneObject.IsAlive(scene.Background));
        Assert.False(View.Owner.ActiveSelf);
        Assert.False(GameEntry.Fsm.HasFsm<GameLaunchFsm>());

        // Each report put the bar exactly where it said, at once.
        Assert.Equal([0.1f, 0.4f, 0.8f, 1f], _progress.Select(p => Assert.IsType<float>(p.Payload)));
        Assert.All(_progress, p => Assert.Equal((float)p.Payload!, p.Bar));

        // GameData then OrvelGame, in the state's one context, registered; the metadata image was taken before the entry point ran.
        Assert.Equal(["GameData", "OrvelGame"], state.ModuleContext!.Modules.Select(m => m.GetName().Name));
        Assert.Same(state.ModuleContext.Find("OrvelGame"), AssemblyManager.Instance.OrvelGame);
        Assert.Same(state.ModuleContext.Find("GameData"), AssemblyManager.Instance.GameData);
        Assert.Equal(LaunchGameReady.ModuleContextName, AssemblyLoadContext.GetLoadContext(AssemblyManager.Instance.OrvelGame!)!.Name);
        List<string> lines = Logs.Lines.Select(l => l.Message).ToList();
        int metadata = lines.FindIndex(l => l.StartsWith("AOT metadata supplement: Accepted, ", StringComparison.Ordinal));
        Assert.InRange(metadata, 0, lines.IndexOf("InvokeHotMain !!!") - 1);
        Assert.True(lines.IndexOf("OrvelGame LogicMain") > lines.IndexOf("InvokeHotMain !!!"));
        Assert.Empty(HotFixManager.Instance.hotDatas);
        Assert.Empty(HotFixManager.Instance.aotDatas);

        // The launch is over: a second HotFixInitOver finds no one, and the frame loop goes on.
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.HotFixInitOver, null);
        _host.RunFrames(3, Frame);
        Assert.Empty(Errors());
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_or_missing_payload_stops_the_launch_with_its_line_and_runs_nothing(string fault, string line, string[] loaded)
    {
        HotFixContent content = fault switch
        {
            "tampered" => new HotFixContent(alter: (address, bytes) => address == "OrvelGame.dll" ? Flip(bytes) : bytes),
            "no signature" => new HotFixContent(leaveOut: ["GameData.dll.sig"]),
            "no module" => new HotFixContent(leaveOut: ["OrvelGame.dll", "OrvelGame.dll.sig"]),
            "GameData's payload and signature under OrvelGame" => new HotFixContent(packAs: (file, source) => file.Address.StartsWith("OrvelGame.dll", StringComparison.Ordinal)
                ? (file with { Address = file.Address.Replace("OrvelGame", "GameData", StringComparison.Ordinal) }, SampleModule("GameData.dll"))
                : (file, source)),
            "signed for an older version" => new HotFixContent(packAs: (file, source) => file.Address == "GameData.dll.sig" ? (file with { Version = "2026.1.0" }, source) : (file, source)),
            _ => new HotFixContent(),
        };
        Func<HotFixContent, string?> trust = fault switch
        {
            "other key" => _ => OtherKey(),
            "no key" => _ => null,
            _ => c => c.PublicKey,
        };

        (LaunchScene scene, LaunchGameReady state) = Launch(content, trust);
        _host.RunUntil(() => Errors().Any(e => e.StartsWith(StopLine, StringComparison.Ordinal)), Patience, Frame);
        _host.RunFrames(30, Frame);

        Assert.Contains(Errors(), e => e.StartsWith(line, StringComparison.Ordinal));
        Assert.Single(Errors(), e => e.StartsWith(StopLine, StringComparison.Ordinal));
        Assert.Equal(loaded, state.ModuleContext!.Modules.Select(m => m.GetName().Name));
        Assert.DoesNotContain("InvokeHotMain !!!", Logs.Messages(LogKind.Log));
        Assert.DoesNotContain("OrvelGame LogicMain", Logs.Messages(LogKind.Log));

        // A refusal leaves nothing to decrypt: no metadata image was announced, none supplemented.
        bool refused = loaded.Length == 0;
        Assert.Equal(refused ? [] : ["AotMetadata.dll"], _announced);
        Func<int> supplements = () => Logs.Lines.Count(l => l.Message.StartsWith("AOT metadata supplement: ", StringComparison.Ordinal));
        if (!refused)
        {
            // The supplement runs on a worker; without a refusal it must come.
            _host.RunUntil(() => supplements() > 0, Patience, Frame);
        }

        Assert.Equal(refused ? 0 : 1, supplements());
        Assert.True(!refused || HotFixManager.Instance.hotDatas.Count == 0, "a refusal kept module files to decrypt");

        // The launch stays where it stopped: on the progress view, the launcher open.
        Assert.True(SceneObject.IsAlive(scene.Logo));
        Assert.True(View.Owner.ActiveSelf);
        Assert.Equal("正在准备资源", Title(scene));
        Assert.True(GameEntry.Fsm.HasFsm<GameLaunchFsm>());
    }

    [Fact]
    public void A_payload_refused_by_its_signature_leaves_the_cache_with_its_signature_so_the_next_start_fetches_both_again()
    {
        HotFixContent content = new(alter: (address, bytes) => address == "OrvelGame.dll" ? Flip(bytes) : bytes);
        Launch(content, c => c.PublicKey);
        _host.RunUntil(() => Errors().Any(e => e.StartsWith(StopLine, StringComparison.Ordinal)), Patience, Frame);

        AssetPackage raw = AssetSystem.FindPackage("RawPackage")!;
        PackageDownloader next = raw.CreateDownloader(10, 2);
        string[] added = ["OrvelGame.dll", "OrvelGame.dll.sig"];
        string[] expected = added.Select(a => FileOf(raw, a)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, next.FileNames.Order(StringComparer.Ordinal));

        // What a later start reads: the files are gone from the disk, so no record can mark them as cached.
        string cache = Path.Combine(_host.App.PersistentDataFolder, "PackageCache", "RawPackage");
        Assert.All(expected, name => Assert.False(File.Exists(Path.Combine(cache, "files", name)), name));
        Assert.True(File.Exists(Path.Combine(cache, "files", FileOf(raw, "GameData.dll"))));

        // The cached manifest named the refused file; without it the next start asks the hosts for the manifest again.
        Assert.False(File.Exists(Path.Combine(cache, "manifests", Shell.Tests.Resources.ResourceWorld.Version + ".manifest")));

        // The host now serves the genuine files under the same version; a new start takes them.
        AssertTheNextStartTakesTheGenuinePayloads(content);
    }

    [Theory]
    [InlineData("no payloads", "the hot-update module GameData.dll is not in RawPackage or did not load.")]
    [InlineData("no signature", "Hot-update payload GameData.dll refused: its signature file GameData.dll.sig is missing.")]
    public void A_start_stopped_for_missing_content_drops_the_cached_manifest_so_the_genuine_content_under_the_same_version_heals_the_next_start(string fault, string line)
    {
        // A well-formed manifest that lacks what the start needs; it passes every check of the package itself.
        HotFixContent content = new(leaveOut: fault == "no payloads"
            ? ["GameData.dll", "GameData.dll.sig", "OrvelGame.dll", "OrvelGame.dll.sig"]
            : ["GameData.dll.sig"]);
        Launch(content, c => c.PublicKey);
        _host.RunUntil(() => Errors().Any(e => e.StartsWith(StopLine, StringComparison.Ordinal)), Patience, Frame);
        Assert.Contains(Errors(), e => e.Contains(line, StringComparison.Ordinal));

        string manifest = Path.Combine(_host.App.PersistentDataFolder, "PackageCache", "RawPackage", "manifests", Shell.Tests.Resources.ResourceWorld.Version + ".manifest");
        Assert.False(File.Exists(manifest), "the manifest that lacks the content is still cached");

        // The host serves the genuine tree again under the same version; the next start asks for its manifest and gets everything.
        AssertTheNextStartTakesTheGenuinePayloads(content);
        Assert.True(File.Exists(manifest), "the genuine manifest was not cached");
    }

    // The host republishes the genuine content under the same version, and a new start brings the raw package and its payloads.
    private void AssertTheNextStartTakesTheGenuinePayloads(HotFixContent content)
    {
        content.Republish();
        AssetSystem.Shutdown();
        Ploxasset.Init();
        content.Bring(_host, "RawPackage");
        Task load = HotFixManager.Instance.LoadAotData();
        _host.RunUntil(() => load.IsCompleted, Patience, Frame);

        Assert.Empty(HotFixManager.Instance.Refusals);
        Assert.Equal(["GameData.dll", "OrvelGame.dll"], HotFixManager.Instance.hotDatas.Keys.Order(StringComparer.Ordinal));
    }

    private static string FileOf(AssetPackage package, string address)
    {
        PackageManifest manifest = package.ActiveManifest!;
        return manifest.Files[manifest.Assets[manifest.FindAsset(address)].FileIndex].Name;
    }

    private static byte[] SampleModule(string fileName) => File.ReadAllBytes(Path.Combine(Tolvane.ContentBuilder.TransformRegistry.DefaultModulesFolder, fileName));

    private static string OtherKey()
    {
        using PayloadSigner other = PayloadSigner.CreateEphemeral();
        return other.PublicKey;
    }

    private static byte[] Flip(byte[] bytes)
    {
        byte[] altered = (byte[])bytes.Clone();
        altered[altered.Length / 2] ^= 0x5A;
        return altered;
    }

    private static string Title(LaunchScene scene) => View.Owner.FindChild("title")!.Get<UiText>()!.Text;

    private List<string> Errors() => Logs.Lines.Where(l => l.Kind is LogKind.Error or LogKind.Exception).Select(l => l.Message).ToList();

    // The start scene with the built-in progress view shown, the raw package in place, and a first frame that starts
    // the launcher's machine in the last state.
    private (LaunchScene Scene, LaunchGameReady State) Launch(HotFixContent content, Func<HotFixContent, string?> trust)
    {
        _content = content;
        _trusted = new TrustedKey(trust(content));
        // The game package holds the lobby's UI packages, the raw package the hot-update payloads.
        content.Bring(_host, "GamePackage");
        content.Bring(_host, "RawPackage");

        LaunchScene scene = LaunchScene.Create();
        SceneObject view = BuiltinResources.LoadTemplate("Progress")!.Instantiate(scene.Canvas.Owner);
        ProgressManager.Instance.Init(view);
        ProgressManager.Instance.Show();
        var state = new LaunchGameReady();
        GameLaunchFsm.CreateLaunchStates = () => [state];
        _host.RunFrame(Frame);
        return (scene, state);
    }
}
