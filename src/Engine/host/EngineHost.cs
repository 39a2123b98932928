using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// The running engine: it owns the scene, the frame loop, time, screen, input, stored preferences, built-in
/// resources, the main-thread task context and the backend. One host runs at a time; the static facades
/// (<see cref="FrameClock"/>, <see cref="Display"/>, <see cref="PlayerInput"/>, <see cref="StoredPreferences"/>,
/// <see cref="BuiltinResources"/>, <see cref="Fonts"/>, <see cref="App"/>) read the running host. Everything is for
/// the thread that made the host, which becomes the engine's main thread.
/// </summary>
/// <remarks>
/// One frame (<see cref="RunFrame"/>) runs, in this order: the backend's input poll; the screen, time, focus and
/// pause updates (focus and pause callbacks when they changed); a close request (which quits); UI button clicks;
/// first-frame callbacks; frame callbacks; the task pump (due frame waits and delayed calls, then every posted
/// continuation); the immediate-mode GUI pass; the UI draw list; the backend's present; a quit asked for during the
/// frame. Every callback's exception is written to the engine log as an exception line and the frame goes on.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? s_Current;

    private readonly UiPresenter _ui;
    private readonly FrameOutput _output = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly bool? _previousEcho;
    private readonly string? _ownedRoot;
    private bool _inFrame;
    private bool _quitRequested;
    private bool _disposed;

    /// <summary>Starts a host over a backend. Throws when another host is running.</summary>
    public EngineHost(IEngineBackend backend, EngineOptions? options = null)
        : this(backend, options ?? new EngineOptions(), ownedRoot: null)
    {
    }

    private EngineHost(IEngineBackend backend, EngineOptions options, string? ownedRoot)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (Interlocked.CompareExchange(ref s_Current, this, null) is { } other && other != this)
        {
            throw new InvalidOperationException("Another engine host is running; dispose it before starting a new one.");
        }

        try
        {
            MainThread.BindCurrentThread();
            _ownedRoot = ownedRoot;
            Options = options;
            Backend = backend;
            if (options.EchoLogToConsole is bool echo)
            {
                _previousEcho = EngineLog.EchoToConsole;
                EngineLog.EchoToConsole = echo;
            }

            string configFolder = Path.GetFullPath(options.ConfigFolder ?? Path.Combine(AppFolders.ConfigHome, options.AppName));
            string dataFolder = Path.GetFullPath(options.DataFolder ?? Path.Combine(AppFolders.DataHome, options.AppName));
            string resourcesFolder = Path.GetFullPath(options.ResourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
            Directory.CreateDirectory(configFolder);
            Directory.CreateDirectory(dataFolder);

            Time = new FrameTimes();
            Screen = new ScreenState();
            Input = new FrameInput();
            Context = new MainThreadContext(Time);
            TransferBudget = new DeliveryBudget(TimeSpan.FromMilliseconds(options.TransferMillisecondsPerFrame));
            Scene = new SceneGraph();
            Fonts = new FontRegistry();
            Resources = new ResourceLibrary(resourcesFolder);
            Preferences = PreferenceStore.Open(Path.Combine(configFolder, "preferences.json"));
            App = new AppServices(this, options, configFolder, dataFolder);
            Gui = new ImmediateGui(this);
            _ui = new UiPresenter(this);
            _output.Bind(Gui);

            backend.Start(this);
            Screen.Apply(Input);
            HasFocus = Input.HasFocus;
            IsPaused = Input.IsPaused;

            _previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(Context);
            TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        }
        catch
        {
            if (_previousEcho is bool previous)
            {
                EngineLog.EchoToConsole = previous;
            }

            Interlocked.CompareExchange(ref s_Current, null, this);
            throw;
        }
    }

    /// <summary>The running host, or null when none runs.</summary>
    public static EngineHost? Current => Volatile.Read(ref s_Current);

    /// <summary>The options the host was started with (folders as given, possibly null).</summary>
    public EngineOptions Options { get; }

    /// <summary>The platform under the engine.</summary>
    public IEngineBackend Backend { get; }

    /// <summary>The backend as the headless test backend; throws when the host runs over another backend.</summary>
    public HeadlessBackend Headless => Backend as HeadlessBackend
        ?? throw new InvalidOperationException("This host does not run over the headless backend.");

    /// <summary>The scene.</summary>
    public SceneGraph Scene { get; }

    /// <summary>Frame time.</summary>
    public FrameTimes Time { get; }

    /// <summary>
    /// The one per-frame budget of main-thread time that all transfers share for handing their bytes over (streamed
    /// bodies, and the work their receivers' owners do on them at once); set from
    /// <see cref="EngineOptions.TransferMillisecondsPerFrame"/>, changeable while the host runs.
    /// </summary>
    public DeliveryBudget TransferBudget { get; }

    /// <summary>The screen.</summary>
    public ScreenState Screen { get; }

    /// <summary>This frame's input, as the backend reported it.</summary>
    public FrameInput Input { get; }

    /// <summary>Stored preferences.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>Built-in resources.</summary>
    public ResourceLibrary Resources { get; }

    /// <summary>Fonts by name.</summary>
    public FontRegistry Fonts { get; }

    /// <summary>Application services.</summary>
    public AppServices App { get; }

    /// <summary>The main thread's task context, pumped once per frame.</summary>
    public MainThreadContext Context { get; }

    /// <summary>The immediate-mode GUI.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>What the last frame drew.</summary>
    public FrameOutput LastOutput => _output;

    /// <summary>Whether the app has the focus (as of the current frame).</summary>
    public bool HasFocus { get; private set; }

    /// <summary>Whether the app is paused (as of the current frame).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the app has quit; later frames do nothing.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>True while a frame runs.</summary>
    public bool IsInFrame => _inFrame;

    internal static EngineHost Running => Current
        ?? throw new InvalidOperationException("No engine host is running: start an EngineHost (EngineHost.CreateHeadless in tests) first.");

    /// <summary>
    /// Starts a host over a new headless backend (or the one given). Folders left null in the options go to a new
    /// temporary folder that is deleted when the host is disposed, so tests never touch the user's folders.
    /// </summary>
    public static EngineHost CreateHeadless(EngineOptions? options = null, HeadlessBackend? backend = null)
    {
        options ??= new EngineOptions { EchoLogToConsole = false };
        string? root = null;
        if (options.ResourcesFolder is null || options.ConfigFolder is null || options.DataFolder is null)
        {
            root = Directory.CreateTempSubdirectory("tolvane-engine-").FullName;
            EngineOptions inRoot = EngineOptions.InFolder(root);
            options = options with
            {
                ResourcesFolder = options.ResourcesFolder ?? inRoot.ResourcesFolder,
                ConfigFolder = options.ConfigFolder ?? inRoot.ConfigFolder,
                DataFolder = options.DataFolder ?? inRoot.DataFolder,
            };
            Directory.CreateDirectory(options.ResourcesFolder!);
        }

        try
        {
            return new EngineHost(backend ?? new HeadlessBackend(), options, root);
        }
        catch
        {
            DeleteFolder(root);
            throw;
        }
    }

    /// <summary>Runs one frame of the given real duration in seconds (see the class remarks for what a frame does).</summary>
    public void RunFrame(float realSeconds)
    {
        CheckUsable();
        if (!(realSeconds >= 0) || float.IsInfinity(realSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "The frame time must be a finite number of seconds, 0 or more.");
        }

        if (_inFrame)
        {
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        }

        if (HasQuit)
        {
            return;
        }

        _inFrame = true;
        try
        {
            using var scope = new ContextScope(Context);
            RunFrameSteps(realSeconds);
        }
        finally
        {
            _inFrame = false;
        }

        if (_quitRequested)
        {
            RunQuit();
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of the same duration.</summary>
    public void RunFrames(int count, float realSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (int i = 0; i < count && !HasQuit; i++)
        {
            RunFrame(realSeconds);
        }
    }

    /// <summary>
    /// Runs frames of <paramref name="realSeconds"/> each until the condition holds (tested before every frame) and
    /// returns the number of frames run. Between frames it waits up to a millisecond for work from other threads, so
    /// real I/O can finish. Throws <see cref="TimeoutException"/> when <paramref name="maxWallTime"/> of wall-clock
    /// time passes first, or when the app quits first.
    /// </summary>
    public int RunUntil(Func<bool> condition, TimeSpan maxWallTime, float realSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (HasQuit)
            {
                throw new TimeoutException($"The app quit after {frames} frames before the awaited condition held.");
            }

            if (clock.Elapsed > maxWallTime)
            {
                throw new TimeoutException(
                    $"The awaited condition did not hold within {maxWallTime.TotalSeconds:0.###} s of wall time ({frames} frames of {realSeconds:0.####} s).");
            }

            RunFrame(realSeconds);
            frames++;
            // Frame waits are polled once per frame anyway; only queued continuations make the next frame urgent.
            if (!Context.HasQueuedContinuations)
            {
                Context.WaitForWork(TimeSpan.FromMilliseconds(1));
            }
        }

        return frames;
    }

    /// <summary>The topmost UI element under a screen point (pixels, origin top-left) that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint) => _ui.HitTest(screenPoint);

    /// <summary>True from the moment the host starts shutting down: objects destroyed then die with the host.</summary>
    public bool IsShuttingDown => _disposed;

    /// <summary>
    /// Destroys the scene (destroy callbacks run), abandons pending frame waits, restores the previous task context
    /// and releases the backend; the static facades stop working until another host starts.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Scene.DestroyAll();
            Context.AbandonWaits();
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
            SynchronizationContext.SetSynchronizationContext(ReferenceEquals(outer, Context) ? _previousContext : outer);
            Backend.Dispose();
            if (_previousEcho is bool previous)
            {
                EngineLog.EchoToConsole = previous;
            }

            Interlocked.CompareExchange(ref s_Current, null, this);
            DeleteFolder(_ownedRoot);
        }
    }

    /// <summary>Quits at the end of the current frame, or at once between frames.</summary>
    internal void RequestQuit()
    {
        if (_inFrame)
        {
            _quitRequested = true;
        }
        else
        {
            RunQuit();
        }
    }

    private static void DeleteFolder(string? folder)
    {
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not delete the temporary engine folder {folder}: {e.Message}");
        }
    }

    private void RunFrameSteps(float realSeconds)
    {
        FrameInput input = Input;
        input.BeginFrame();
        Backend.PollInput(input);
        Screen.Apply(input);
        Time.Advance(realSeconds);

        if (input.HasFocus != HasFocus)
        {
            HasFocus = input.HasFocus;
            Scene.RaiseAppEvent(Callback.Focus, HasFocus);
        }

        if (input.IsPaused != IsPaused)
        {
            IsPaused = input.IsPaused;
            Scene.RaiseAppEvent(Callback.Pause, IsPaused);
        }

        if (input.CloseRequested)
        {
            _quitRequested = true;
            return;
        }

        _ui.DispatchPointer(input, Gui.IsPointerOverWindow(input.PointerPosition));
        Scene.RunFirstFrames();
        Scene.RunFrame();
        Context.RunPending();

        Gui.BeginFrame();
        Scene.RunGui(Gui);
        Gui.EndFrame();

        _ui.Build(_output.UiList);
        _output.FrameCount = Time.FrameCount;
        _output.ScreenWidth = Screen.Width;
        _output.ScreenHeight = Screen.Height;
        _output.SleepTimeout = Screen.SleepTimeout;
        Backend.Present(_output);
    }

    private void RunQuit()
    {
        if (HasQuit)
        {
            return;
        }

        _quitRequested = false;
        using var scope = new ContextScope(Context);
        try
        {
            Scene.RaiseAppEvent(Callback.Quit, false);
            Preferences.Save();
        }
        finally
        {
            HasQuit = true;
        }
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // Raised by the finalizer thread; the line is written on the main thread so that the log's listeners see it.
        e.SetObserved();
        Exception failure = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        Context.Post(static state => EngineLog.Exception((Exception)state!), failure);
    }

    private void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!MainThread.IsCurrent)
        {
            throw new InvalidOperationException("The engine host is used from a thread other than its main thread.");
        }
    }

    /// <summary>Makes the host's task context current for a block and puts the caller's back afterwards.</summary>
    private readonly ref struct ContextScope
    {
        private readonly SynchronizationContext? _outer;

        public ContextScope(SynchronizationContext context)
        {
            _outer = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(context);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_outer);
    }
}
