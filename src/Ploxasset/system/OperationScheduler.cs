using System.Diagnostics;

namespace AssetPackages;

/// <summary>
/// Runs the asset system's operations once per frame on the main thread, highest priority first (in the order they
/// were started within one priority), and stops for the frame once the time slice is spent; the rest go on in the
/// next frame from where they are. An operation asked for after the frame's run (by a continuation in the task pump or
/// a later frame callback) begins in that frame's task pump, so a chain of awaited operations does not lose a frame at
/// every link.
/// </summary>
internal sealed class OperationScheduler
{
    private readonly List<PackageOperation> _running = new();
    private readonly List<PackageOperation> _added = new();
    private readonly Action _beginAdded;
    private bool _beginPosted;

    public OperationScheduler()
    {
        _beginAdded = BeginAdded;
    }

    /// <summary>
    /// Posts work to the main thread's task pump of the running frame; null (no engine host) leaves every start to
    /// the next frame's run.
    /// </summary>
    public Action<Action>? PostToPump { get; set; }

    /// <summary>The clock of the time slice, in <see cref="Stopwatch"/> ticks.</summary>
    public Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>The time slice in milliseconds.</summary>
    public long SliceMilliseconds { get; set; } = long.MaxValue;

    /// <summary>Operations started and not yet done.</summary>
    public int Count => _running.Count + _added.Count;

    public void Add(PackageOperation operation)
    {
        _added.Add(operation);
        if (!_beginPosted && PostToPump is { } post)
        {
            _beginPosted = true;
            post(_beginAdded);
        }
    }

    /// <summary>One frame's run.</summary>
    public void Update()
    {
        _beginPosted = false;
        foreach (PackageOperation operation in _added)
        {
            Insert(operation);
        }

        _added.Clear();
        long start = Clock();
        long slice = SliceMilliseconds >= long.MaxValue / Stopwatch.Frequency ? long.MaxValue : SliceMilliseconds * Stopwatch.Frequency / 1000;
        for (int i = 0; i < _running.Count; i++)
        {
            PackageOperation operation = _running[i];
            if (!operation.IsDone)
            {
                Step(operation);
            }

            if (Clock() - start >= slice)
            {
                break;
            }
        }

        _running.RemoveAll(static o => o.IsDone);
    }

    /// <summary>Ends every operation (shutdown).</summary>
    public void AbortAll()
    {
        _beginPosted = false;
        _running.AddRange(_added);
        _added.Clear();
        PackageOperation[] all = _running.ToArray();
        _running.Clear();
        foreach (PackageOperation operation in all)
        {
            try
            {
                operation.Abort();
            }
            catch (Exception e)
            {
                AssetSystem.Log.WriteException(e);
            }
        }
    }

    private static void Step(PackageOperation operation)
    {
        try
        {
            if (operation.Status == LoadStatus.None)
            {
                operation.MarkProcessing();
                operation.Start();
            }
            else
            {
                operation.Update();
            }
        }
        catch (Exception e)
        {
            operation.FailFrom(e);
        }
    }

    // Only the first step of what was added since the frame's run; the operations already running had theirs this
    // frame. The added ones begin in priority order and run with the others from the next frame on.
    private void BeginAdded()
    {
        _beginPosted = false;
        if (_added.Count == 0)
        {
            return;
        }

        PackageOperation[] added = _added.ToArray();
        _added.Clear();
        foreach (PackageOperation operation in added)
        {
            Insert(operation);
        }

        foreach (PackageOperation operation in _running.ToArray())
        {
            if (operation.Status == LoadStatus.None && Array.IndexOf(added, operation) >= 0)
            {
                Step(operation);
            }
        }

        _running.RemoveAll(static o => o.IsDone);
    }

    private void Insert(PackageOperation operation)
    {
        // After every operation of the same or a higher priority: first come, first served within a priority.
        int index = _running.Count;
        while (index > 0 && _running[index - 1].Priority < operation.Priority)
        {
            index--;
        }

        _running.Insert(index, operation);
    }
}
