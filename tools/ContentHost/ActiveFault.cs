namespace Tolvane.ContentHost;

/// <summary>A fault switched on in a running host; dispose it (or call <see cref="Clear"/>) to switch it off.</summary>
public sealed class ActiveFault : IDisposable
{
    private readonly PathPattern? _path;
    private readonly Action<ActiveFault> _remove;
    private readonly TaskCompletionSource _cleared = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _remaining;
    private int _hits;

    internal ActiveFault(HostFault fault, Action<ActiveFault> remove)
    {
        Fault = fault;
        _remove = remove;
        _path = fault.Path is null ? null : new PathPattern(fault.Path);
        _remaining = fault.Count ?? int.MaxValue;
    }

    /// <summary>The fault as it was switched on.</summary>
    public HostFault Fault { get; }

    /// <summary>How many requests (or refused connections) the fault has applied to so far.</summary>
    public int Hits => Volatile.Read(ref _hits);

    /// <summary>True once the fault is switched off or has used up its request count.</summary>
    public bool IsFinished => _cleared.Task.IsCompleted || (Fault.Count is not null && Volatile.Read(ref _remaining) <= 0);

    /// <summary>Completes when the fault is switched off; a stalled response resumes then.</summary>
    internal Task Cleared => _cleared.Task;

    internal bool MatchesPath(string path) => _path?.Matches(path) ?? true;

    /// <summary>Claims one use of the fault; false once it is switched off or its count is spent.</summary>
    internal bool TryTake()
    {
        if (_cleared.Task.IsCompleted)
            return false;
        if (Fault.Count is not null)
        {
            // A plain decrement could take the count below zero under races and let two requests share the last use.
            int seen;
            do
            {
                seen = Volatile.Read(ref _remaining);
                if (seen <= 0)
                    return false;
            } while (Interlocked.CompareExchange(ref _remaining, seen - 1, seen) != seen);
        }
        Interlocked.Increment(ref _hits);
        return true;
    }

    /// <summary>Switches the fault off; stalled responses held by it go on sending.</summary>
    public void Clear()
    {
        if (_cleared.TrySetResult())
            _remove(this);
    }

    /// <summary>Same as <see cref="Clear"/>.</summary>
    public void Dispose() => Clear();
}
