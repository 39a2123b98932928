using System.Diagnostics;

namespace AssetPackages;

/// <summary>
/// Runs the asset system's operations once per frame on the main thread, highest priority first (in the order they
/// were started within one priority), and stops for the frame once the time slice is spent; the rest go on in the
/// next frame from where they are.
/// </summary>
internal sealed class OperationScheduler
{
    private readonly List<PackageOperation> _running = new();
    private readonly List<PackageOperation> _added = new();

    /// <summary>The clock of the time slice, in <see cref="Stopwatch"/> ticks.</summary>
    public Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>The time slice in milliseconds.</summary>
    public long SliceMilliseconds { get; set; } = long.MaxValue;

    /// <summary>Operations started and not yet done.</summary>
    public int Count => _running.Count + _added.Count;

    public void Add(PackageOperation operation) => _added.Add(operation);

    /// <summary>One frame's run.</summary>
    public void Update()
    {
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
