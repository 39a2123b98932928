namespace Tolvane.ContentHost;

/// <summary>The faults switched on in one host; readers take a snapshot, so requests never wait on a switch.</summary>
internal sealed class FaultSet
{
    private readonly object _gate = new();
    private volatile ActiveFault[] _faults = [];

    public ActiveFault[] Snapshot => _faults;

    public ActiveFault Add(HostFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var active = new ActiveFault(fault, Remove);
        lock (_gate)
            _faults = [.. _faults, active];
        return active;
    }

    public void ClearAll()
    {
        foreach (var fault in Snapshot)
            fault.Clear();
    }

    private void Remove(ActiveFault fault)
    {
        lock (_gate)
            _faults = Array.FindAll(_faults, f => f != fault);
    }

    /// <summary>Whether a new connection is to be refused by a path-less Down fault.</summary>
    public bool RefusesConnection()
    {
        foreach (var fault in Snapshot)
        {
            if (fault.Fault.Kind == FaultKind.Down && fault.Fault.Path is null && fault.TryTake())
                return true;
        }
        return false;
    }

    /// <summary>Works out the faults for a request on <paramref name="path"/>, using up one count of each that applies.</summary>
    public FaultPlan PlanFor(string path)
    {
        var faults = Snapshot;
        if (faults.Length == 0)
            return FaultPlan.None;

        FaultPlan? plan = null;
        foreach (var fault in faults)
        {
            if (!fault.MatchesPath(path))
                continue;
            var kind = fault.Fault.Kind;
            // A path-less Down is spent per refused connection; a request that slipped in before the switch is
            // still cut, but does not use up the count.
            if (kind == FaultKind.Down && fault.Fault.Path is null)
            {
                if (!fault.IsFinished)
                    (plan ??= new FaultPlan()).Abort = true;
                continue;
            }
            if (!fault.TryTake())
                continue;
            plan ??= new FaultPlan();
            switch (kind)
            {
                case FaultKind.Down:
                    plan.Abort = true;
                    break;
                case FaultKind.Delay:
                    plan.DelayMilliseconds += fault.Fault.Value;
                    break;
                case FaultKind.Status:
                    plan.Status ??= (int)fault.Fault.Value;
                    break;
                case FaultKind.IgnoreRange:
                    plan.IgnoreRange = true;
                    break;
                case FaultKind.CorruptByte:
                    (plan.CorruptOffsets ??= []).Add(fault.Fault.Value);
                    break;
                case FaultKind.Stall:
                case FaultKind.Drop:
                case FaultKind.Drip:
                    plan.Cut ??= fault;
                    break;
            }
        }
        return plan ?? FaultPlan.None;
    }
}
