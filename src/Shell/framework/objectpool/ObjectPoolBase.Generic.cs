namespace Tolvane.ObjectPool;

/// <summary>
/// A pool of idle objects of type T. Objects are reused last in, first out; the oldest idle object is thrown away when
/// it has waited <see cref="ObjectPoolBase.ExpireTime"/> or the pool holds more than its capacity, one per frame.
/// Objects handed out belong to their user until given back.
/// </summary>
public abstract class ObjectPoolBase<T> : ObjectPoolBase
{
    // Oldest first: reuse takes from the end, trimming from the front, both in constant time.
    private readonly TolvaneLinkedList<ObjectInfo<T>> _objectInfos = new();

    /// <inheritdoc />
    public override int Count => _objectInfos.Count;

    /// <summary>The object given back most recently, or a new one when none is idle.</summary>
    public T Acquire()
    {
        T target;
        LinkedListNode<ObjectInfo<T>>? last = _objectInfos.Last;
        if (last == null)
        {
            target = Create();
        }
        else
        {
            ObjectInfo<T> info = last.Value;
            _objectInfos.RemoveLast();
            target = info.target;
            ReferencePool.Release(info);
        }

        OnSpawn(target);
        return target;
    }

    /// <summary>Gives an object back; nothing checks where it came from or whether it is already idle.</summary>
    public void Release(T target)
    {
        ObjectInfo<T> info = ObjectInfo<T>.Create(target);
        OnUnspawn(target);
        _objectInfos.AddLast(info);
    }

    /// <inheritdoc />
    public override void ReleaseAllUnused()
    {
        while (_objectInfos.Count > 0)
        {
            DisposeOldest();
        }
    }

    /// <summary>Makes a new object.</summary>
    protected abstract T Create();

    /// <summary>Prepares an object that is being handed out.</summary>
    protected virtual void OnSpawn(T targetObject)
    {
    }

    /// <summary>Puts away an object that is being given back.</summary>
    protected virtual void OnUnspawn(T targetObject)
    {
    }

    /// <summary>Destroys one object for good.</summary>
    protected abstract void Dispose(T target);

    /// <summary>The pool's own teardown, after its idle objects are gone.</summary>
    protected virtual void Destroy()
    {
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        foreach (ObjectInfo<T> info in _objectInfos)
        {
            info.survival += realElapseSeconds;
        }

        LinkedListNode<ObjectInfo<T>>? first = _objectInfos.First;
        if (first == null)
        {
            return;
        }

        // One object at most per frame, so a burst of expiries is spread over frames.
        if (first.Value.survival >= ExpireTime || _objectInfos.Count > Capacity)
        {
            DisposeOldest();
        }
    }

    internal override void Shutdown()
    {
        isDispose = true;
        ReleaseAllUnused();
        Destroy();
    }

    private void DisposeOldest()
    {
        LinkedListNode<ObjectInfo<T>>? first = _objectInfos.First;
        if (first == null)
        {
            return;
        }

        Log.Debug("Dispose!");
        ObjectInfo<T> info = first.Value;
        _objectInfos.RemoveFirst();
        T target = info.target;
        ReferencePool.Release(info);
        Dispose(target);
    }
}
