namespace Tolvane.ObjectPool;

/// <summary>The object-pool module: creates, finds and destroys pools and advances all of them once per frame.</summary>
public sealed class ObjectPoolManager : TolvaneModule, IObjectPoolManager
{
    /// <summary>The capacity of a pool created without one.</summary>
    public const int DefaultCapacity = int.MaxValue;

    /// <summary>The expiry time of a pool created without one: in practice never.</summary>
    public const float DefaultExpireTime = float.MaxValue;

    private readonly Dictionary<TypeNamePair, ObjectPoolBase> m_ObjectPools;

    // Reused every frame, so that a pool hook may create or destroy pools while the module walks them.
    private readonly List<ObjectPoolBase> m_TempPools;

    /// <summary>Creates the module and registers it with the module registry.</summary>
    public ObjectPoolManager()
    {
        m_ObjectPools = new Dictionary<TypeNamePair, ObjectPoolBase>();
        m_TempPools = new List<ObjectPoolBase>();
        TolvaneEntry.RegisterModule(this);
    }

    /// <inheritdoc />
    public int Count => m_ObjectPools.Count;

    /// <summary>Advances every pool: idle time in unscaled seconds, and at most one object trimmed per pool.</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_TempPools.Clear();
        m_TempPools.AddRange(m_ObjectPools.Values);
        foreach (ObjectPoolBase pool in m_TempPools)
        {
            pool.Update(elapseSeconds, realElapseSeconds);
        }

        m_TempPools.Clear();
    }

    /// <summary>Shuts every pool down and forgets them.</summary>
    public override void Shutdown()
    {
        // A copy of its own, not the frame's list: this may run from a pool hook while the frame walks that list.
        foreach (ObjectPoolBase pool in m_ObjectPools.Values.ToArray())
        {
            pool.Shutdown();
        }

        m_ObjectPools.Clear();
    }

    /// <inheritdoc />
    public bool HasObjectPool<T>()
        where T : ObjectPoolBase
    {
        return m_ObjectPools.ContainsKey(new TypeNamePair(typeof(T)));
    }

    /// <inheritdoc />
    public bool HasObjectPool(Type objectType) => m_ObjectPools.ContainsKey(new TypeNamePair(CheckPoolType(objectType)));

    /// <inheritdoc />
    public bool HasObjectPool<T>(string name)
        where T : ObjectPoolBase
    {
        return m_ObjectPools.ContainsKey(new TypeNamePair(typeof(T), name));
    }

    /// <inheritdoc />
    public bool HasObjectPool(Type objectType, string name) => m_ObjectPools.ContainsKey(new TypeNamePair(CheckPoolType(objectType), name));

    /// <inheritdoc />
    public bool HasObjectPool(Predicate<ObjectPoolBase> condition) => FindFirst(condition) != null;

    /// <inheritdoc />
    public T? GetObjectPool<T>()
        where T : ObjectPoolBase
    {
        return (T?)Find(new TypeNamePair(typeof(T)));
    }

    /// <inheritdoc />
    public ObjectPoolBase? GetObjectPool(Type objectType) => Find(new TypeNamePair(CheckPoolType(objectType)));

    /// <inheritdoc />
    public T? GetObjectPool<T>(string name)
        where T : ObjectPoolBase
    {
        return (T?)Find(new TypeNamePair(typeof(T), name));
    }

    /// <inheritdoc />
    public ObjectPoolBase? GetObjectPool(Type objectType, string name) => Find(new TypeNamePair(CheckPoolType(objectType), name));

    /// <inheritdoc />
    public ObjectPoolBase? GetObjectPool(Predicate<ObjectPoolBase> condition) => FindFirst(condition);

    /// <inheritdoc />
    public ObjectPoolBase[] GetAllObjectPools() => m_ObjectPools.Values.ToArray();

    /// <inheritdoc />
    public T CreateObjectPool<T>()
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), string.Empty, DefaultCapacity, DefaultExpireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(string name)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), name, DefaultCapacity, DefaultExpireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(int capacity)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), string.Empty, capacity, DefaultExpireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(float expireTime)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), string.Empty, DefaultCapacity, expireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(string name, int capacity)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), name, capacity, DefaultExpireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(string name, float expireTime)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), name, DefaultCapacity, expireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(int capacity, float expireTime)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), string.Empty, capacity, expireTime);
    }

    /// <inheritdoc />
    public T CreateObjectPool<T>(string name, int capacity, float expireTime)
        where T : ObjectPoolBase, new()
    {
        return (T)Create(typeof(T), static () => new T(), name, capacity, expireTime);
    }

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType) => Create(CheckPoolType(objectType), null, string.Empty, DefaultCapacity, DefaultExpireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, string name) => Create(CheckPoolType(objectType), null, name, DefaultCapacity, DefaultExpireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, int capacity) => Create(CheckPoolType(objectType), null, string.Empty, capacity, DefaultExpireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, float expireTime) => Create(CheckPoolType(objectType), null, string.Empty, DefaultCapacity, expireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, string name, int capacity) => Create(CheckPoolType(objectType), null, name, capacity, DefaultExpireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, string name, float expireTime) => Create(CheckPoolType(objectType), null, name, DefaultCapacity, expireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, int capacity, float expireTime) => Create(CheckPoolType(objectType), null, string.Empty, capacity, expireTime);

    /// <inheritdoc />
    public ObjectPoolBase CreateObjectPool(Type objectType, string name, int capacity, float expireTime) => Create(CheckPoolType(objectType), null, name, capacity, expireTime);

    /// <inheritdoc />
    public bool DestroyObjectPool<T>()
        where T : ObjectPoolBase
    {
        return Destroy(new TypeNamePair(typeof(T)));
    }

    /// <inheritdoc />
    public bool DestroyObjectPool(Type objectType) => Destroy(new TypeNamePair(CheckPoolType(objectType)));

    /// <inheritdoc />
    public bool DestroyObjectPool<T>(string name)
        where T : ObjectPoolBase
    {
        return Destroy(new TypeNamePair(typeof(T), name));
    }

    /// <inheritdoc />
    public bool DestroyObjectPool(Type objectType, string name) => Destroy(new TypeNamePair(CheckPoolType(objectType), name));

    /// <inheritdoc />
    public bool DestroyObjectPool(ObjectPoolBase objectPool) => Destroy(KeyOf(objectPool));

    /// <inheritdoc />
    public void ReleaseAllUnused() => ReleaseAllUnusedObjects();

    private static Type CheckPoolType(Type objectType)
    {
        if (objectType == null)
        {
            throw new TolvaneException("Object type is invalid.");
        }

        if (!typeof(ObjectPoolBase).IsAssignableFrom(objectType))
        {
            throw new TolvaneException(Utility.Text.Format("Object type '{0}' is invalid.", objectType.FullName));
        }

        return objectType;
    }

    private static TypeNamePair KeyOf(ObjectPoolBase objectPool)
    {
        if (objectPool == null)
        {
            throw new TolvaneException("Object pool is invalid.");
        }

        return new TypeNamePair(objectPool.ObjectPoolType, objectPool.Name);
    }

    private ObjectPoolBase? Find(TypeNamePair key) => m_ObjectPools.TryGetValue(key, out ObjectPoolBase? pool) ? pool : null;

    private ObjectPoolBase? FindFirst(Predicate<ObjectPoolBase> condition)
    {
        if (condition == null)
        {
            throw new TolvaneException("Condition is invalid.");
        }

        foreach (ObjectPoolBase pool in m_ObjectPools.Values)
        {
            if (condition(pool))
            {
                return pool;
            }
        }

        return null;
    }

    private ObjectPoolBase Create(Type objectType, Func<ObjectPoolBase>? make, string name, int capacity, float expireTime)
    {
        var key = new TypeNamePair(objectType, name);
        if (m_ObjectPools.ContainsKey(key))
        {
            throw new TolvaneException(Utility.Text.Format("Already exist object pool '{0}'.", key));
        }

        ObjectPoolBase pool = make != null ? make() : (ObjectPoolBase)Activator.CreateInstance(objectType)!;
        pool.Init(name, capacity, expireTime);
        m_ObjectPools.Add(key, pool);
        return pool;
    }

    private bool Destroy(TypeNamePair key)
    {
        if (!m_ObjectPools.Remove(key, out ObjectPoolBase? pool))
        {
            return false;
        }

        pool.Shutdown();
        return true;
    }

    private void ReleaseAllUnusedObjects()
    {
        foreach (ObjectPoolBase pool in m_ObjectPools.Values.ToArray())
        {
            pool.ReleaseAllUnused();
        }
    }
}
