using Tolvane.Debugger;
using Tolvane.Download;
using Tolvane.Fsm;
using Tolvane.Network;
using Tolvane.ObjectPool;
using Tolvane.Timer;
using Tolvane.WebRequest;

namespace OrvelGame;

/// <summary>
/// Holder of the framework modules for the rest of the process. The modules are made at the first use of any member,
/// in the order below; each registers itself as it is made, so this is also the order of their per-frame update:
/// network channels, state machines, downloads, timers (with the dispatchers' next-frame queues), web requests, the
/// debugger, object-pool expiry.
/// </summary>
public static class GameEntry
{
    static GameEntry()
    {
        Net = new NetworkManager();
        Fsm = new FsmManager();
        Download = new DownloadManager();
        Timer = new TimerManager();
        WebRequest = new WebRequestManager();
        Debugger = new DebuggerManager();
        ObjectPool = new ObjectPoolManager();
    }

    /// <summary>The network module: the named channels to the game servers.</summary>
    public static NetworkManager Net { get; private set; }

    /// <summary>The state-machine module.</summary>
    public static FsmManager Fsm { get; private set; }

    /// <summary>The download module.</summary>
    public static DownloadManager Download { get; private set; }

    /// <summary>The timer module; the dispatchers drain their next-frame queues on its update.</summary>
    public static TimerManager Timer { get; private set; }

    /// <summary>The web-request module.</summary>
    public static WebRequestManager WebRequest { get; private set; }

    /// <summary>The debugger switch and window tree.</summary>
    public static DebuggerManager Debugger { get; private set; }

    /// <summary>The object-pool module.</summary>
    public static ObjectPoolManager ObjectPool { get; private set; }
}
