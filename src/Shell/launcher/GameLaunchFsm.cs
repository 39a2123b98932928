using System.Globalization;
using System.Numerics;
using AssetPackages;
using Engine;
using GameBase;
using Tolvane;
using Tolvane.Fsm;
using Tolvane.Network;

namespace OrvelGame;

/// <summary>
/// The launcher component of the start scene, where everything the app does begins. When it is created it starts
/// the app's services in a fixed order (file agent, log level, host overrides, progress view, compression, log file,
/// canvas resolution, hot-update key material, play mode, exit handling, key handling, the SDK holder, the test
/// build's debugger); on its first frame it lays the screen out and starts the launch state machine. Every frame, for
/// the life of the process, it drives the framework's main loop, lays the screen out again when its size or
/// orientation changed, and dispatches <c>OnAppUpdate</c>; it turns the application's lifecycle into game messages;
/// <see cref="Close"/> ends the launch screen.
/// </summary>
/// <remarks>
/// The start scene is the tree under the launcher's object; its objects are found by name when the component is
/// created (public fields already set by whoever built the scene are kept):
/// <list type="bullet">
/// <item>"Canvas": the object with the launcher's <see cref="UiCanvas"/>, whose child "Root" is the UI root that the
/// layout moves; dialogs are placed on this canvas;</item>
/// <item>"Logo" and "Background" (a UI element): the launch screen, removed by <see cref="Close"/>;</item>
/// <item>"Progress": the object the progress view is built on;</item>
/// <item>"UICamera" and "EventSystem": carried for the hot-update modules only.</item>
/// </list>
/// <see cref="GameLaunchScene"/> builds this scene from the built-in resources.
/// </remarks>
public sealed class GameLaunchFsm : ObjectComponent
{
    /// <summary>The screen density assumed when the platform reports none.</summary>
    public const int DefaultDpi = 96;

    /// <summary>Name of the UI root under the canvas.</summary>
    public const string rootName = "Root";

    private const string CanvasObjectName = "Canvas";
    private const string LogoObjectName = "Logo";
    private const string BackgroundObjectName = "Background";
    private const string ProgressObjectName = "Progress";
    private const string CameraObjectName = "UICamera";
    private const string EventSystemObjectName = "EventSystem";

    private static readonly Vector2 DesignHighResolution =
        new(BaseGameConfig.DesignHighResolution.x, BaseGameConfig.DesignHighResolution.y);

    /// <summary>True once the last launch state was entered; read by the hot-update modules.</summary>
    public bool GameReady;

    /// <summary>How the asset packages get their files: always from the hosts with a local cache; read by the asset-load state.</summary>
    public PlayMode PlayMode = PlayMode.Host;

    /// <summary>The launcher's UI canvas; dialogs are placed under it.</summary>
    public UiCanvas? canvas_noraml;

    /// <summary>The scene's UI camera object, for the hot-update modules (the engine draws the UI without one).</summary>
    public SceneObject? uiCamera;

    /// <summary>The scene's UI event-system object, for the hot-update modules.</summary>
    public SceneObject? eventSys;

    // The debugger's network window asks for the channels once per drawn frame, on the main thread.
    private static readonly List<INetworkChannel> s_Channels = new();

    private readonly Action<object?> m_onWxInitSuccess;
    private readonly Action<object?> m_onConfigurationChange;
    private SceneObject? logoPanel;
    private LayoutRect? bgParentPanel;
    private SceneObject? ProgressGo;
    private IFsm<GameLaunchFsm>? fsm;
    private DisplayOrientation screenOrientation;
    private RectF m_layoutSafeArea;
    private Vector2 reality;

    /// <summary>Made by the engine when the component is added.</summary>
    public GameLaunchFsm()
    {
        m_onWxInitSuccess = OnWxInitSuccess;
        m_onConfigurationChange = OnConfigurationChange;
    }

    /// <summary>The launcher, set when it is created; it is never cleared.</summary>
    public static GameLaunchFsm? Instance { get; private set; }

    /// <summary>The canvas's child "Root", the element that the screen layout moves.</summary>
    public SceneObject? normal_root { get; private set; }

    /// <summary>Screen width in pixels at the last layout.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in pixels at the last layout.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>True when the screen is relatively narrower than the design resolution (4:3, for example).</summary>
    public bool isWidthRatio { get; private set; }

    /// <summary>Left safe-area inset in pixels.</summary>
    public float safeAreaOffsetLeft { get; private set; }

    /// <summary>Right safe-area inset in pixels.</summary>
    public float safeAreaOffsetRight { get; private set; }

    /// <summary>True when the device is held landscape-left.</summary>
    public bool isLandScapeLeft { get; private set; }

    /// <summary>
    /// Makes the launch states, in the order the machine holds them; the first frame creates the launch state
    /// machine with them and starts it in the first. While no states are given, no machine is made.
    /// </summary>
    internal static Func<FsmState<GameLaunchFsm>[]> CreateLaunchStates { get; set; } = LaunchStates;

    /// <summary>The five states of a launch: app update, prepare, asset load, cache clear, game ready.</summary>
    internal static FsmState<GameLaunchFsm>[] LaunchStates() =>
        [new LaunchAppUpdate(), new LaunchPrepare(), new LaunchAssetLoad(), new LaunchClearCache(), new LaunchGameReady()];

    /// <summary>
    /// Whether the creation routine starts the app's services around the launcher's own steps. Always on in the app;
    /// a test that only needs the launcher to drive frames and lay the screen out (and makes the services it wants
    /// itself) turns it off while it adds the component.
    /// </summary>
    internal static bool StartsServices { get; set; } = true;

    /// <summary>Ends the launch screen: the launch state machine, the logo and the background go; the frame loop stays.</summary>
    public void Close()
    {
        if (fsm != null)
        {
            GameEntry.Fsm.DestroyFsm(fsm);
            fsm = null;
        }

        if (SceneObject.IsAlive(logoPanel))
        {
            logoPanel!.Destroy();
        }

        if (bgParentPanel != null && SceneObject.IsAlive(bgParentPanel.Owner))
        {
            bgParentPanel.Owner.Destroy();
        }
    }

    /// <summary>One run of the per-frame routine with the given frame times.</summary>
    internal void FrameRoutine(float elapseSeconds, float realElapseSeconds)
    {
        TolvaneEntry.Update(elapseSeconds, realElapseSeconds);

        ScreenState screen = Owner.Host.Screen;
        if (screen.Width != ScreenWidth || screen.Height != ScreenHeight || screen.Orientation != screenOrientation)
        {
            ScreenChange();
        }

        GameDispatcher.Instance.Dispatch(BaseGameMsgId.OnAppUpdate, null);
    }

    /// <inheritdoc />
    /// <remarks>
    /// The start-up order. Nothing is caught: a step that throws ends the routine there and the later steps do not run.
    /// </remarks>
    protected override void OnCreated()
    {
        // The objects an editor would have set on the component, looked up by name; this touches no files.
        BindSceneObjects();
        bool services = StartsServices;
        if (services)
        {
            // Nothing before this touches files.
            FileOperate.SetFileAgent(new NativeFile());
            Log.level = TolvaneLogLevel.Debug;
            BaseGameConfig.Init();
            ProgressManager.Instance.Init(ProgressGo
                ?? throw new InvalidDataException($"The start scene has no object \"{ProgressObjectName}\" for the progress view."));
        }

        Instance = this;
        if (services)
        {
            Utility.Compression.SetCompressionHelper(new DefaultCompressionHelper());

            // Lines logged before this reach the engine log only; from here on each one is copied into the log file.
            LogManager.Instance!.Init();
        }

        SetResolution();
        normal_root = canvas_noraml?.Owner.FindChild(rootName);
        if (services)
        {
            GameEncryption.Init();
        }

        Owner.KeepAcrossLoads();
        PlayMode = PlayMode.Host;
        if (services)
        {
            // The dialog dispatcher this manager listens on is the framework's first user: the seven framework
            // modules are made and registered here, before the first frame.
            BaseDialogManager.Instance.Init();
            KeyCodeManager.Instance.Init();
            SDKComponent.Instance!.Init();
            UsePlatformServices();
            DebuggerComponent.OpenInTestBuild();
        }

        GameDispatcher.Instance.AddListener(BaseGameMsgId.WxInitSuccess, m_onWxInitSuccess);
        GameDispatcher.Instance.AddListener(BaseGameMsgId.OnConfigurationChange, m_onConfigurationChange);
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        float dpi = Owner.Host.Screen.Dpi;

        // Also catches a density that is not a number, which fails every comparison.
        Utility.Converter.ScreenDpi = dpi > 0f ? dpi : DefaultDpi;

        BaseGameConst.ClientSign = App.DeviceId;
        ScreenChange();
        StartLaunch();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        FrameTimes time = Owner.Host.Time;
        FrameRoutine(time.Elapsed, time.RealElapsed);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.OnAppEnable, null);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.OnAppDisable, null);
    }

    /// <inheritdoc />
    protected override void OnFocusChanged(bool hasFocus)
    {
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.OnApplicationFocus, hasFocus);
    }

    /// <inheritdoc />
    protected override void OnPauseChanged(bool paused)
    {
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.OnApplicationPause, paused);
    }

    /// <inheritdoc />
    protected override void OnQuitting()
    {
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.OnApplicationQuit, null);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // The app's launcher lives as long as the process. A launcher that does end (a test host's) takes its
        // listeners with it, so that the dispatcher, which outlives it, does not call into a dead scene.
        GameDispatcher.Instance.RemoveListener(BaseGameMsgId.WxInitSuccess, m_onWxInitSuccess);
        GameDispatcher.Instance.RemoveListener(BaseGameMsgId.OnConfigurationChange, m_onConfigurationChange);
    }

    private static void SetResolution(UiCanvas canvas, Vector2 resoulation)
    {
        canvas.ReferenceSize = resoulation;
    }

    private static string SizeText(Vector2 size) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", size.X, size.Y);

    // The services that stand in for the platform until the SDK holder exists (the build's version code for the
    // error reports, the engine's own quit, the start-up options' store code) give way to the holder's core component
    // once it is made; the debugger's network window shows the framework's channels.
    private static void UsePlatformServices()
    {
        LogManager.VerCode = static () => SDKComponent.Instance!.core.VerCode;
        BaseDialogManager.QuitApp = static () => SDKComponent.Instance!.core.QuitApp();
        LogoGo.Store = static () => SDKComponent.Instance!.core.Store;
        DebuggerComponent.NetworkInformationWindow.Channels = FillChannelFacts;
    }

    private static void FillChannelFacts(List<DebuggerComponent.ChannelFacts> results)
    {
        List<INetworkChannel> channels = s_Channels;
        GameEntry.Net.GetAllNetworkChannels(channels);
        foreach (INetworkChannel channel in channels)
        {
            results.Add(new DebuggerComponent.ChannelFacts(
                channel.Name,
                NetworkManager.SocketKindOf(channel).ToString(),
                channel.Connected,
                channel.SendPacketCount,
                channel.SentPacketCount,
                channel.ReceivePacketCount,
                channel.ReceivedPacketCount,
                channel.MissHeartBeatCount,
                channel.HeartBeatInterval,
                channel.HeartBeatElapseSeconds,
                channel.Close));
        }

        channels.Clear();
    }

    private void BindSceneObjects()
    {
        SceneObject scene = Owner;
        canvas_noraml ??= scene.FindDescendant(CanvasObjectName)?.Get<UiCanvas>();
        uiCamera ??= scene.FindDescendant(CameraObjectName);
        eventSys ??= scene.FindDescendant(EventSystemObjectName);
        logoPanel = scene.FindDescendant(LogoObjectName);
        bgParentPanel = scene.FindDescendant(BackgroundObjectName)?.Layout;
        ProgressGo = scene.FindDescendant(ProgressObjectName);
    }

    // The layout below assumes a canvas that always holds the whole design resolution: one canvas unit is
    // min(W / 1334, H / 750) pixels, so a narrow screen (4:3) keeps the design width and shows more height, and a
    // wide screen keeps the design height and shows more width. The engine's canvas blends the width and height
    // ratios by a match weight, so each layout sets the weight to 0 (width) on narrow screens and 1 (height) on wide
    // ones; the scene's own weight is not used.
    private void SetResolution()
    {
        if (canvas_noraml != null)
        {
            SetResolution(canvas_noraml, DesignHighResolution);
        }
    }

    private void StartLaunch()
    {
        FsmState<GameLaunchFsm>[] states = CreateLaunchStates();
        if (states.Length == 0)
        {
            return;
        }

        fsm = GameEntry.Fsm.CreateFsm(this, states);
        fsm.Start(states[0].GetType());
    }

    private void OnWxInitSuccess(object? param)
    {
        ScreenChangeIfChanged();
    }

    private void OnConfigurationChange(object? param)
    {
        ScreenChangeIfChanged();
    }

    // A configuration change comes with the change of the screen that the per-frame check has laid out already (the
    // platform tells both of a resize or a turn); the same layout again would only repeat its log lines and its
    // message. A change the per-frame check does not look at, the safe area, is laid out here.
    private void ScreenChangeIfChanged()
    {
        ScreenState screen = Owner.Host.Screen;
        if (screen.Width != ScreenWidth || screen.Height != ScreenHeight || screen.Orientation != screenOrientation
            || screen.SafeArea != m_layoutSafeArea)
        {
            ScreenChange();
        }
    }

    private void ScreenChange()
    {
        ScreenState screen = Owner.Host.Screen;
        ScreenWidth = screen.Width;
        ScreenHeight = screen.Height;
        screenOrientation = screen.Orientation;
        isWidthRatio = ScreenWidth / DesignHighResolution.X < ScreenHeight / DesignHighResolution.Y;

        UiCanvas? canvas = IsAlive(canvas_noraml) ? canvas_noraml : null;
        if (canvas != null)
        {
            // See SetResolution: the canvas keeps the design width on narrow screens and the design height on wide ones.
            canvas.MatchWeight = isWidthRatio ? 0f : 1f;
            reality = canvas.Size;
        }

        Log.Debug("屏幕改变,真实宽高:" + SizeText(reality) + ",屏幕宽高:" + ScreenWidth + "," + ScreenHeight);
        isLandScapeLeft = screenOrientation == DisplayOrientation.LandscapeLeft;

        // Only the side insets matter in landscape; the top and bottom ones are left to the content.
        RectF safeArea = screen.SafeArea;
        m_layoutSafeArea = safeArea;
        safeAreaOffsetLeft = safeArea.X;
        safeAreaOffsetRight = ScreenWidth - safeArea.X - safeArea.Width;
        Log.Debug("安全区:" + screenOrientation + "," + safeArea);

        if (SceneObject.IsAlive(normal_root) && normal_root!.Layout is { } rootLayout)
        {
            if (isWidthRatio)
            {
                SetRootWidthStretch(rootLayout);
            }
            else
            {
                SetRootWidthAndHeightStretch(rootLayout);
            }
        }

        GameDispatcher.Instance.Dispatch(BaseGameMsgId.ScreenChange, null);
    }

    // A band of the design ratio measured on the full canvas width, centred vertically, inside the side safe area.
    private void SetRootWidthStretch(LayoutRect rectTransform)
    {
        float halfHeight = reality.X / BaseGameConst.DesignRatio * 0.5f;
        rectTransform.Set(
            new Vector2(SafeAnchorLeft(), 0.5f),
            new Vector2(SafeAnchorRight(), 0.5f),
            new Vector2(0f, -halfHeight),
            new Vector2(0f, halfHeight));
    }

    // The full canvas height inside the side safe area.
    private void SetRootWidthAndHeightStretch(LayoutRect rectTransform)
    {
        rectTransform.Set(
            new Vector2(SafeAnchorLeft(), 0f),
            new Vector2(SafeAnchorRight(), 1f),
            Vector2.Zero,
            Vector2.Zero);
    }

    // A window can be made zero pixels wide; the anchors then stay at the edges instead of becoming not-a-number.
    private float SafeAnchorLeft() => ScreenWidth > 0 ? safeAreaOffsetLeft / ScreenWidth : 0f;

    private float SafeAnchorRight() => ScreenWidth > 0 ? 1f - safeAreaOffsetRight / ScreenWidth : 1f;
}
