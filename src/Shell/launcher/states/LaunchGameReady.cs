using System.Reflection;
using Engine;
using GameBase;
using HotUpdate;
using Tolvane;
using Tolvane.Fsm;

namespace OrvelGame;

/// <summary>
/// The last launch state: loads and enters the hot-update modules. It has no successor; the launcher closes on the
/// modules' <c>HotFixInitOver</c>.
/// </summary>
/// <remarks>
/// Every payload is checked against its signature before anything decrypts it, and a launch in which any payload
/// was refused decrypts, supplements, loads and runs none of them: the metadata images are announced only once every
/// payload passed. Any failure on the way stops the launch on the progress view with the
/// title "正在准备资源" and one error line; there is no retry.
/// </remarks>
public sealed class LaunchGameReady : FsmState<GameLaunchFsm>
{
    /// <summary>Name of the load context that the hot-update modules share.</summary>
    public const string ModuleContextName = "HotUpdate";

    private const string Title = "正在准备资源";
    private const string HotMainTypeName = "OrvelGame.HotFixMain";
    private const string HotMainMethodName = "LogicMain";

    /// <summary>The hot-update modules in load order: "OrvelGame" builds on "GameData".</summary>
    private static readonly string[] hotAssembly = [AssemblyManager.GameDataName, AssemblyManager.OrvelGameName];

    private readonly Action<object?> m_onHotFixInitOver;
    private readonly Action<object?> m_onHotFixInitProgress;
    private readonly Action<object?> m_onAotLoadDone;
    private readonly List<Task> _loadAotTask = new();
    private IFsm<GameLaunchFsm>? currentFsm;

    /// <summary>Made with the other launch states when the launcher's first frame creates the machine.</summary>
    public LaunchGameReady()
    {
        m_onHotFixInitOver = OnHotFixInitOver;
        m_onHotFixInitProgress = OnHotFixInitProgress;
        m_onAotLoadDone = OnAotLoadDone;
    }

    /// <summary>The load context of this launch's modules; null before the state was entered.</summary>
    internal CodeModuleContext? ModuleContext { get; private set; }

    /// <inheritdoc />
    protected override void OnEnter(IFsm<GameLaunchFsm> fsm)
    {
        Statistics.OnEvent(BaseStatisticsCount.LaunchGameReady);
        ProgressManager.Instance.UpdateTip(Title);
        ProgressManager.Instance.UpdateProgress(0f, -1f);
        ResManager.Instance.IsReady = true;
        fsm.Owner.GameReady = true;
        currentFsm = fsm;

        GameDispatcher.Instance.AddOnceListener(BaseGameMsgId.HotFixInitOver, m_onHotFixInitOver);
        GameDispatcher.Instance.AddListener(BaseGameMsgId.HotFixInitProgress, m_onHotFixInitProgress);
        GameDispatcher.Instance.AddListener(BaseGameMsgId.AotDllLoadDone, m_onAotLoadDone);

        _loadAotTask.Clear();
        ModuleContext = new CodeModuleContext(ModuleContextName);
        LoadHotFixLogged(ModuleContext).FireAndForget();
    }

    /// <inheritdoc />
    protected override void OnLeave(IFsm<GameLaunchFsm> fsm, bool isShutdown)
    {
        GameDispatcher.Instance.RemoveListener(BaseGameMsgId.HotFixInitProgress, m_onHotFixInitProgress);

        // The launch is over either way: a metadata image announced later, or a HotFixInitOver after the launcher
        // went, must not reach a state that is gone.
        GameDispatcher.Instance.RemoveListener(BaseGameMsgId.AotDllLoadDone, m_onAotLoadDone);
        GameDispatcher.Instance.RemoveOnceListener(BaseGameMsgId.HotFixInitOver, m_onHotFixInitOver);
        ProgressManager.Instance.Close();
        UIMsgForm.Instance?.Close();
    }

    /// <summary>Decrypts one metadata image and supplements the runtime's metadata with it; runs on a worker thread.</summary>
    private static void LoadAot(byte[] data, byte[] key, byte[] iv)
    {
        byte[] plain = Utility.Encryption.DecryptByte(data, key, iv);
        MetadataResult result = AotMetadata.Supplement(plain, MetadataMatch.Superset);
        EngineLog.Info("AOT metadata supplement: " + result + ", " + plain.Length + " bytes");
    }

    private static Task LoadAotTask(byte[] data)
    {
        // Taken on the main thread: the worker reads nothing shared.
        byte[] key = BaseGameConst.AES_Key;
        byte[] iv = BaseGameConst.AES_IV;
        return FrameTask.RunOnWorker(() => LoadAot(data, key, iv));
    }

    private static void InvokeHotMain(IReadOnlyList<Assembly> assembles)
    {
        Log.Debug("InvokeHotMain !!!");
        Utility.Assembly.RefreshAllAssemblies();
        Assembly? orvelGame = assembles.FirstOrDefault(a => a.GetName().Name == AssemblyManager.OrvelGameName);
        Type? hotMain = orvelGame is null ? null : StaticCall.FindType(orvelGame, HotMainTypeName);
        if (hotMain is null)
        {
            Log.Error("Hot Main is null!");
            return;
        }

        StaticCall.Invoke(hotMain, HotMainMethodName);
    }

    // The loading runs unawaited from the state's entry, so its failure is caught and logged here, once.
    private async Task LoadHotFixLogged(CodeModuleContext context)
    {
        try
        {
            await LoadHotFix(context);
        }
        catch (OperationCanceledException)
        {
            // The engine went away while the launch waited for a frame: nothing is left to start.
        }
        catch (Exception e) when (e is LaunchStopped or MissingMethodException)
        {
            Log.Error("Hot-update start stopped: " + e.Message);
        }
        catch (Exception e)
        {
            Log.Error("Hot-update start stopped: " + e);
        }
    }

    private async Task LoadHotFix(CodeModuleContext context)
    {
        HotFixManager manager = HotFixManager.Instance;
        await manager.LoadAotData();
        if (manager.Refusals.Count > 0)
        {
            // Each refusal was logged as it came. One refused payload is enough to trust none of this content.
            throw new LaunchStopped(manager.Refusals.Count + " hot-update payload(s) refused; nothing is loaded or run.");
        }

        var loaded = new List<Assembly>(hotAssembly.Length);
        foreach (string name in hotAssembly)
        {
            string address = name + ".dll";
            byte[]? raw = manager.GetHotData(address);
            if (raw is null)
            {
                // The manifest that lacks the module passed every check of the package: kept in the cache, it would
                // stop every later start too, even once the host serves the genuine content under the same version.
                ResManager.Instance.RequireRawFilePackage().RemoveCachedManifest();
                throw new LaunchStopped("the hot-update module " + address + " is not in " + BaseGameConst.RawFilePackageName + " or did not load.");
            }

            Log.Debug("--hot,{0} {1}", name, raw.Length);
            try
            {
                loaded.Add(context.Load(Utility.Encryption.DecryptByte(raw, BaseGameConst.AES_Key, BaseGameConst.AES_IV)));
            }
            catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or BadImageFormatException or InvalidOperationException or FileLoadException)
            {
                throw new LaunchStopped("the hot-update module " + name + " cannot be loaded: " + e.Message, e);
            }
        }

        AssemblyManager.Instance.RegisterAssembly(loaded);
        await Task.WhenAll(_loadAotTask);
        manager.Dispose();
        InvokeHotMain(loaded);
    }

    private void OnAotLoadDone(object? param)
    {
        if (param is string address && HotFixManager.Instance.GetAllAotData(address) is { } bytes)
        {
            _loadAotTask.Add(LoadAotTask(bytes));
        }
    }

    private void OnHotFixInitProgress(object? sender)
    {
        // The modules report a float; anything else says nothing about the bar.
        if (sender is float progress)
        {
            ProgressManager.Instance.UpdateProgress(progress, -1f);
        }
    }

    private void OnHotFixInitOver(object? sender)
    {
        Log.Debug("OnHotFixInitOver");
        currentFsm?.Owner.Close();
    }

    /// <summary>A stop of the launch whose message says all there is to say.</summary>
    private sealed class LaunchStopped : Exception
    {
        public LaunchStopped(string message, Exception? inner = null)
            : base(message, inner)
        {
        }
    }
}
