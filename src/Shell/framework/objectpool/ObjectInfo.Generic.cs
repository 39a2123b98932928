namespace Tolvane.ObjectPool;

/// <summary>An idle object of type T; the entries are recycled through <see cref="ReferencePool"/>.</summary>
public sealed class ObjectInfo<T> : ObjectInfo, IReference
{
    /// <summary>The idle object.</summary>
    public T target { get; private set; } = default!;

    /// <summary>An entry for the object, idle for 0 seconds.</summary>
    public static ObjectInfo<T> Create(T target)
    {
        ObjectInfo<T> info = ReferencePool.Acquire<ObjectInfo<T>>();
        info.survival = 0f;
        info.target = target;
        return info;
    }

    /// <summary>Drops the object and the idle time.</summary>
    public void Clear()
    {
        target = default!;
        survival = 0f;
    }
}
