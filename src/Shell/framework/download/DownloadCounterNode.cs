namespace Tolvane.Download;

/// <summary>The bytes received within about one update interval, and how long ago; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class DownloadCounterNode : IReference
{
    private long m_DeltaLength;
    private float m_ElapseSeconds;

    /// <summary>Bytes in this bucket.</summary>
    public long DeltaLength => m_DeltaLength;

    /// <summary>Age of the bucket in seconds of unscaled time.</summary>
    public float ElapseSeconds => m_ElapseSeconds;

    /// <summary>A node from the pool.</summary>
    public static DownloadCounterNode Create() => ReferencePool.Acquire<DownloadCounterNode>();

    /// <summary>Adds bytes to the bucket.</summary>
    public void AddDeltaLength(int deltaLength) => m_DeltaLength += deltaLength;

    /// <summary>Ages the bucket by the unscaled frame time.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds) => m_ElapseSeconds += realElapseSeconds;

    /// <inheritdoc />
    public void Clear()
    {
        m_DeltaLength = 0;
        m_ElapseSeconds = 0f;
    }
}
