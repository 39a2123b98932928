/*
 * Checks the manager that creates, finds and destroys object pools keyed by pool class and name.
 * Most operations come in a generic form and a form that takes a Type, and the data-driven tests
 * put both through the same assertions. CardPool and TilePool are minimal pools that give two
 * different classes for the key, and CardPool can also run a callback when it disposes of an
 * object. The last test advances the manager through TolvaneEntry.
 */
using Tolvane;
using Tolvane.ObjectPool;

namespace Shell.Tests.Framework;

public sealed class ObjectPoolManagerTests : FrameworkTest
{
    private readonly ObjectPoolManager _manager;

    /// <summary>
    /// Created in the constructor body, which runs after the base constructor. A field initialiser
    /// would run before it, and the frame test needs this manager to be reachable from
    /// TolvaneEntry.Update.
    /// </summary>
    public ObjectPoolManagerTests() => _manager = new ObjectPoolManager();

    /// <summary>
    /// Each row holds a create call and the name, capacity and expire time it must lead to. With a
    /// single number the type decides its meaning: the int 4 is a capacity and the float 2.5f an
    /// expire time. Writing 2 in place of 2.5f would therefore still compile but set the capacity.
    /// </summary>
    public static TheoryData<Func<ObjectPoolManager, ObjectPoolBase>, string, int, float> CreateForms => new()
    {
        { m => m.CreateObjectPool<CardPool>(), "", ObjectPoolManager.DefaultCapacity, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool<CardPool>("deck"), "deck", ObjectPoolManager.DefaultCapacity, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool<CardPool>(4), "", 4, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool<CardPool>(2.5f), "", ObjectPoolManager.DefaultCapacity, 2.5f },
        { m => m.CreateObjectPool<CardPool>("deck", 4), "deck", 4, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool<CardPool>("deck", 2.5f), "deck", ObjectPoolManager.DefaultCapacity, 2.5f },
        { m => m.CreateObjectPool<CardPool>(4, 2.5f), "", 4, 2.5f },
        { m => m.CreateObjectPool<CardPool>("deck", 4, 2.5f), "deck", 4, 2.5f },
        { m => m.CreateObjectPool(typeof(CardPool)), "", ObjectPoolManager.DefaultCapacity, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool(typeof(CardPool), "deck"), "deck", ObjectPoolManager.DefaultCapacity, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool(typeof(CardPool), 4), "", 4, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool(typeof(CardPool), 2.5f), "", ObjectPoolManager.DefaultCapacity, 2.5f },
        { m => m.CreateObjectPool(typeof(CardPool), "deck", 4), "deck", 4, ObjectPoolManager.DefaultExpireTime },
        { m => m.CreateObjectPool(typeof(CardPool), "deck", 2.5f), "deck", ObjectPoolManager.DefaultCapacity, 2.5f },
        { m => m.CreateObjectPool(typeof(CardPool), 4, 2.5f), "", 4, 2.5f },
        { m => m.CreateObjectPool(typeof(CardPool), "deck", 4, 2.5f), "deck", 4, 2.5f },
    };

    [Theory]
    [MemberData(nameof(CreateForms))]
    public void Every_create_form_fills_in_the_defaults_and_registers_the_pool(Func<ObjectPoolManager, ObjectPoolBase> create, string name, int capacity, float expireTime)
    {
        ObjectPoolBase pool = create(_manager);

        Assert.Equal((name, capacity, expireTime), (pool.Name, pool.Capacity, pool.ExpireTime));
        // The full name is the class name alone for an unnamed pool, with no trailing dot, and the
        // class name, a dot and the pool name otherwise.
        Assert.Equal(name.Length == 0 ? typeof(CardPool).FullName : typeof(CardPool).FullName + "." + name, pool.FullName);
        // Looking the pool up by Type and name shows that the generic create forms register under
        // the same key as the others.
        Assert.Same(pool, _manager.GetObjectPool(typeof(CardPool), name));
        Assert.False(pool.isDispose);
    }

    [Fact]
    public void Pools_are_found_by_class_and_name_or_by_condition()
    {
        CardPool unnamed = _manager.CreateObjectPool<CardPool>();
        CardPool deck = _manager.CreateObjectPool<CardPool>("deck");
        TilePool tiles = _manager.CreateObjectPool<TilePool>();

        Assert.Equal(3, _manager.Count);
        Assert.Same(unnamed, _manager.GetObjectPool<CardPool>());
        Assert.Same(unnamed, _manager.GetObjectPool(typeof(CardPool)));
        Assert.Same(deck, _manager.GetObjectPool<CardPool>("deck"));
        Assert.True(_manager.HasObjectPool<TilePool>());
        Assert.True(_manager.HasObjectPool(typeof(CardPool), "deck"));
        Assert.True(_manager.HasObjectPool<CardPool>("deck"));
        // Class and name must both match: there is a TilePool and there is a pool called deck, but
        // no TilePool called deck.
        Assert.False(_manager.HasObjectPool(typeof(TilePool), "deck"));
        // A lookup that finds nothing returns null. Only a bad argument throws, as MisuseCases
        // shows.
        Assert.Null(_manager.GetObjectPool<TilePool>("deck"));
        Assert.Same(tiles, _manager.GetObjectPool(p => p is TilePool));
        Assert.True(_manager.HasObjectPool(p => p.Name == "deck"));
        Assert.Null(_manager.GetObjectPool(p => p.Name == "none"));
        Assert.Equal(3, _manager.GetAllObjectPools().Length);
    }

    [Fact]
    public void The_same_class_with_another_name_is_another_pool()
    {
        _manager.CreateObjectPool<CardPool>("east");

        _manager.CreateObjectPool<CardPool>("west");

        Assert.Equal(2, _manager.Count);
    }

    /// <summary>
    /// Each row pairs a wrong call with its exact message. The first creates a pool by the generic
    /// form and again by Type, which proves that both share one set of keys. The casts on null
    /// choose between the overloads for a Type, a condition and a pool, which would otherwise be
    /// ambiguous.
    /// </summary>
    public static TheoryData<Action<ObjectPoolManager>, string> MisuseCases => new()
    {
        { m => { m.CreateObjectPool<CardPool>("deck"); m.CreateObjectPool(typeof(CardPool), "deck"); }, $"Already exist object pool '{typeof(CardPool).FullName}.deck'." },
        { m => { m.CreateObjectPool<CardPool>(); m.CreateObjectPool<CardPool>(); }, $"Already exist object pool '{typeof(CardPool).FullName}'." },
        { m => m.CreateObjectPool(null!), "Object type is invalid." },
        { m => m.CreateObjectPool(typeof(string), "x"), $"Object type '{typeof(string).FullName}' is invalid." },
        { m => m.HasObjectPool((Type)null!), "Object type is invalid." },
        { m => m.GetObjectPool(typeof(Uri), "x"), $"Object type '{typeof(Uri).FullName}' is invalid." },
        { m => m.DestroyObjectPool((Type)null!), "Object type is invalid." },
        { m => m.HasObjectPool((Predicate<ObjectPoolBase>)null!), "Condition is invalid." },
        { m => m.GetObjectPool((Predicate<ObjectPoolBase>)null!), "Condition is invalid." },
        { m => m.DestroyObjectPool((ObjectPoolBase)null!), "Object pool is invalid." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(Action<ObjectPoolManager> misuse, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(() => misuse(_manager)).Message);
    }

    /// <summary>
    /// Three ways to destroy the same pool. The last looks the pool up first, so the test has to
    /// create deck before it runs any of them.
    /// </summary>
    public static TheoryData<Func<ObjectPoolManager, bool>> DestroyForms => new()
    {
        m => m.DestroyObjectPool<CardPool>("deck"),
        m => m.DestroyObjectPool(typeof(CardPool), "deck"),
        m => m.DestroyObjectPool(m.GetObjectPool<CardPool>("deck")!),
    };

    [Theory]
    [MemberData(nameof(DestroyForms))]
    public void Every_destroy_form_shuts_the_keyed_pool_down_and_a_missing_pool_answers_false(Func<ObjectPoolManager, bool> destroy)
    {
        CardPool deck = _manager.CreateObjectPool<CardPool>("deck");
        // A second pool of the same class without a name, which must survive when deck is
        // destroyed.
        _manager.CreateObjectPool<CardPool>();

        Assert.True(destroy(_manager));

        Assert.True(deck.isDispose);
        Assert.False(_manager.HasObjectPool<CardPool>("deck"));
        Assert.True(_manager.HasObjectPool<CardPool>());
        // The pool is already gone, so destroying it again answers false, as does destroying a
        // class that never had a pool.
        Assert.False(_manager.DestroyObjectPool<CardPool>("deck"));
        Assert.False(_manager.DestroyObjectPool(typeof(TilePool)));
        Assert.Equal(1, _manager.Count);
    }

    [Fact]
    public void The_unnamed_destroy_forms_take_the_empty_name()
    {
        _manager.CreateObjectPool<CardPool>();
        _manager.CreateObjectPool<TilePool>();

        Assert.True(_manager.DestroyObjectPool<CardPool>());
        Assert.True(_manager.DestroyObjectPool(typeof(TilePool)));
    }

    [Fact]
    public void Releasing_all_unused_empties_every_pool_and_shutdown_forgets_them()
    {
        CardPool cards = _manager.CreateObjectPool<CardPool>();
        TilePool tiles = _manager.CreateObjectPool<TilePool>();
        // Gives each pool an unused object; without these the zero counts below would hold from
        // the start and prove nothing.
        cards.Release("ace");
        tiles.Release(8);

        _manager.ReleaseAllUnused();
        Assert.Equal((0, 0), (cards.Count, tiles.Count));
        // Shutdown disposes the pools as well as forgetting them. The counts are checked before
        // this call, so they show the effect of ReleaseAllUnused alone.
        _manager.Shutdown();

        Assert.True(cards.isDispose && tiles.isDispose);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void A_pool_may_destroy_another_pool_while_the_module_advances_them()
    {
        // With a capacity of 0 the pool has no room to keep the released joker, so it disposes of
        // it, and that triggers the callback.
        CardPool cards = _manager.CreateObjectPool<CardPool>(0);
        _manager.CreateObjectPool<TilePool>();
        // The callback removes a different pool from the manager while the manager may be going
        // through its pools, so that loop has to cope with a pool that vanishes partway.
        cards.OnDisposed = () => _manager.DestroyObjectPool<TilePool>();
        cards.Release("joker");

        TolvaneEntry.Update(0.1f, 0.1f);

        // Two pools less the destroyed TilePool leaves 1. An exception out of the update would
        // have failed the test before this line.
        Assert.Equal(1, _manager.Count);
    }

    public sealed class CardPool : ObjectPoolBase<string>
    {
        /// <summary>
        /// Stays null unless a test sets it, in which case Dispose calls it once for each object
        /// disposed of.
        /// </summary>
        public Action? OnDisposed { get; set; }

        public override Type ObjectPoolType => typeof(CardPool);

        protected override string Create() => "card";

        protected override void Dispose(string target) => OnDisposed?.Invoke();
    }

    /// <summary>
    /// Differs from CardPool in class and also in element type: it holds a value type where
    /// CardPool holds a reference type.
    /// </summary>
    public sealed class TilePool : ObjectPoolBase<int>
    {
        public override Type ObjectPoolType => typeof(TilePool);

        protected override int Create() => 0;

        protected override void Dispose(int target)
        {
        }
    }
}
