namespace Tolvane.ObjectPool;

/// <summary>The non-generic face of every object pool: its key, its limits and its idle count.</summary>
public abstract class ObjectPoolBase
{
    private string m_Name = string.Empty;

    /// <summary>True once the pool has been shut down.</summary>
    public bool isDispose { get; protected set; }

    /// <summary>The pool's name (may be empty).</summary>
    public string Name => m_Name;

    /// <summary>The pool class's full name, or that name, a dot and the pool's name.</summary>
    public string FullName => new TypeNamePair(ObjectPoolType, m_Name).ToString();

    /// <summary>The most idle objects kept without trimming.</summary>
    public int Capacity { get; set; }

    /// <summary>How long an idle object may wait, in unscaled seconds, before it is thrown away.</summary>
    public float ExpireTime { get; set; }

    /// <summary>The type that identifies the pool class; the first half of the pool's key.</summary>
    public abstract Type ObjectPoolType { get; }

    /// <summary>Number of idle objects.</summary>
    public abstract int Count { get; }

    /// <summary>Throws away every idle object, the oldest first.</summary>
    public abstract void ReleaseAllUnused();

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    internal abstract void Shutdown();

    internal void Init(string name, int capacity, float expireTime)
    {
        m_Name = name ?? string.Empty;
        Capacity = capacity;
        ExpireTime = expireTime;
    }
}
