using Engine;
using OrvelGame;
using Tolvane;
using Tolvane.ObjectPool;

namespace GameBase;

/// <summary>
/// A pool of scene objects copied from one template object (a card, a chip, an effect shown many times). Each pool
/// owns a root object, kept across scene loads, under which copies are made and idle objects wait switched off. Pools
/// are created, found and destroyed by name through <see cref="GameEntry.ObjectPool"/>, which also trims them every
/// frame. An object handed out comes back switched off and under the root: the caller switches it on and places it.
/// </summary>
public sealed class GameObjectPool : ObjectPoolBase<SceneObject>
{
    private static readonly Type selfType = typeof(GameObjectPool);

    /// <summary>The pool's name, the same as <see cref="ObjectPoolBase.Name"/>.</summary>
    public string name { get; private set; } = string.Empty;

    /// <summary>The pool's root object, "GameObjectPool[" + name + "]".</summary>
    public SceneObject root { get; private set; } = null!;

    /// <summary>The template every new object is copied from; the pool does not own it.</summary>
    public SceneObject prefab { get; private set; } = null!;

    /// <inheritdoc />
    public override Type ObjectPoolType => selfType;

    /// <summary>
    /// Creates the pool <paramref name="name"/> with a capacity and an expiry time in unscaled seconds, and its root
    /// object. A template pool of that name must not exist yet ("Already exist object pool '{0}'."). Needs a running
    /// engine host.
    /// </summary>
    public static GameObjectPool CreateGameObjectPool(string name, SceneObject preafb, int capacity, float expireTime)
    {
        GameObjectPool pool = GameEntry.ObjectPool.CreateObjectPool<GameObjectPool>(name, capacity, expireTime);
        try
        {
            pool.Init(preafb, name);
        }
        catch
        {
            // Without its root (no engine host runs) the pool must not stay registered: the name would stay taken.
            GameEntry.ObjectPool.DestroyObjectPool(pool);
            throw;
        }

        return pool;
    }

    /// <summary>The template pool of that name, or null.</summary>
    public static GameObjectPool? GetGameObjectPool(string name) => GameEntry.ObjectPool.GetObjectPool<GameObjectPool>(name);

    /// <summary>Whether a template pool of that name exists.</summary>
    public static bool HasGameObjectPool(string name) => GameEntry.ObjectPool.HasObjectPool<GameObjectPool>(name);

    /// <summary>Destroys the template pool of that name (its idle objects, then its root with everything still under it); false when there is none.</summary>
    public static bool DestroyGameObjectPool(string name) => GameEntry.ObjectPool.DestroyObjectPool<GameObjectPool>(name);

    /// <inheritdoc />
    protected override SceneObject Create()
    {
        if (!SceneObject.IsAlive(prefab))
        {
            throw new TolvaneException(Utility.Text.Format("Template of object pool '{0}' is missing.", FullName));
        }

        return prefab.CopyTree(root);
    }

    /// <inheritdoc />
    protected override void OnUnspawn(SceneObject targetObject)
    {
        targetObject.SetParent(root, keepWorldPlacement: true);
        targetObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Dispose(SceneObject target) => target.Destroy();

    /// <inheritdoc />
    protected override void Destroy()
    {
        base.Destroy();

        // Objects handed out and still under the root go with it; those the caller moved elsewhere are the caller's.
        if (SceneObject.IsAlive(root))
        {
            root.Destroy();
        }
    }

    private void Init(SceneObject target, string name)
    {
        var rootObject = new SceneObject("GameObjectPool[" + name + "]");
        rootObject.KeepAcrossLoads();
        this.name = name;
        root = rootObject;
        prefab = target;
    }
}
