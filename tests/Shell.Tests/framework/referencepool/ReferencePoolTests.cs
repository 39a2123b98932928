/*
 * Checks ReferencePool, a static store that keeps one first-in, first-out collection of free
 * records per type along with usage counters. Tests acquire, release, add or remove records and
 * then compare the snapshots from GetAllReferencePoolInfos and the totals from GetCreationCounts.
 * Because this state is static, the exact counts hold only if a test starts with no known types
 * and with strict check off. Packet and Other are plain records, AbstractRecord exists to be
 * refused, and SelfPooled calls the pool from its own constructor.
 */
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class ReferencePoolTests : FrameworkTest
{
    [Fact]
    public void Acquisition_is_first_in_first_out_and_release_clears_the_record()
    {
        // Both records are taken before either is released; otherwise the second call would
        // recycle the first and there would be no order to observe.
        var first = ReferencePool.Acquire<Packet>();
        var second = ReferencePool.Acquire<Packet>();
        first.Payload = "a";
        second.Payload = "b";

        ReferencePool.Release(first);
        ReferencePool.Release(second);

        Assert.Null(first.Payload);
        Assert.Equal(1, first.Clears);
        Assert.Same(first, ReferencePool.Acquire<Packet>());
        Assert.Same(second, ReferencePool.Acquire<Packet>());
    }

    [Fact]
    public void Counters_follow_acquisitions_releases_and_creations()
    {
        var a = ReferencePool.Acquire<Packet>();
        var b = ReferencePool.Acquire<Packet>();
        ReferencePool.Release(a);
        // Recycles a, the one free record. That gives three acquisitions but two creations, and 3
        // acquired minus 1 released leaves 2 in use.
        _ = ReferencePool.Acquire<Packet>();

        ReferencePoolInfo info = Assert.Single(ReferencePool.GetAllReferencePoolInfos());
        Assert.Equal(typeof(Packet), info.Type);
        Assert.Equal(0, info.UnusedReferenceCount);
        Assert.Equal(2, info.UsingReferenceCount);
        Assert.Equal(3, info.AcquireReferenceCount);
        Assert.Equal(1, info.ReleaseReferenceCount);
        Assert.Equal((2, 0), ReferencePool.GetCreationCounts(typeof(Packet)));
        GC.KeepAlive(b);
    }

    [Fact]
    public void Releasing_a_record_of_a_type_never_acquired_creates_its_collection()
    {
        var stranger = new Packet();

        ReferencePool.Release(stranger);

        ReferencePoolInfo info = Assert.Single(ReferencePool.GetAllReferencePoolInfos());
        // Release lowers the in-use count without a floor at zero, so a record that did not come
        // from the pool takes it to -1.
        Assert.Equal(-1, info.UsingReferenceCount);
        Assert.Equal(1, info.ReleaseReferenceCount);
        Assert.Same(stranger, ReferencePool.Acquire<Packet>());
    }

    [Fact]
    public void Snapshots_come_in_the_order_types_were_first_used()
    {
        _ = ReferencePool.Acquire<Other>();
        _ = ReferencePool.Acquire<Packet>();
        // Using a known type again does not move it: Other keeps the first place.
        _ = ReferencePool.Acquire<Other>();

        Assert.Equal(2, ReferencePool.Count);
        Assert.Equal(new[] { typeof(Other), typeof(Packet) }, ReferencePool.GetAllReferencePoolInfos().Select(i => i.Type));
    }

    [Theory]
    [InlineData(2, 5, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(2, 0, 0)]
    [InlineData(2, -3, 0)]
    public void Remove_discards_at_most_the_free_records(int free, int asked, int removed)
    {
        ReferencePool.Add<Packet>(free);

        // The request is limited to the range from 0 to the free count: asking for 5 of 2 removes
        // 2, asking for 3 of 4 removes 3, and asking for -3 removes none.
        ReferencePool.Remove<Packet>(asked);

        Assert.Equal(free - removed, ReferencePool.GetAllReferencePoolInfos()[0].UnusedReferenceCount);
        Assert.Equal((free, removed), ReferencePool.GetCreationCounts(typeof(Packet)));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Add_creates_free_records_and_counts_them(int count, int created)
    {
        // Even a count of 0 or -2 registers the type, since the snapshot read at index 0 below
        // must exist.
        ReferencePool.Add(typeof(Packet), count);

        Assert.Equal(created, ReferencePool.GetAllReferencePoolInfos()[0].UnusedReferenceCount);
        Assert.Equal((created, 0), ReferencePool.GetCreationCounts(typeof(Packet)));
    }

    [Fact]
    public void RemoveAll_discards_every_free_record_of_the_type_only()
    {
        ReferencePool.Add<Packet>(3);
        ReferencePool.Add<Other>(1);

        ReferencePool.RemoveAll<Packet>();

        // The pair is created and removed. Packet stays listed with zero free records, which is
        // why the next assertion expects 0 before 1.
        Assert.Equal((3, 3), ReferencePool.GetCreationCounts(typeof(Packet)));
        Assert.Equal([0, 1], ReferencePool.GetAllReferencePoolInfos().Select(i => i.UnusedReferenceCount));
    }

    [Fact]
    public void After_ClearAll_no_type_is_known_and_the_next_acquisition_creates_a_new_record()
    {
        var record = ReferencePool.Acquire<Packet>();
        ReferencePool.Release(record);

        ReferencePool.ClearAll();

        Assert.Equal(0, ReferencePool.Count);
        Assert.NotSame(record, ReferencePool.Acquire<Packet>());
        // A count of 1, not 2, shows that the counters were dropped together with the records.
        Assert.Equal(1, ReferencePool.GetAllReferencePoolInfos()[0].AcquireReferenceCount);
    }

    [Fact]
    public void After_ClearAll_every_form_of_acquire_and_release_meets_in_one_new_collection_per_type()
    {
        // Both types are used before the clear, so that a collection still held from that time
        // would show below as a wrong count or a missing type.
        ReferencePool.Release(ReferencePool.Acquire<Packet>());
        ReferencePool.Release(ReferencePool.Acquire<Other>());
        ReferencePool.ClearAll();

        Packet generic = ReferencePool.Acquire<Packet>();
        IReference byType = ReferencePool.Acquire(typeof(Packet));
        ReferencePool.Release(generic);
        ReferencePool.Release(byType);
        // Held as object and released as IReference, so the collection has to be found from the
        // record's run-time type.
        object boxed = ReferencePool.Acquire<Other>();
        ReferencePool.Release((IReference)boxed);

        Assert.Equal(new[] { typeof(Packet), typeof(Other) }, ReferencePool.GetAllReferencePoolInfos().Select(i => i.Type));
        ReferencePoolInfo packets = ReferencePool.GetAllReferencePoolInfos()[0];
        Assert.Equal((2, 2, 2, 0), (packets.UnusedReferenceCount, packets.AcquireReferenceCount, packets.ReleaseReferenceCount, packets.UsingReferenceCount));
        // The records come back in release order whichever form is used: one released after a
        // generic acquisition is found by type, and the other way round.
        Assert.Same(generic, ReferencePool.Acquire(typeof(Packet)));
        Assert.Same(byType, ReferencePool.Acquire<Packet>());
        Assert.Same(boxed, ReferencePool.Acquire<Other>());
    }

    [Fact]
    public void Acquire_by_run_time_type_recycles_and_creates_like_the_generic_form()
    {
        var created = (Packet)ReferencePool.Acquire(typeof(Packet));
        ReferencePool.Release(created);

        Assert.Same(created, ReferencePool.Acquire(typeof(Packet)));
    }

    [Fact]
    public void A_double_release_is_detected_only_with_strict_check_and_after_the_record_was_cleared()
    {
        var record = ReferencePool.Acquire<Packet>();
        ReferencePool.Release(record);
        // Without strict check the same record is queued twice, so the free count is 2 for a
        // single object and two later acquisitions would share it.
        ReferencePool.Release(record);
        Assert.Equal(2, ReferencePool.GetAllReferencePoolInfos()[0].UnusedReferenceCount);

        // Drops the duplicate entry first, so that the strict half starts from an empty pool.
        ReferencePool.ClearAll();
        ReferencePool.EnableStrictCheck = true;
        record = ReferencePool.Acquire<Packet>();
        ReferencePool.Release(record);
        // Marks the record so that the assertions can tell whether Clear ran before the exception.
        record.Payload = "used after release";

        var thrown = Assert.Throws<TolvaneException>(() => ReferencePool.Release(record));

        Assert.Equal("The reference has been released.", thrown.Message);
        Assert.Null(record.Payload);
        ReferencePoolInfo info = ReferencePool.GetAllReferencePoolInfos()[0];
        // The refused release changed no counter: one free record, one counted release, none in
        // use.
        Assert.Equal((1, 1, 0), (info.UnusedReferenceCount, info.ReleaseReferenceCount, info.UsingReferenceCount));
    }

    /// <summary>
    /// Each row holds the strict flag, the call and the expected message. A null type gives
    /// different wording in the two modes, because strict mode rejects it in an earlier check. int
    /// fails for not being a class, while string and object pass that test and are refused for not
    /// implementing IReference.
    /// </summary>
    public static TheoryData<bool, Action, string> MisuseCases => new()
    {
        { false, () => ReferencePool.Acquire(null!), "ReferenceType is invalid." },
        { true, () => ReferencePool.Acquire(null!), "Reference type is invalid." },
        { false, () => ReferencePool.Release(null!), "Reference is invalid." },
        { true, () => ReferencePool.Release(null!), "Reference is invalid." },
        { true, () => ReferencePool.Acquire(typeof(AbstractRecord)), "Reference type is not a non-abstract class type." },
        { true, () => ReferencePool.Add(typeof(int), 1), "Reference type is not a non-abstract class type." },
        { true, () => ReferencePool.Remove(typeof(string), 1), $"Reference type '{typeof(string).FullName}' is invalid." },
        { true, () => ReferencePool.RemoveAll(typeof(object)), $"Reference type '{typeof(object).FullName}' is invalid." },
        { false, () => ReferencePool.RemoveAll(null!), "ReferenceType is invalid." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(bool strict, Action call, string message)
    {
        // Must be set before the delegate runs, because the pool reads the flag during the call.
        ReferencePool.EnableStrictCheck = strict;

        var thrown = Assert.Throws<TolvaneException>(call);

        Assert.Equal(message, thrown.Message);
    }

    [Fact]
    public void Without_strict_check_a_non_record_type_fails_as_a_cast()
    {
        // object can be constructed, so the failure comes when the new instance is cast to
        // IReference.
        Assert.Throws<InvalidCastException>(() => ReferencePool.Acquire(typeof(object)));
    }

    [Fact]
    public void Records_go_round_between_threads_without_loss()
    {
        const int perThread = 2000;
        ReferencePool.Add<Packet>(64);

        // Each of the four iterations holds one record at a time, so 64 free records always
        // suffice and none has to be created. A record lost, duplicated or needlessly created
        // under contention would move the final count away from 64.
        Parallel.For(0, 4, _ =>
        {
            for (int i = 0; i < perThread; i++)
            {
                ReferencePool.Release(ReferencePool.Acquire<Packet>());
            }
        });

        ReferencePoolInfo info = ReferencePool.GetAllReferencePoolInfos()[0];
        Assert.Equal(64, info.UnusedReferenceCount);
    }

    [Theory]
    [InlineData("generic")]
    [InlineData("by type")]
    public void Add_builds_records_without_holding_their_queue(string form)
    {
        // The constructor asks the pool from another thread and waits a bounded time, so a queue held across the
        // construction shows as a timed-out wait instead of a hung run (on the same thread it never returns).
        SelfPooled.Waits = 0;
        // Allows one nested acquisition: the first constructor uses it up, and the constructors
        // after it, including any run by that acquisition, skip the branch.
        SelfPooled.Nest = 1;
        if (form == "generic")
        {
            ReferencePool.Add<SelfPooled>(2);
        }
        else
        {
            ReferencePool.Add(typeof(SelfPooled), 2);
        }

        // Checked first because InnerCompleted is static and not reset here; one wait proves that
        // its value was written during this run.
        Assert.Equal(1, SelfPooled.Waits);
        Assert.True(SelfPooled.InnerCompleted, "the constructor's own acquisition waited for Add to let the queue go");
    }

    private sealed class Packet : IReference
    {
        public string? Payload { get; set; }

        public int Clears { get; private set; }

        public void Clear()
        {
            Payload = null;
            // Clear leaves this counter alone, so it adds up over the record's whole life and
            // shows how often the pool cleared it.
            Clears++;
        }
    }

    private sealed class Other : IReference
    {
        public void Clear()
        {
        }
    }

    /// <summary>
    /// Implements IReference, so being abstract is the one reason left for refusing it.
    /// </summary>
    private abstract class AbstractRecord : IReference
    {
        public void Clear()
        {
        }
    }

    private sealed class SelfPooled : IReference
    {
        public static int Nest;
        public static int Waits;
        public static bool InnerCompleted;

        public SelfPooled()
        {
            if (Nest > 0)
            {
                // Lowered before the task starts; otherwise a record constructed inside that task
                // would nest again.
                Nest--;
                Waits++;
                // Wait returns false on a timeout instead of throwing, and the test turns that
                // into a readable failure.
                InnerCompleted = Task.Run(ReferencePool.Acquire<SelfPooled>).Wait(TimeSpan.FromSeconds(10));
            }
        }

        public void Clear()
        {
        }
    }
}
