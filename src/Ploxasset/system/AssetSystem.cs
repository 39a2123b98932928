using Engine;

namespace AssetPackages;

/// <summary>
/// The asset system: its log, the factory of its web requests, the per-frame time slice of its operations, and its
/// named packages. Everything here is for the main thread of a running engine host, whose frames run the
/// operations (an object named "AssetSystem" carries the per-frame hook; it is made again in a later host).
/// </summary>
public static class AssetSystem
{
    private static readonly Dictionary<string, AssetPackage> s_Packages = new(StringComparer.Ordinal);
    private static readonly OperationScheduler s_Scheduler = new();
    private static IPackageLog s_Log = EngineLogWriter.Instance;
    private static Func<string, HttpTransfer>? s_WebRequestFactory;
    private static AssetSystemDriver? s_Driver;
    private static EngineHost? s_Host;

    /// <summary>True once <see cref="Initialize"/> ran (and until <see cref="Shutdown"/>).</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The package that loads without a package name use; null until one is made the default.</summary>
    public static AssetPackage? DefaultPackage { get; private set; }

    /// <summary>The installed factory of web requests; null means plain GET requests.</summary>
    public static Func<string, HttpTransfer>? WebRequestFactory => s_WebRequestFactory;

    /// <summary>The most time the operations may take in one frame, in milliseconds.</summary>
    public static long MaxTimeSliceMilliseconds => s_Scheduler.SliceMilliseconds;

    /// <summary>Operations started and not yet done, of every package.</summary>
    public static int RunningOperationCount => s_Scheduler.Count;

    /// <summary>The log the asset system writes to (the engine log before <see cref="Initialize"/>).</summary>
    internal static IPackageLog Log => s_Log;

    /// <summary>The clock of the time slice (Stopwatch ticks); tests replace it.</summary>
    internal static Func<long> SliceClock
    {
        get => s_Scheduler.Clock;
        set => s_Scheduler.Clock = value;
    }

    /// <summary>Starts the asset system with its log. A second call only replaces the log (and says so).</summary>
    public static void Initialize(IPackageLog? log = null)
    {
        s_Log = log ?? EngineLogWriter.Instance;
        if (IsInitialized)
        {
            s_Log.WriteWarning("The asset system was already initialised; only its log was replaced.");
            return;
        }

        IsInitialized = true;

        // Every package's first start checks its cached files by hash, and the hash engine's own start (loading and
        // setting up the native library) costs more than a frame. Begun here, frames before the packages start, it
        // is over by then instead of holding their first check back a frame.
        _ = Task.Run(FileVerifier.StartHashing);
        s_Log.WriteLine("Asset system initialised.");
    }

    /// <summary>
    /// Makes every web request of the asset system through <paramref name="factory"/> (a GET of the URL it is given,
    /// not yet sent); the system adds its own headers, receiver and time-out before sending.
    /// </summary>
    public static void InstallWebRequestFactory(Func<string, HttpTransfer> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        s_WebRequestFactory = factory;
    }

    /// <summary>Sets the most time the operations may take in one frame.</summary>
    public static void SetMaxTimeSlice(long milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(milliseconds);
        s_Scheduler.SliceMilliseconds = milliseconds;
    }

    /// <summary>Makes a package; its name must be a safe name and not yet taken.</summary>
    public static AssetPackage CreatePackage(string packageName)
    {
        CheckInitialized();
        string? problem = SafeName.Problem(packageName, "Package name");
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(packageName));
        }

        if (s_Packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"A package named '{packageName}' exists already.");
        }

        var package = new AssetPackage(packageName);
        s_Packages.Add(packageName, package);
        s_Log.WriteLine($"Package {packageName} created.");
        return package;
    }

    /// <summary>The package of that name, or null.</summary>
    public static AssetPackage? FindPackage(string packageName) =>
        packageName is not null && s_Packages.TryGetValue(packageName, out AssetPackage? package) ? package : null;

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    public static void MakeDefaultPackage(AssetPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        if (!ReferenceEquals(FindPackage(package.PackageName), package))
        {
            throw new InvalidOperationException($"Package '{package.PackageName}' is not one of the asset system's packages.");
        }

        DefaultPackage = package;
    }

    /// <summary>
    /// Ends every operation, forgets every package, the log, the factory and the time slice: the state of a new
    /// process. Cached and downloaded files stay on disk.
    /// </summary>
    public static void Shutdown()
    {
        s_Scheduler.AbortAll();
        foreach (AssetPackage package in s_Packages.Values)
        {
            package.Close();
        }

        s_Packages.Clear();
        DefaultPackage = null;
        s_WebRequestFactory = null;
        s_Scheduler.SliceMilliseconds = long.MaxValue;
        if (ObjectComponent.IsAlive(s_Driver) && !(EngineHost.Current?.IsShuttingDown ?? true))
        {
            s_Driver!.Owner.Destroy();
        }

        s_Driver = null;
        s_Host = null;
        s_Scheduler.PostToPump = null;
        IsInitialized = false;
        s_Log = EngineLogWriter.Instance;
    }

    /// <summary>Hands an operation to the frame loop.</summary>
    internal static void Run(PackageOperation operation)
    {
        EnsureDriver();
        s_Scheduler.Add(operation);
    }

    /// <summary>A web request for <paramref name="url"/>, not yet sent, through the installed factory.</summary>
    internal static HttpTransfer NewWebRequest(string url) =>
        s_WebRequestFactory?.Invoke(url) ?? HttpTransfer.Get(url);

    /// <summary>
    /// Runs work on the thread pool; the operation that started it polls the task in later frames. Its end wakes
    /// the frame loop, so a loop that idles until work arrives does not sleep through it.
    /// </summary>
    internal static Task<T> RunOnWorker<T>(Func<T> work)
    {
        MainThreadContext? context = EngineHost.Current?.Context;
        Task<T> task = Task.Run(work);
        if (context is not null)
        {
            task.ContinueWith(static (_, state) => ((MainThreadContext)state!).Post(static () => { }), context,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        return task;
    }

    /// <summary>The frame's run of the operations (the driver calls it).</summary>
    internal static void RunFrame() => s_Scheduler.Update();

    internal static void CheckInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The asset system is not initialised: call AssetSystem.Initialize first.");
        }
    }

    private static void EnsureDriver()
    {
        EngineHost host = EngineHost.Current
            ?? throw new InvalidOperationException("The asset system needs a running engine host for its operations.");
        if (ObjectComponent.IsAlive(s_Driver) && ReferenceEquals(s_Host, host))
        {
            return;
        }

        if (s_Host is not null && !ReferenceEquals(s_Host, host))
        {
            // What ran in an earlier host holds that host's requests and waits; it cannot finish in this one.
            s_Scheduler.AbortAll();
        }

        var owner = new SceneObject("AssetSystem");
        owner.KeepAcrossLoads();
        s_Driver = owner.Add<AssetSystemDriver>();
        s_Host = host;
        s_Scheduler.PostToPump = host.Context.Post;
    }

    // Until the app installs its own log, lines go to the engine log rather than nowhere.
    private sealed class EngineLogWriter : IPackageLog
    {
        public static readonly EngineLogWriter Instance = new();

        public void WriteLine(string message) => EngineLog.Info(message);

        public void WriteWarning(string message) => EngineLog.Warning(message);

        public void WriteError(string message) => EngineLog.Error(message);

        public void WriteException(Exception exception) => EngineLog.Exception(exception);
    }
}
