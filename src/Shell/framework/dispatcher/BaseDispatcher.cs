using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using OrvelGame;
using Tolvane.Timer;

namespace Tolvane;

/// <summary>
/// Publish-and-subscribe hub keyed by message id. Every id has four listener kinds, run in this order by
/// <see cref="Dispatch"/>: priority, normal, finally, once (once listeners are dropped after every dispatch of their
/// message). <see cref="DispatchNextFrame"/> queues a message from any thread for the next drain, which runs once
/// per frame on the timer module's update.
/// </summary>
/// <remarks>
/// <para>
/// Failure rule, per listener kind: with exactly one listener its failure reaches the caller of
/// <see cref="Dispatch"/> and the rest of that dispatch is not done; with two or more, each failure is written to the
/// engine log as an error and the others still run.
/// </para>
/// <para>
/// Locking: the drain holds the queue's lock for its whole run, listeners included, and the lock is re-entrant, so a
/// listener may post again and sees its post delivered in the same drain. A post from another thread waits until
/// the drain ends. Therefore nothing on the main thread may block waiting for a worker that posts with
/// <see cref="DispatchNextFrame"/> (a <c>Wait()</c>, <c>.Result</c> or a join inside a listener or a frame
/// callback): the worker would wait for the drain and the drain for the worker. Wait for such a worker with
/// <c>await</c>, which lets the frame and the drain go on.
/// </para>
/// </remarks>
public abstract class BaseDispatcher<T, Msg, Param> : LSingleInstance<T>
    where T : BaseDispatcher<T, Msg, Param>, new()
    where Msg : notnull
{
    // Unsigned ids are small running numbers, so below this bound they index an array instead of a hash map.
    private const uint DenseIdLimit = 1024;

    private readonly Queue<EventData> nextEvent;
    private readonly Action<object?> m_drain;
    private Dictionary<Msg, ListenerSet>? m_sets;
    private ListenerSet?[] m_denseSets;
    private int m_timerId;
    private bool m_disposed;

    /// <summary>Makes the empty queue and listener tables; the drain timer is made by <see cref="OnNew"/>.</summary>
    protected BaseDispatcher()
    {
        nextEvent = new Queue<EventData>();
        m_sets = new Dictionary<Msg, ListenerSet>();
        m_denseSets = Array.Empty<ListenerSet?>();
        m_drain = OnTimer;
    }

    private enum ListenerKind
    {
        Priority,
        Normal,
        Finally,
        Once,
    }

    /// <summary>Registers the drain with the timer module: real clock, every update, from the next update on.</summary>
    public override void OnNew()
    {
        EnsureDrainTimer();
    }

    /// <summary>Appends a listener to the priority list of the id (run first).</summary>
    public void AddPriorityListener(Msg msgId, Action<Param> listener) => Add(ListenerKind.Priority, msgId, listener);

    /// <summary>Appends a listener to the normal list of the id.</summary>
    public void AddListener(Msg msgId, Action<Param> listener) => Add(ListenerKind.Normal, msgId, listener);

    /// <summary>Appends a listener to the finally list of the id (run after the normal ones).</summary>
    public void AddFinallyListener(Msg msgId, Action<Param> listener) => Add(ListenerKind.Finally, msgId, listener);

    /// <summary>Appends a listener to the once list of the id (run last, dropped after the next dispatch of the id).</summary>
    public void AddOnceListener(Msg msgId, Action<Param> listener) => Add(ListenerKind.Once, msgId, listener);

    /// <summary>Removes the first registration of the listener from the priority list of the id.</summary>
    public void RemovePriorityListener(Msg msgId, Action<Param> listener) => Remove(ListenerKind.Priority, msgId, listener);

    /// <summary>Removes the first registration of the listener from the normal list of the id.</summary>
    public void RemoveListener(Msg msgId, Action<Param> listener) => Remove(ListenerKind.Normal, msgId, listener);

    /// <summary>Removes the first registration of the listener from the finally list of the id.</summary>
    public void RemoveFinallyListener(Msg msgId, Action<Param> listener) => Remove(ListenerKind.Finally, msgId, listener);

    /// <summary>Removes the first registration of the listener from the once list of the id.</summary>
    public void RemoveOnceListener(Msg msgId, Action<Param> listener) => Remove(ListenerKind.Once, msgId, listener);

    /// <summary>Runs the listeners of the id now: priority, normal, finally, once; then drops the once listeners.</summary>
    public void Dispatch(Msg msgId, Param param)
    {
        ListenerSet? set = FindSet(msgId);
        if (set == null)
        {
            return;
        }

        // Each list is read only when its turn comes, so a listener added to a later kind during this dispatch is
        // called in it (a once listener added by a normal one, for example).
        Run(set.priority, param);
        Run(set.normal, param);
        Run(set.@finally, param);
        Run(set.once, param);

        List<Action<Param>>? once = set.once;
        if (once != null)
        {
            // Also drops once listeners added while the once list ran: they were never called.
            set.once = null;
            ListenerListPool<Param>.Release(once);
        }
    }

    /// <summary>Queues the message for the next drain; safe from any thread, never dispatches itself.</summary>
    public void DispatchNextFrame(Msg msgId, Param param)
    {
        if (MainThread.IsCurrent)
        {
            EnsureDrainTimer();
        }

        lock (nextEvent)
        {
            nextEvent.Enqueue(new EventData(msgId, param));
        }
    }

    /// <summary>Empties the four listener tables; the queue and the drain timer stay.</summary>
    public void Clear()
    {
        // The lists are dropped, not pooled: a dispatch running now may still be reading one of them.
        foreach (ListenerSet? set in m_denseSets)
        {
            set?.Drop();
        }

        if (m_sets != null)
        {
            foreach (ListenerSet set in m_sets.Values)
            {
                set.Drop();
            }
        }
    }

    /// <summary>Empties and gives up the listener tables. Adding a listener afterwards throws; dispatches find nobody.</summary>
    public void Dispose()
    {
        Clear();
        m_sets = null;
        m_denseSets = Array.Empty<ListenerSet?>();
        m_disposed = true;
    }

    /// <summary>Gives up the tables; nothing in the system calls it.</summary>
    protected void OnDestroy()
    {
        Dispose();
    }

    // Instance methods, not static ones: shared generic code reaches a static member of its own class through a
    // run-time type lookup on every call, which would cost more than the rest of a dispatch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Run(List<Action<Param>>? list, Param param)
    {
        if (list == null)
        {
            return;
        }

        Span<Action<Param>> listeners = CollectionsMarshal.AsSpan(list);
        if (listeners.Length == 1)
        {
            // A lone listener's failure belongs to the caller, so it is called without a guard.
            listeners[0](param);
            return;
        }

        RunSnapshot(list, param);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunSnapshot(List<Action<Param>> list, Param param)
    {
        // Listeners added or removed while these run do not change who is called in this pass.
        List<Action<Param>> snapshot = ListenerListPool<Param>.Get();
        CollectionsMarshal.SetCount(snapshot, list.Count);
        CollectionsMarshal.AsSpan(list).CopyTo(CollectionsMarshal.AsSpan(snapshot));
        try
        {
            // The pooled list is not touched by anyone else until it goes back, so its items can be walked in place.
            Span<Action<Param>> listeners = CollectionsMarshal.AsSpan(snapshot);
            for (int i = 0; i < listeners.Length; i++)
            {
                try
                {
                    listeners[i](param);
                }
                catch (Exception exception)
                {
                    // Straight to the engine: the framework log threshold must not hide a failing listener.
                    EngineLog.Error(exception.ToString());
                }
            }
        }
        finally
        {
            ListenerListPool<Param>.Release(snapshot);
        }
    }

    private void Add(ListenerKind kind, Msg msgId, Action<Param> listener)
    {
        if (m_disposed)
        {
            throw new TolvaneException("Dispatcher is disposed.");
        }

        EnsureDrainTimer();
        ref List<Action<Param>>? list = ref GetOrCreateSet(msgId).Slot(kind);
        list ??= ListenerListPool<Param>.Get();
        list.Add(listener);
    }

    private void Remove(ListenerKind kind, Msg msgId, Action<Param> listener)
    {
        ListenerSet? set = FindSet(msgId);
        if (set == null)
        {
            return;
        }

        ref List<Action<Param>>? list = ref set.Slot(kind);
        if (list == null || !list.Remove(listener))
        {
            return;
        }

        if (list.Count == 0)
        {
            ListenerListPool<Param>.Release(list);
            list = null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ListenerSet? FindSet(Msg msgId)
    {
        if (typeof(Msg) == typeof(uint))
        {
            uint id = Unsafe.As<Msg, uint>(ref msgId);
            if (id < DenseIdLimit)
            {
                ListenerSet?[] dense = m_denseSets;
                return id < (uint)dense.Length ? dense[id] : null;
            }
        }

        return m_sets != null && m_sets.TryGetValue(msgId, out ListenerSet? set) ? set : null;
    }

    private ListenerSet GetOrCreateSet(Msg msgId)
    {
        if (FindSet(msgId) is { } existing)
        {
            return existing;
        }

        // A set stays once made (empty sets cost a few bytes): a dispatch in progress keeps reading the set it
        // found, so replacing it would hide listeners added during that dispatch.
        var set = new ListenerSet();
        uint id = typeof(Msg) == typeof(uint) ? Unsafe.As<Msg, uint>(ref msgId) : DenseIdLimit;
        if (id < DenseIdLimit)
        {
            if (id >= (uint)m_denseSets.Length)
            {
                int length = Math.Max(64, m_denseSets.Length);
                while (length <= id)
                {
                    length *= 2;
                }

                Array.Resize(ref m_denseSets, length);
            }

            m_denseSets[id] = set;
        }
        else
        {
            m_sets!.Add(msgId, set);
        }

        return set;
    }

    // The timer module forgets every timer when the framework shuts down; a dispatcher lives for the process, so
    // each main-thread registration or post checks that its drain is still there and registers it again if not.
    private void EnsureDrainTimer()
    {
        TimerManager timers = GameEntry.Timer;
        if (m_timerId != 0 && timers.Exists(m_timerId))
        {
            return;
        }

        m_timerId = timers.CreateTimer(m_drain, TimerType.Real, 0f, false);
    }

    private void OnTimer(object? userdata)
    {
        // Held for the whole drain: posts from this thread (listeners) join this drain, posts from other threads
        // wait for the next one. A failing dispatch leaves through the lock's release and the timer module logs it;
        // the rest of the queue waits for the next drain.
        lock (nextEvent)
        {
            while (nextEvent.Count > 0)
            {
                EventData data = nextEvent.Dequeue();
                Dispatch(data.msg, data.param);
            }
        }
    }

    /// <summary>One message waiting in the next-frame queue, held by value so that a post allocates nothing.</summary>
    public struct EventData
    {
        /// <summary>The message id.</summary>
        public Msg msg;

        /// <summary>The payload.</summary>
        public Param param;

        /// <summary>Stores both.</summary>
        public EventData(Msg msg, Param param)
        {
            this.msg = msg;
            this.param = param;
        }
    }

    /// <summary>The four listener lists of one message id; a list is null while it would be empty.</summary>
    private sealed class ListenerSet
    {
        public List<Action<Param>>? priority;
        public List<Action<Param>>? normal;
        public List<Action<Param>>? @finally;
        public List<Action<Param>>? once;

        public ref List<Action<Param>>? Slot(ListenerKind kind)
        {
            switch (kind)
            {
                case ListenerKind.Priority:
                    return ref priority;
                case ListenerKind.Normal:
                    return ref normal;
                case ListenerKind.Finally:
                    return ref @finally;
                default:
                    return ref once;
            }
        }

        public void Drop()
        {
            priority = null;
            normal = null;
            @finally = null;
            once = null;
        }
    }
}
