namespace Tolvane;

/// <summary>A snapshot of one record type's counters in <see cref="ReferencePool"/>.</summary>
public readonly struct ReferencePoolInfo
{
    /// <summary>Creates the snapshot from the five values.</summary>
    public ReferencePoolInfo(Type type, int unusedReferenceCount, int usingReferenceCount, int acquireReferenceCount, int releaseReferenceCount)
    {
        Type = type;
        UnusedReferenceCount = unusedReferenceCount;
        UsingReferenceCount = usingReferenceCount;
        AcquireReferenceCount = acquireReferenceCount;
        ReleaseReferenceCount = releaseReferenceCount;
    }

    /// <summary>The record type.</summary>
    public Type Type { get; }

    /// <summary>Free records waiting in the queue.</summary>
    public int UnusedReferenceCount { get; }

    /// <summary>Records handed out and not yet returned.</summary>
    public int UsingReferenceCount { get; }

    /// <summary>Total acquisitions.</summary>
    public int AcquireReferenceCount { get; }

    /// <summary>Total releases.</summary>
    public int ReleaseReferenceCount { get; }
}
