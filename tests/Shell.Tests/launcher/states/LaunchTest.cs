using System.Text.Json;
using AssetPackages;
using Engine;
using GameBase;
using JavaSide;
using OrvelGame;
using Shell.Tests.Base;
using Shell.Tests.Framework;
using Tolvane;
using Tolvane.Fsm;
using UIPackage;

namespace Shell.Tests.Launcher.States;

/// <summary>
/// Base of the launch-state tests: the app launched as on a phone of the own store, in a headless host on the
/// shipped resources, against <see cref="LaunchContent"/> served on 127.0.0.1 (both built-in hosts point at it), with
/// the launcher driving the frame loop and the launch state machine, and the SDKs behind the desktop Java side,
/// whose dialogs a test answers by clicking their buttons. The data and preference folders outlive
/// <see cref="Restart"/>, as the phone's do across launches. Every Java call, analytics event, state and title seen
/// at a frame's end is recorded; the process-wide state the launch touches is put back when the test ends.
/// </summary>
public abstract class LaunchTest : GameEntryTest
{
    // A power of two, so that frame times add up exactly and one second is 64 frames.
    protected const float Frame = 1f / 64;
    protected const string Version1 = "2026.1.1";
    protected const string Version2 = "2026.1.2";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("launch-").FullName;
    private readonly string? _contentHost = Environment.GetEnvironmentVariable(ContentHostOverride.Variable);
    private readonly string? _defaultFont = PackageRuntime.Shared.DefaultFontName;
    private readonly List<JavaCall> _calls = new();
    private readonly RecordingStatistics _statistics = new();
    private readonly List<string> _seen = new();
    private EngineHost? _host;
    private SceneObject? _progressView;

    protected LaunchTest()
    {
        Content = new LaunchContent(_root);
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, Content.Server.BaseUrl);
        Log.level = TolvaneLogLevel.Debug;
        Statistics.SetStatisticsHelper(_statistics);
        JavaClasses.Called += OnCall;
    }

    protected LaunchContent Content { get; }

    /// <summary>The app's data folder, kept across launches (made by the first launch).</summary>
    protected string DataFolder => Path.Combine(_root, "data");

    protected EngineHost Host => _host ?? throw new InvalidOperationException("Launch first.");

    /// <summary>The calls that reached the Java side, in order.</summary>
    protected IReadOnlyList<JavaCall> Calls => _calls;

    /// <summary>The analytics events, in order.</summary>
    protected IReadOnlyList<string> Events => _statistics.Events;

    /// <summary>Each change of the current state's name and the progress title at the end of a frame of the last launch ("State|title").</summary>
    protected IReadOnlyList<string> Seen => _seen;

    protected static FsmState<GameLaunchFsm>? CurrentState => GameEntry.Fsm.GetFsm<GameLaunchFsm>()?.CurrentState;

    /// <summary>The dialogs the Java side was asked to show, in order.</summary>
    protected IReadOnlyList<Dialog> Dialogs => _calls.Where(c => c.Method == "Orvel_showDialog").Select(c => Dialog.Parse((string)c.Args[0]!)).ToList();

    protected static string? StoredVersion => Preference_BaseData.Instance.PloxAssetVer;

    protected string Title => _progressView!.FindChild("title")!.Get<UiText>()!.Text;

    /// <summary>The content host's logged requests (query included), once it is idle.</summary>
    protected IReadOnlyList<string> Requests
    {
        get
        {
            Assert.True(Content.Server.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the content host did not go idle");
            return Content.Server.RequestLog.Select(r => r.PathAndQuery).ToList();
        }
    }

    public override void Dispose()
    {
        StopApp();
        JavaClasses.Called -= OnCall;
        JavaClasses.RestoreDesktopClasses();
        LaunchStatesOff.Init();
        Statistics.SetStatisticsHelper(null);
        PackageRuntime.Shared.DefaultFontName = _defaultFont;
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, _contentHost);
        BaseServicesTest.ResetConfiguration();
        Content.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file a server thread still holds; the temporary folder is cleaned later.
        }

        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Starts the app as a new process would: a new host over the kept folders, the Java side reporting
    /// <paramref name="store"/> and <paramref name="verCode"/>, the start scene with the progress view, the launch
    /// states, and the first frame (which enters the first state).
    /// </summary>
    protected void Launch(int verCode = 1, string store = StoreType.Default, bool testBuild = false, Action? beforeFirstFrame = null)
    {
        StopApp();
        _seen.Clear();
        BaseServicesTest.ResetConfiguration();
        AndroidSDK.Agents.Clear();
        _host = EngineHost.CreateHeadless(new EngineOptions
        {
            EchoLogToConsole = false,
            ResourcesFolder = BaseServicesTest.ShippedResourcesFolder,
            ConfigFolder = Directory.CreateDirectory(Path.Combine(_root, "config")).FullName,
            DataFolder = Directory.CreateDirectory(DataFolder).FullName,
        });
        FileOperate.SetFileAgent(new NativeFile());
        string marker = Path.Combine(_host.App.PersistentDataFolder, BaseGameConst.csFilePath);
        if (testBuild)
        {
            File.WriteAllText(marker, string.Empty);
        }
        else
        {
            File.Delete(marker);
        }

        JavaSide.Sandbox.Current.Store = store;
        JavaSide.Sandbox.Current.VerCode = verCode;
        GameLaunchFsm.CreateLaunchStates = GameLaunchFsm.LaunchStates;
        LaunchScene scene = LaunchScene.Create();
        _progressView = BuiltinResources.LoadTemplate("Progress")!.Instantiate(scene.Canvas.Owner);
        ProgressManager.Instance.Init(_progressView);
        new SceneObject("LaunchWatch").Add<LaunchWatch>().Test = this;
        beforeFirstFrame?.Invoke();
        Frames();
    }

    /// <summary>The app ends and starts again (the cache and the stored preferences stay).</summary>
    protected void Restart(int verCode = 1, string store = StoreType.Default, bool testBuild = false) => Launch(verCode, store, testBuild);

    /// <summary>Launches and runs until the launch reached its last state.</summary>
    protected void LaunchToEnd(int verCode = 1)
    {
        Launch(verCode);
        RunUntilState<LaunchGameReady>();
    }

    protected void Frames(int count = 1) => Host.RunFrames(count, Frame);

    /// <summary>Frames until the condition holds; fails naming <paramref name="what"/> after a generous bound.</summary>
    protected void RunUntil(Func<bool> condition, string what)
    {
        try
        {
            Host.RunUntil(condition, Patience, Frame);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException("Waited in vain for " + what + " (seen: " + string.Join(", ", _seen) + "): " + e.Message, e);
        }
    }

    protected void RunUntilState<TState>() => RunUntil(() => CurrentState is TState, typeof(TState).Name);

    /// <summary>Frames until the Java side was asked for dialog number <paramref name="count"/>; returns it.</summary>
    protected Dialog RunUntilDialog(int count)
    {
        RunUntil(() => Dialogs.Count >= count, "dialog " + count);
        return Dialogs[count - 1];
    }

    /// <summary>Clicks a button of a dialog the Java side shows, as the player does.</summary>
    protected void Press(Dialog dialog, bool confirm)
    {
        SceneObject? button = Host.Scene.Find("JavaActivity")?.FindChild("Canvas/Dialogs/Dialog" + dialog.Id + "/Panel/" + (confirm ? "Confirm" : "Cancel"));
        Assert.True(button is not null, "dialog " + dialog.Id + " has no " + (confirm ? "confirm" : "cancel") + " button on screen");
        Host.Headless.ClickElement(button!);
    }

    protected IEnumerable<string> Lines(LogKind kind) => Logs.Messages(kind);

    private void StopApp()
    {
        if (_host is null)
        {
            return;
        }

        // What a process takes with it when it ends: the launch machine, queued requests, the asset system.
        if (GameEntry.Fsm.HasFsm<GameLaunchFsm>())
        {
            GameEntry.Fsm.DestroyFsm<GameLaunchFsm>();
        }

        GameEntry.WebRequest.RemoveAllWebRequests();
        AssetSystem.Shutdown();
        _host.Dispose();
        _host = null;
    }

    private void OnCall(JavaCall call) => _calls.Add(call);

    /// <summary>A dialog as the Java side was asked to show it.</summary>
    protected sealed record Dialog(int Id, string? Title, string? Content, string? ConfirmText, string? CancelText, bool ShowCancel)
    {
        public static Dialog Parse(string json)
        {
            JsonElement root = JsonDocument.Parse(json).RootElement;
            return new Dialog(
                root.GetProperty(nameof(Id)).GetInt32(),
                root.GetProperty(nameof(Title)).GetString(),
                root.GetProperty(nameof(Content)).GetString(),
                root.GetProperty(nameof(ConfirmText)).GetString(),
                root.GetProperty(nameof(CancelText)).GetString(),
                root.GetProperty(nameof(ShowCancel)).GetBoolean());
        }

        /// <summary>The labels of the buttons on screen.</summary>
        public string[] Buttons => ShowCancel ? [ConfirmText!, CancelText!] : [ConfirmText!];
    }

    /// <summary>Records the current launch state and the progress title whenever either changed since the last frame.</summary>
    private sealed class LaunchWatch : ObjectComponent
    {
        public LaunchTest Test = null!;

        protected override void OnFrame()
        {
            string now = (CurrentState?.GetType().Name ?? "none") + "|" + Test.Title;
            if (Test._seen.Count == 0 || Test._seen[^1] != now)
            {
                Test._seen.Add(now);
            }
        }
    }
}
