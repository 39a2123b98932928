using System.Reflection;
using Engine;
using GameBase;
using HotUpdate;
using Shell.Tests.Base;
using Shell.Tests.Framework;
using Shell.Tests.Resources;
using AssetPackages;
using UIPackage;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace Shell.Tests.Launcher.Hotfix;

/// <summary>
/// The built sample modules, packed as the content build packs them, opened as the launch opens them (signature,
/// decryption, one load context) and entered in a headless host with the launcher's scene.
/// </summary>
public sealed class HotFixMainTests : GameEntryTest
{
    private const float Frame = 1f / 60;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly EngineHost _host = EngineHost.CreateHeadless(new EngineOptions
    {
        EchoLogToConsole = false,
        ResourcesFolder = BaseServicesTest.ShippedResourcesFolder,
    });

    private readonly ResourceWorld _world = ResourceWorld.SampleGamePackage();
    private readonly PayloadSigner _signer = PayloadSigner.CreateEphemeral();
    private readonly TrustedKey _trusted;
    private readonly CodeModuleContext _context = new("hot-update", collectible: true);
    private readonly List<object?> _messages = new();

    public HotFixMainTests()
    {
        _trusted = new TrustedKey(_signer.PublicKey);
        GameEncryption.Init();
        Ploxasset.Init();
        _world.Bring(_host, "GamePackage");
        Listen(BaseGameMsgId.HotFixInitProgress, p => _messages.Add(p));
        Listen(BaseGameMsgId.HotFixInitOver, _ => _messages.Add("over"));
    }

    public override void Dispose()
    {
        UIPackageManager.Instance.ForgetAll();
        AssetSystem.Shutdown();
        _world.Dispose();
        _host.Dispose();
        _trusted.Dispose();
        _signer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void LogicMain_reports_rising_progress_over_frames_then_ends_the_launch_once()
    {
        LaunchScene.Create();
        _host.RunFrame(Frame);

        Enter(OpenModules());
        int frames = RunUntilOver();

        Assert.True(frames > 1, "the start-up should spread over frames, not finish inside LogicMain");
        Assert.Equal("over", _messages[^1]);
        Assert.Single(_messages, m => m is "over");
        float[] progress = _messages.SkipLast(1).Select(m => Assert.IsType<float>(m)).ToArray();
        Assert.NotEmpty(progress);
        Assert.All(progress.Zip(progress.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"progress fell from {pair.First} to {pair.Second}"));
        Assert.InRange(progress[0], 0f, 1f);
        Assert.Equal(1f, progress[^1]);

        _host.RunFrames(10, Frame);
        Assert.Single(_messages, m => m is "over");
    }

    [Fact]
    public void The_lobby_is_made_from_its_UI_package_under_the_launchers_root_with_the_games_of_GameData_and_answers_a_click()
    {
        LaunchScene scene = LaunchScene.Create();
        _host.RunFrame(Frame);
        Assembly[] modules = OpenModules();

        Enter(modules);
        RunUntilOver();
        _host.RunFrame(Frame);

        SceneObject lobby = Assert.IsType<SceneObject>(scene.Root.FindChild("Lobby"));
        Assert.NotNull(_host.Headless.FindUiText("棋牌大厅"));
        string[] names = GameNames(modules[0]);
        Assert.Equal(5, names.Length);
        foreach (string name in names)
        {
            Assert.NotNull(_host.Headless.FindUiText(name));
        }

        // The pictures arrive as the lobby's and Common's item files are loaded for the elements that show them.
        SceneObject[] cards = lobby.FindChild("Games")!.Children.ToArray();
        Assert.Equal(names.Length, cards.Length);
        PackageImage background = lobby.FindChild("Background")!.Get<PackageImage>()!;
        PackageImage tile = cards[0].FindChild("Face")!.Get<PackageImage>()!;
        _host.RunUntil(() => background.ShowsFile && tile.ShowsFile, TimeSpan.FromSeconds(20), Frame);
        Assert.Equal(("Lobby", "Common"), (background.Item!.Owner.Name, tile.Item!.Owner.Name));
        Assert.Equal((1, 1, 1), (UIPackageManager.Instance.UseCount("Lobby"), UIPackageManager.Instance.UseCount("Common"), UIPackageManager.Instance.HandleCount("Common")));

        Assert.DoesNotContain(Logs.Messages(LogKind.Warning), m => m.StartsWith("BinderUI Error!", StringComparison.Ordinal));
        foreach (string binder in new[] { "Lobby.LobbyBinder", "Common.CommonBinder" })
        {
            Assert.Equal(1, StaticCall.FindType(modules[1], binder)!.GetProperty("Runs")!.GetValue(null));
        }

        _host.Headless.ClickElement(cards[1]);
        _host.RunFrame(Frame);
        Assert.NotNull(_host.Headless.FindUiText("即将开放：" + names[1]));
    }

    private static void Enter(Assembly[] modules)
    {
        AssemblyManager.Instance.RegisterAssembly(modules);
        Type main = StaticCall.FindType(AssemblyManager.Instance.OrvelGame!, "OrvelGame.HotFixMain")
            ?? throw new InvalidOperationException("OrvelGame.HotFixMain is missing from the sample module.");
        StaticCall.Invoke(main, "LogicMain");
    }

    // The names the lobby must show, asked of the GameData module itself.
    private static string[] GameNames(Assembly gameData)
    {
        Type catalog = StaticCall.FindType(gameData, "GameData.LobbyCatalog")!;
        Type record = StaticCall.FindType(gameData, "GameData.LobbyGame")!;
        var games = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(record))!;
        catalog.GetMethod("Fill")!.Invoke(null, [games]);
        return games.Cast<IReference>().Select(g => (string)record.GetProperty("Name")!.GetValue(g)!).ToArray();
    }

    private Assembly[] OpenModules()
    {
        var packer = new HotUpdatePacker(PayloadKeys.FromDeploySetting(GameEncryptionTests.ShippedDeploySetting), _signer);
        return new[] { SampleImages.GameData, SampleImages.OrvelGame }
            .Select(name =>
            {
                PackedPayload packed = packer.Pack(name + ".dll", "2026.1.1", SampleImages.Read(name));
                HotFixSignature.Require(name + ".dll", "2026.1.1", packed.Encrypted, packed.Signature);
                return _context.Load(Utility.Encryption.DecryptByte(packed.Encrypted, BaseGameConst.AES_Key, BaseGameConst.AES_IV));
            })
            .ToArray();
    }

    // The lobby's package is read from files on worker threads, so the bound is time, not a frame count.
    private int RunUntilOver()
    {
        int start = _host.Time.FrameCount;
        try
        {
            _host.RunUntil(() => _messages.Contains("over"), Patience, Frame);
        }
        catch (TimeoutException)
        {
            string errors = string.Join("\n", Logs.Lines.Where(l => l.Kind is LogKind.Error or LogKind.Exception).Select(l => l.Message));
            throw new Xunit.Sdk.XunitException($"HotFixInitOver did not come within {Patience.TotalSeconds} s. Errors logged:\n{errors}");
        }

        return _host.Time.FrameCount - start;
    }
}
