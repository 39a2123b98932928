/*
 * Checks the object pools that ObjectPoolManager creates, using ChipPool, whose overridden hooks
 * record what the pool asks of them. Each test builds a manager, creates a pool, releases and
 * acquires chips, and moves time forward through TolvaneEntry.Update, whose second argument is the
 * one that ages idle objects. The assertions then read the pool's Count together with the Trace,
 * Disposed and Created records. Reuse takes the newest idle object, while expiry, capacity and
 * destruction remove the oldest first.
 */
using Engine;
using Tolvane;
using Tolvane.ObjectPool;

namespace Shell.Tests.Framework;

public sealed class ObjectPoolTests : FrameworkTest
{
    private readonly ObjectPoolManager _manager;

    public ObjectPoolTests()
    {
        // Constructing the manager is enough for TolvaneEntry.Update to reach its pools; the tests
        // never tick the manager themselves.
        _manager = new ObjectPoolManager();
        Log.level = TolvaneLogLevel.Debug;
    }

    [Fact]
    public void Objects_given_back_are_reused_last_in_first_out()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>();
        Chip a = pool.Acquire();
        Chip b = pool.Acquire();
        pool.Release(a);
        pool.Release(b);

        // Chip 2 was released last, so it comes back first. Created staying at 2 shows that
        // neither call fell through to Create.
        Assert.Same(b, pool.Acquire());
        Assert.Same(a, pool.Acquire());
        Assert.Equal(2, pool.Created);
        Assert.Equal(["spawn 1", "spawn 2", "unspawn 1", "unspawn 2", "spawn 2", "spawn 1"], pool.Trace);
    }

    [Fact]
    public void An_idle_object_expires_on_unscaled_time_when_its_idle_time_reaches_the_limit()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>(1f);
        // A pool accepts an object it did not create, which lets the tests choose their own ids.
        pool.Release(new Chip(7));

        // Unscaled time adds up to 0.5, 0.75 and then exactly 1, fractions a float holds without
        // rounding. The scaled 5 in the second call would exceed the limit at once if it counted.
        TolvaneEntry.Update(0f, 0.5f);
        TolvaneEntry.Update(5f, 0.25f);
        Assert.Equal(1, pool.Count);
        TolvaneEntry.Update(0f, 0.25f);

        Assert.Equal(0, pool.Count);
        Assert.Equal([7], pool.Disposed);
    }

    [Fact]
    public void Objects_that_expire_together_leave_on_consecutive_updates_oldest_first()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>("burst", 1f);
        pool.Release(new Chip(1));
        pool.Release(new Chip(2));
        pool.Release(new Chip(3));

        // All three chips reach the limit in this call, yet an update removes one at most. Updates
        // of zero length carry on with 2 and 3, and the last one finds nothing left.
        TolvaneEntry.Update(1f, 1f);
        Assert.Equal([1], pool.Disposed);
        TolvaneEntry.Update(0f, 0f);
        TolvaneEntry.Update(0f, 0f);
        TolvaneEntry.Update(0f, 0f);

        Assert.Equal([1, 2, 3], pool.Disposed);
        Assert.Equal(3, Logs.Messages(LogKind.Log).Count(m => m == "Dispose!"));
    }

    [Theory]
    [InlineData(2, 5, 3, new[] { 4, 5 })]
    [InlineData(2, 2, 3, new[] { 1, 2 })]
    [InlineData(0, 3, 3, new int[0])]
    [InlineData(0, 3, 2, new[] { 3 })]
    public void A_pool_over_capacity_sheds_its_oldest_object_once_per_update(int capacity, int released, int updates, int[] survivors)
    {
        // An int argument selects the capacity, where 1f selects the expiry time. With capacity 2
        // and five chips, three updates shed 1, 2 and 3; with capacity 0 and three chips, two
        // updates still leave chip 3.
        ChipPool pool = _manager.CreateObjectPool<ChipPool>(capacity);
        for (int i = 1; i <= released; i++)
        {
            pool.Release(new Chip(i));
        }

        for (int i = 0; i < updates; i++)
        {
            TolvaneEntry.Update(0.1f, 0.1f);
        }

        var left = new List<int>();
        // Acquire returns the newest chip first, so inserting at the front restores release order.
        // The Count test stops the loop before Acquire would have to create a chip.
        while (pool.Count > 0)
        {
            left.Insert(0, pool.Acquire().Id);
        }

        Assert.Equal(survivors, left);
    }

    [Fact]
    public void A_pool_without_an_expiry_time_never_expires_an_object()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>();
        pool.Release(new Chip(1));

        for (int i = 0; i < 100; i++)
        {
            // A hundred steps add up to about 1e32, still a finite float, so the chip is kept
            // despite a huge but valid idle time.
            TolvaneEntry.Update(1e30f, 1e30f);
        }

        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void Limits_can_change_at_any_time_and_the_next_update_uses_them()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>();
        pool.Release(new Chip(1));
        TolvaneEntry.Update(3f, 3f);

        // Idle time was already counted while no limit was set: the chip is 3 seconds old, so a
        // limit of 2 removes it on an update of zero length.
        pool.ExpireTime = 2f;
        TolvaneEntry.Update(0f, 0f);

        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Releasing_all_unused_disposes_oldest_first_and_shutdown_then_tears_the_pool_down()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>();
        pool.Release(new Chip(1));
        pool.Release(new Chip(2));

        Assert.True(_manager.DestroyObjectPool(pool));

        Assert.Equal([1, 2], pool.Disposed);
        Assert.True(pool.isDispose);
        Assert.Equal("destroy", pool.Trace[^1]);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Idle_entries_are_recycled_records()
    {
        ChipPool pool = _manager.CreateObjectPool<ChipPool>();
        pool.Release(new Chip(1));
        pool.Acquire();
        pool.Release(new Chip(2));

        // Each Release takes one ObjectInfo record and Acquire hands it back, so the second
        // Release reuses the first record: two acquisitions, one creation.
        ReferencePoolInfo info = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(ObjectInfo<Chip>));
        Assert.Equal(2, info.AcquireReferenceCount);
        Assert.Equal(1, ReferencePool.GetCreationCounts(typeof(ObjectInfo<Chip>)).Added);
    }

    public sealed record Chip(int Id);

    public sealed class ChipPool : ObjectPoolBase<Chip>
    {
        public int Created { get; private set; }

        public List<int> Disposed { get; } = new();

        public List<string> Trace { get; } = new();

        public override Type ObjectPoolType => typeof(ChipPool);

        /// <summary>
        /// The increment comes first, so ids start at 1 and the newest id equals Created.
        /// </summary>
        protected override Chip Create() => new(++Created);

        protected override void OnSpawn(Chip targetObject) => Trace.Add("spawn " + targetObject.Id);

        protected override void OnUnspawn(Chip targetObject) => Trace.Add("unspawn " + targetObject.Id);

        protected override void Dispose(Chip target) => Disposed.Add(target.Id);

        protected override void Destroy() => Trace.Add("destroy");
    }
}
