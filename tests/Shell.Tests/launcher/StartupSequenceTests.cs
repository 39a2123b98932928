/*
 * Starts the whole app in a headless host and checks what the launcher's creation leaves behind,
 * what waits for the first frame and what happens when a step fails. Tests call
 * GameLaunchScene.Create for a normal start, or Build when they must change the scene before
 * adding the launcher. Start-up changes process-wide state, such as static delegates,
 * configuration and an environment variable, so the fixture saves what it found and Dispose puts
 * it back. One test loads a second copy of the shell to see the module list from its empty
 * beginning.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.Loader;
using System.Text;
using Engine;
using GameBase;
using OrvelGame;
using Shell.Tests.Base;
using Shell.Tests.Framework;
using Shell.Tests.Network;
using Tolvane;
using Tolvane.Formats;
using Tolvane.Fsm;
using Tolvane.Network;

namespace Shell.Tests.Launcher;

/// <summary>
/// The app's start: the start scene built from the shipped resources and a launcher whose creation starts every
/// service, in a headless host with empty data folders.
/// </summary>
public sealed class StartupSequenceTests : GameEntryTest
{
    private const float Frame = 1f / 60;
    private const string LogFileName = "gorm_log.txt";

    /// <summary>
    /// Field initialisers run before the constructor body, so this and the host variable below are
    /// captured before the constructor changes anything.
    /// </summary>
    private readonly StartupSeams _seams = StartupSeams.Save();
    private readonly string? _contentHost = Environment.GetEnvironmentVariable(ContentHostOverride.Variable);
    private readonly EngineHost _host;

    public StartupSequenceTests()
    {
        // Nothing may reach the built-in hosts: the host variable points at a port on this machine nobody serves.
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, "http://127.0.0.1:9");
        BaseServicesTest.ResetConfiguration();
        AndroidSDK.Agents.Clear();
        _host = BaseServicesTest.CreateShippedHost();
    }

    private string DataFolder => _host.App.PersistentDataFolder;

    public override void Dispose()
    {
        // These instances outlive the test, so they stop listening while the host still exists.
        KeyCodeManager.Instance.StopListening();
        BaseDialogManager.Instance.StopListening();
        GameEntry.Debugger.ActiveWindow = false;
        _host.Dispose();
        AndroidSDK.Agents.Clear();
        _seams.Restore();
        // Turns the launch states off again after a test that supplied its own.
        LaunchStatesOff.Init();
        BaseServicesTest.ResetConfiguration();
        // A saved null removes the variable again, as it was before the test.
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, _contentHost);
        base.Dispose();
    }

    [Fact]
    public void The_start_scene_holds_the_objects_the_launcher_binds_and_the_services_stand_after_creation()
    {
        GameLaunchFsm launcher = GameLaunchScene.Create();

        SceneObject scene = launcher.Owner;
        Assert.Same(launcher, GameLaunchFsm.Instance);
        Assert.NotNull(launcher.canvas_noraml);
        Assert.Same(scene.FindChild("Canvas/Root"), launcher.normal_root);
        Assert.Equal(
            ["Background", "Root", "Logo", "Progress"],
            scene.FindChild("Canvas")!.Children.Select(c => c.Name));
        Assert.Same(scene.FindChild("UICamera"), launcher.uiCamera);
        Assert.Same(scene.FindChild("EventSystem"), launcher.eventSys);
        Assert.NotNull(scene.FindChild("Canvas/Logo")!.Get<LogoGo>());
        // The progress object is in the scene but inactive, and the progress manager must be bound
        // to its component all the same.
        Assert.False(scene.FindChild("Canvas/Progress")!.ActiveSelf);
        Assert.Same(scene.FindChild("Canvas/Progress")!.Get<GameProgress>(), ProgressManager.Instance.GameProgress);

        Assert.Equal(TolvaneLogLevel.Debug, Log.level);
        Assert.Equal(new System.Numerics.Vector2(1334, 750), launcher.canvas_noraml!.ReferenceSize);
        Assert.Equal(AssetPackages.PlayMode.Host, launcher.PlayMode);
        // Sixteen bytes make an AES-128 key, so this shows that the key was built during creation.
        Assert.Equal(16, BaseGameConst.AES_Key.Length);
        Assert.NotNull(KeyCodeManager.Instance.keyOperate);
        Assert.Equal(13, SDKComponent.Instance!.Owner.ChildCount);
        Assert.True(File.Exists(Path.Combine(DataFolder, LogFileName)), "the log file was not started");
        Assert.DoesNotContain(Logs.Lines, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_test_build_opens_the_debugger_and_says_so(bool testBuild)
    {
        if (testBuild)
        {
            // An empty file of this name in the data folder is enough to make a test build; it has
            // to exist before the launcher is created.
            File.WriteAllText(Path.Combine(DataFolder, BaseGameConst.csFilePath), string.Empty);
        }

        GameLaunchScene.Create();
        _host.RunFrame(Frame);

        Assert.Equal(testBuild, _host.Scene.FindRoot(nameof(DebuggerComponent)) is not null);
        Assert.Equal(testBuild, GameEntry.Debugger.ActiveWindow);
        // Counts the line exactly, so that a debugger opened twice would fail as well.
        Assert.Equal(testBuild ? 1 : 0, Logs.Messages(LogKind.Log).Count(m => m == DebuggerComponent.OpenedLine));
    }

    [Fact]
    public void Lines_logged_before_the_log_file_starts_reach_the_engine_log_only()
    {
        // An active progress object makes the progress view log its width while it is built, before the log file.
        SceneObject scene = GameLaunchScene.Build();
        scene.FindChild("Canvas/Progress")!.SetActive(true);
        // Adding the launcher runs the creation steps at once, so the scene has to be altered
        // before this call.
        scene.Add<GameLaunchFsm>();
        _host.RunFrame(Frame);

        Assert.Contains("宽度:960", Logs.Messages(LogKind.Log));
        string file = ReadLogFile();
        Assert.DoesNotContain("宽度:", file);
        // The screen has the design size of 1334 by 750, so canvas and screen figures agree. This
        // line is logged in the first frame, after the file was started.
        Assert.Contains(" 屏幕改变,真实宽高:(1334.00, 750.00),屏幕宽高:1334,750\n", file);
    }

    [Fact]
    public void A_step_that_fails_ends_the_creation_there()
    {
        // Without its progress object the fourth step fails: the launcher is not the instance, and neither the log
        // file nor the SDK holder, which later steps start, exist.
        SceneObject scene = GameLaunchScene.Build();
        scene.FindChild("Canvas/Progress")!.Destroy();

        GameLaunchFsm launcher = scene.Add<GameLaunchFsm>();

        Assert.NotSame(launcher, GameLaunchFsm.Instance);
        // The exception does not leave the Add call above; it appears in the log and names the
        // missing object.
        Assert.Contains(Logs.Lines, l => l.Kind == LogKind.Exception && l.Message.Contains("\"Progress\""));
        Assert.False(File.Exists(Path.Combine(DataFolder, LogFileName)));
        Assert.Null(_host.Scene.FindRoot(nameof(SDKComponent)));
    }

    [Fact]
    public void After_the_first_frame_the_launch_machine_has_no_name_and_is_in_its_first_state()
    {
        GameLaunchFsm.CreateLaunchStates = static () => [new FirstState(), new SecondState()];
        GameLaunchFsm launcher = GameLaunchScene.Create();
        // Creation alone does not make the machine; the first frame does, which is why the states
        // can still be set beforehand.
        Assert.Null(GameEntry.Fsm.GetFsm<GameLaunchFsm>());

        _host.RunFrame(Frame);

        IFsm<GameLaunchFsm> fsm = GameEntry.Fsm.GetFsm<GameLaunchFsm>()!;
        Assert.Equal(string.Empty, fsm.Name);
        Assert.Same(launcher, fsm.Owner);
        Assert.IsType<FirstState>(fsm.CurrentState);
        Assert.Equal(_host.App.DeviceId, BaseGameConst.ClientSign);
    }

    [Fact]
    public void Once_started_the_version_code_store_and_quit_come_from_the_core_platform_service()
    {
        // The platform's answers differ from the build's own settings (version 1, store "kelo").
        JavaSide.Sandbox.Current.VerCode = 120;
        JavaSide.Sandbox.Current.Store = StoreType.AppStore;
        GameLaunchFsm launcher = GameLaunchScene.Create();
        _host.RunFrame(Frame);

        // Read through the static delegates that start-up has redirected: 120 instead of the
        // build's 1 shows that the platform answers.
        Assert.Equal(120, LogManager.VerCode());
        Assert.Equal(StoreType.AppStore, LogoGo.Store());
        Assert.True(launcher.Owner.FindChild("Canvas/Logo/logoweb")!.ActiveSelf);

        BaseDialogManager.QuitApp();
        // The quit request is checked after one more frame, by which time the host must have
        // ended.
        _host.RunFrame(Frame);
        Assert.Contains("CoreComponent_Android QuitApp", Logs.Messages(LogKind.Log));
        Assert.True(_host.HasQuit);
    }

    [Fact]
    public void Once_started_the_debugger_lists_the_network_channels()
    {
        GameLaunchScene.Create();
        GameEntry.Net.CreateNetworkChannel("lobby", SocketType.Socket, new TestChannelHelper());
        GameEntry.Net.CreateNetworkChannel("chat", SocketType.WebSocket, new TestChannelHelper());
        // Registered before the assertions, so that a failed one does not leave the channels
        // behind for later tests.
        AtEnd(() =>
        {
            GameEntry.Net.DestroyNetworkChannel("lobby");
            GameEntry.Net.DestroyNetworkChannel("chat");
        });

        var channels = new List<DebuggerComponent.ChannelFacts>();
        // The delegate fills the list it is handed instead of returning one.
        DebuggerComponent.NetworkInformationWindow.Channels!(channels);

        // True sorts before false in descending order, which puts "lobby" first whatever order the
        // channels were listed in.
        Assert.Equal(
            [("lobby", "Socket", false), ("chat", "WebSocket", false)],
            channels.Select(c => (c.Name, c.SocketKind, c.Connected)).OrderByDescending(c => c.Name == "lobby"));
    }

    [Fact]
    public void The_framework_modules_are_registered_in_update_order_during_creation_before_the_first_frame()
    {
        // The module holder is set up once per process; a fresh copy of the shell in a load context of its own starts
        // the app from the very beginning, as a process does.
        var context = new AssemblyLoadContext("fresh-start", isCollectible: true);
        try
        {
            // Types loaded here are distinct from the ones this test was compiled against, even
            // though the file is the same, so they are reached by name through reflection.
            Assembly shell = context.LoadFromAssemblyPath(typeof(GameLaunchFsm).Assembly.Location);
            var modules = (IList)shell.GetType("Tolvane.TolvaneEntry", throwOnError: true)!
                .GetField("s_TolvaneModules", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
            MethodInfo create = shell.GetType("OrvelGame.GameLaunchScene", throwOnError: true)!.GetMethod("Create")!;
            // Has to come before the creation below, since the first frame would otherwise start
            // the real launch states.
            LaunchNoStates(shell);
            Assert.Empty(modules);

            object launcher = create.Invoke(null, null)!;

            string[] order = ["NetworkManager", "FsmManager", "DownloadManager", "TimerManager", "WebRequestManager", "DebuggerManager", "ObjectPoolManager"];
            Assert.Equal(order, modules.Cast<object>().Select(m => m.GetType().Name));
            _host.RunFrame(Frame);
            // The frame must neither add modules nor reorder them.
            Assert.Equal(order, modules.Cast<object>().Select(m => m.GetType().Name));
            // Confirms that the launcher came from the fresh copy and not from the shell already
            // loaded.
            Assert.Equal(launcher.GetType().Assembly, shell);
            Assert.DoesNotContain(Logs.Lines, l => l.Kind is LogKind.Error or LogKind.Exception);
        }
        finally
        {
            // The host holds scene objects of the fresh copy, so it is disposed before the context
            // unloads. The fixture's Dispose disposes it again, so a second call has to be
            // harmless.
            _host.Dispose();
            context.Unload();
        }
    }

    // The module initialiser turns the launch states off in this test assembly's copy of the shell only; the fresh
    // copy would otherwise start the real launch and leave its version request running after the test.
    private static void LaunchNoStates(Assembly shell)
    {
        PropertyInfo states = shell.GetType("OrvelGame.GameLaunchFsm", throwOnError: true)!
            .GetProperty(nameof(GameLaunchFsm.CreateLaunchStates), BindingFlags.NonPublic | BindingFlags.Static)!;
        // The property is a delegate returning an array of states; its type argument is that
        // array, and the element type is the fresh copy's own state type.
        Type state = states.PropertyType.GetGenericArguments()[0].GetElementType()!;
        // Compiles a function returning an empty array. It is built as an expression because the
        // delegate type belongs to the fresh copy and cannot be named in a C# lambda here.
        states.SetValue(null, Expression.Lambda(states.PropertyType, Expression.NewArrayBounds(state, Expression.Constant(0))).Compile());
    }

    private string ReadLogFile()
    {
        // Sharing for read and write lets the file be opened while the running app still has it
        // open for writing.
        using var stream = new FileStream(Path.Combine(DataFolder, LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return LogFileFormat.Decode(bytes, BaseGameConst.LogKey);
    }

    /// <summary>
    /// Has no behaviour; this state and the next differ only by type, which is how the test sees
    /// which one is current.
    /// </summary>
    private sealed class FirstState : FsmState<GameLaunchFsm>;

    private sealed class SecondState : FsmState<GameLaunchFsm>;
}
