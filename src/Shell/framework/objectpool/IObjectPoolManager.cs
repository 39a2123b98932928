namespace Tolvane.ObjectPool;

/// <summary>The object-pool module: pools keyed by (pool class, name), trimmed once per frame.</summary>
public interface IObjectPoolManager
{
    /// <summary>Number of pools.</summary>
    int Count { get; }

    /// <summary>Whether a pool of class T with the empty name exists.</summary>
    bool HasObjectPool<T>()
        where T : ObjectPoolBase;

    /// <summary>Whether a pool of that class with the empty name exists.</summary>
    bool HasObjectPool(Type objectType);

    /// <summary>Whether a pool of class T with that name exists.</summary>
    bool HasObjectPool<T>(string name)
        where T : ObjectPoolBase;

    /// <summary>Whether a pool of that class and name exists.</summary>
    bool HasObjectPool(Type objectType, string name);

    /// <summary>Whether some pool satisfies the condition.</summary>
    bool HasObjectPool(Predicate<ObjectPoolBase> condition);

    /// <summary>The pool of class T with the empty name, or null.</summary>
    T? GetObjectPool<T>()
        where T : ObjectPoolBase;

    /// <summary>The pool of that class with the empty name, or null.</summary>
    ObjectPoolBase? GetObjectPool(Type objectType);

    /// <summary>The pool of class T with that name, or null.</summary>
    T? GetObjectPool<T>(string name)
        where T : ObjectPoolBase;

    /// <summary>The pool of that class and name, or null.</summary>
    ObjectPoolBase? GetObjectPool(Type objectType, string name);

    /// <summary>The first pool that satisfies the condition, or null.</summary>
    ObjectPoolBase? GetObjectPool(Predicate<ObjectPoolBase> condition);

    /// <summary>Every pool.</summary>
    ObjectPoolBase[] GetAllObjectPools();

    /// <summary>Creates a pool of class T with the empty name and the default limits.</summary>
    T CreateObjectPool<T>()
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with a name and the default limits.</summary>
    T CreateObjectPool<T>(string name)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with the empty name and a capacity.</summary>
    T CreateObjectPool<T>(int capacity)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with the empty name and an expiry time.</summary>
    T CreateObjectPool<T>(float expireTime)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with a name and a capacity.</summary>
    T CreateObjectPool<T>(string name, int capacity)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with a name and an expiry time.</summary>
    T CreateObjectPool<T>(string name, float expireTime)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with the empty name, a capacity and an expiry time.</summary>
    T CreateObjectPool<T>(int capacity, float expireTime)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of class T with a name, a capacity and an expiry time.</summary>
    T CreateObjectPool<T>(string name, int capacity, float expireTime)
        where T : ObjectPoolBase, new();

    /// <summary>Creates a pool of that class with the empty name and the default limits.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType);

    /// <summary>Creates a pool of that class with a name and the default limits.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, string name);

    /// <summary>Creates a pool of that class with the empty name and a capacity.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, int capacity);

    /// <summary>Creates a pool of that class with the empty name and an expiry time.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, float expireTime);

    /// <summary>Creates a pool of that class with a name and a capacity.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, string name, int capacity);

    /// <summary>Creates a pool of that class with a name and an expiry time.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, string name, float expireTime);

    /// <summary>Creates a pool of that class with the empty name, a capacity and an expiry time.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, int capacity, float expireTime);

    /// <summary>Creates a pool of that class with a name, a capacity and an expiry time.</summary>
    ObjectPoolBase CreateObjectPool(Type objectType, string name, int capacity, float expireTime);

    /// <summary>Destroys the pool of class T with the empty name; false when there is none.</summary>
    bool DestroyObjectPool<T>()
        where T : ObjectPoolBase;

    /// <summary>Destroys the pool of that class with the empty name; false when there is none.</summary>
    bool DestroyObjectPool(Type objectType);

    /// <summary>Destroys the pool of class T with that name; false when there is none.</summary>
    bool DestroyObjectPool<T>(string name)
        where T : ObjectPoolBase;

    /// <summary>Destroys the pool of that class and name; false when there is none.</summary>
    bool DestroyObjectPool(Type objectType, string name);

    /// <summary>Destroys the given pool; false when it is not registered.</summary>
    bool DestroyObjectPool(ObjectPoolBase objectPool);

    /// <summary>Throws away the idle objects of every pool.</summary>
    void ReleaseAllUnused();
}
