namespace Tolvane.Download;

/// <summary>
/// The current download speed: bytes are kept in buckets of about one update interval, buckets older than the record
/// interval are dropped, and about once per update interval the speed becomes the bytes of the kept buckets divided
/// by the time the counter has been running (at most the record interval).
/// </summary>
public sealed class DownloadCounter
{
    private readonly TolvaneLinkedList<DownloadCounterNode> m_DownloadCounterNodes = new();
    private float m_UpdateInterval;
    private float m_RecordInterval;
    private float m_CurrentSpeed;
    private float m_Accumulator;
    private float m_TimeLeft;

    /// <summary>A counter with the two intervals in seconds.</summary>
    public DownloadCounter(float updateInterval, float recordInterval)
    {
        if (updateInterval <= 0f)
        {
            throw new TolvaneException("Update interval is invalid.");
        }

        if (recordInterval <= 0f)
        {
            throw new TolvaneException("Record interval is invalid.");
        }

        m_UpdateInterval = updateInterval;
        m_RecordInterval = recordInterval;
        Reset();
    }

    /// <summary>Seconds between speed updates (and the span of one bucket); setting it restarts the counter.</summary>
    public float UpdateInterval
    {
        get => m_UpdateInterval;
        set
        {
            if (value <= 0f)
            {
                throw new TolvaneException("Update interval is invalid.");
            }

            m_UpdateInterval = value;
            Reset();
        }
    }

    /// <summary>Seconds of history the speed is measured over; setting it restarts the counter.</summary>
    public float RecordInterval
    {
        get => m_RecordInterval;
        set
        {
            if (value <= 0f)
            {
                throw new TolvaneException("Record interval is invalid.");
            }

            m_RecordInterval = value;
            Reset();
        }
    }

    /// <summary>Bytes per second.</summary>
    public float CurrentSpeed => m_CurrentSpeed;

    /// <summary>Ages the buckets and recomputes the speed when an update interval has passed.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_DownloadCounterNodes.Count <= 0)
        {
            return;
        }

        m_Accumulator = Math.Min(m_Accumulator + realElapseSeconds, m_RecordInterval);
        m_TimeLeft -= realElapseSeconds;
        foreach (DownloadCounterNode node in m_DownloadCounterNodes)
        {
            node.Update(elapseSeconds, realElapseSeconds);
        }

        while (m_DownloadCounterNodes.Count > 0 && m_DownloadCounterNodes.First!.Value.ElapseSeconds >= m_RecordInterval)
        {
            ReferencePool.Release(m_DownloadCounterNodes.First.Value);
            m_DownloadCounterNodes.RemoveFirst();
        }

        if (m_DownloadCounterNodes.Count <= 0)
        {
            Reset();
            return;
        }

        if (m_TimeLeft > 0f)
        {
            return;
        }

        long totalDeltaLength = 0;
        foreach (DownloadCounterNode node in m_DownloadCounterNodes)
        {
            totalDeltaLength += node.DeltaLength;
        }

        m_CurrentSpeed = m_Accumulator > 0f ? totalDeltaLength / m_Accumulator : 0f;
        m_TimeLeft += m_UpdateInterval;
    }

    /// <summary>Counts a received block; 0 or less is ignored.</summary>
    public void RecordDeltaLength(int deltaLength)
    {
        if (deltaLength <= 0)
        {
            return;
        }

        DownloadCounterNode? newest = m_DownloadCounterNodes.Last?.Value;
        if (newest is not null && newest.ElapseSeconds < m_UpdateInterval)
        {
            newest.AddDeltaLength(deltaLength);
            return;
        }

        DownloadCounterNode node = DownloadCounterNode.Create();
        node.AddDeltaLength(deltaLength);
        m_DownloadCounterNodes.AddLast(node);
    }

    /// <summary>Forgets every bucket (their records are dropped, not recycled) and the speed.</summary>
    public void Reset()
    {
        m_DownloadCounterNodes.Clear();
        m_CurrentSpeed = 0f;
        m_Accumulator = 0f;
        m_TimeLeft = 0f;
    }

    /// <summary>Same as <see cref="Reset"/>.</summary>
    public void Shutdown() => Reset();
}
