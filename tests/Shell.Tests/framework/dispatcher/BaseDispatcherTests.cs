/*
 * These tests fix the rules of BaseDispatcher: in what order kinds of listeners run, what happens
 * when one fails or changes the lists during a dispatch, and how posted messages are delivered.
 * Dispatch calls listeners at once, while DispatchNextFrame queues a message until the timer's
 * Update drains the queue. Listeners write names into _calls, and the tests compare that record.
 * The dispatchers are singletons that outlive a test, so the common one is cleared before and
 * after each test.
 */
using Engine;
using OrvelGame;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class BaseDispatcherTests : GameEntryTest
{
    private readonly List<string> _calls = new();
    /// <summary>
    /// The instance is shared by all tests of this class, while _calls is new for each test; a
    /// listener left behind would write into the record of an earlier test.
    /// </summary>
    private readonly ProbeDispatcher _dispatcher = ProbeDispatcher.Instance;

    public BaseDispatcherTests() => _dispatcher.Clear();

    public override void Dispose()
    {
        _dispatcher.Clear();
        base.Dispose();
    }

    // Small ids are found by index, large ones through the map: both paths must keep the same rules.
    public static TheoryData<uint> Ids => new() { 7u, 5000u };

    /// <summary>
    /// Listeners are added in a different order from the one expected, so the result can come only
    /// from their kinds. The first dispatch gives P, N, F, O; the second gives P, N, F because the
    /// once listener is gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ids))]
    public void Kinds_run_priority_normal_finally_once_and_once_listeners_are_dropped(uint id)
    {
        _dispatcher.AddOnceListener(id, Record("O"));
        _dispatcher.AddFinallyListener(id, Record("F"));
        _dispatcher.AddListener(id, Record("N"));
        _dispatcher.AddPriorityListener(id, Record("P"));

        _dispatcher.Dispatch(id, new Payload());
        _dispatcher.Dispatch(id, new Payload());

        Assert.Equal(["P", "N", "F", "O", "P", "N", "F"], _calls);
    }

    [Fact]
    public void Reference_ids_are_compared_by_content()
    {
        var dispatcher = TextDispatcher.Instance;
        dispatcher.Clear();
        // Building the string from characters gives an object other than the literal "login", so a
        // lookup by reference would miss it. The "logout" dispatch has no listener and passes
        // quietly.
        dispatcher.AddListener(new string("login".ToCharArray()), p => _calls.Add("login " + p));

        dispatcher.Dispatch("login", 3);
        dispatcher.Dispatch("logout", 4);

        Assert.Equal(["login 3"], _calls);
        dispatcher.Clear();
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void With_several_listeners_a_failure_is_logged_and_the_rest_still_run(uint id)
    {
        // X and Y are in the same normal list. With more than one listener there, the failure of X
        // is caught and logged, then Y and the finally listener run.
        _dispatcher.AddListener(id, _ => throw new InvalidOperationException("X broke"));
        _dispatcher.AddListener(id, Record("Y"));
        _dispatcher.AddFinallyListener(id, Record("F"));

        _dispatcher.Dispatch(id, new Payload());

        Assert.Equal(["Y", "F"], _calls);
        string error = Assert.Single(Logs.Messages(LogKind.Error));
        // The logged text is the whole exception, with type, message and stack trace, so the
        // failing listener can be found from the log.
        Assert.StartsWith("System.InvalidOperationException: X broke", error);
        Assert.Contains(nameof(With_several_listeners_a_failure_is_logged_and_the_rest_still_run), error);
    }

    /// <summary>
    /// Lone means the only listener in its kind's list: finally and once listeners exist too, yet
    /// the exception still goes to the caller. It leaves before their lists are reached, so neither
    /// runs and nothing is logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ids))]
    public void A_lone_failing_listener_reaches_the_caller_and_stops_the_dispatch(uint id)
    {
        bool fail = true;
        _dispatcher.AddListener(id, _ =>
        {
            // The flag lets the same registered listener succeed later, so the test needs no
            // removal in between.
            if (fail)
            {
                throw new InvalidOperationException("X broke");
            }
        });
        _dispatcher.AddFinallyListener(id, Record("F"));
        _dispatcher.AddOnceListener(id, Record("O"));

        var error = Assert.Throws<InvalidOperationException>(() => _dispatcher.Dispatch(id, new Payload()));

        Assert.Equal("X broke", error.Message);
        Assert.Empty(_calls);
        Assert.Empty(Logs.Messages(LogKind.Error));

        // The once listener is still registered: it runs once the dispatch gets through.
        fail = false;
        _dispatcher.Dispatch(id, new Payload());
        _dispatcher.Dispatch(id, new Payload());
        // The first dispatch that gets through runs F and the waiting O; the second runs only F.
        Assert.Equal(["F", "O", "F"], _calls);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_removal_leaves_one()
    {
        // The delegate is kept in a variable because removal needs an equal one, and each call of
        // Record makes a new closure that equals no other.
        Action<Payload> listener = Record("N");
        _dispatcher.AddListener(1, listener);
        _dispatcher.AddListener(1, listener);

        _dispatcher.Dispatch(1, new Payload());
        _dispatcher.RemoveListener(1, listener);
        _dispatcher.Dispatch(1, new Payload());
        _dispatcher.RemoveListener(1, listener);
        _dispatcher.Dispatch(1, new Payload());

        // The three dispatches call it twice, once and not at all, which makes three entries.
        Assert.Equal(["N", "N", "N"], _calls);
    }

    [Fact]
    public void Removing_what_was_never_added_changes_nothing()
    {
        _dispatcher.AddListener(1, Record("N"));

        // Four ways to miss: an unknown delegate in an existing list, an id without listeners, a
        // kind without listeners, and a large id that goes through the map. Record("N") here is
        // not the delegate added above, although the name is the same.
        _dispatcher.RemoveListener(1, Record("other"));
        _dispatcher.RemoveListener(2, Record("N"));
        _dispatcher.RemovePriorityListener(1, Record("N"));
        _dispatcher.RemoveOnceListener(9999, Record("N"));
        _dispatcher.Dispatch(1, new Payload());

        Assert.Equal(["N"], _calls);
    }

    [Fact]
    public void Changes_to_a_list_while_it_runs_take_effect_from_the_next_dispatch()
    {
        Action<Payload> late = Record("late");
        Action<Payload> second = Record("second");
        // During the first dispatch the removed listener still runs and the added one does not. In
        // the second, "late" runs once; the copy added again in that dispatch would count only
        // from the third.
        _dispatcher.AddListener(1, _ =>
        {
            _calls.Add("first");
            _dispatcher.AddListener(1, late);
            _dispatcher.RemoveListener(1, second);
        });
        _dispatcher.AddListener(1, second);

        _dispatcher.Dispatch(1, new Payload());
        Assert.Equal(["first", "second"], _calls);

        _calls.Clear();
        _dispatcher.Dispatch(1, new Payload());
        Assert.Equal(["first", "late"], _calls);
    }

    [Fact]
    public void A_once_listener_added_before_the_once_list_runs_is_called_and_one_added_during_it_is_dropped()
    {
        bool first = true;
        // The once list is taken up only when its turn comes after the normal list, so an entry
        // added by a normal listener still gets into the same dispatch. The flag stops the second
        // dispatch from adding it again.
        _dispatcher.AddListener(1, _ =>
        {
            if (first)
            {
                _dispatcher.AddOnceListener(1, Record("added by normal"));
            }
        });
        _dispatcher.AddOnceListener(1, _ =>
        {
            _calls.Add("once");
            // Added while the once list is running, this entry is dropped with that list; if it
            // survived, its name would show up in the second dispatch.
            _dispatcher.AddOnceListener(1, Record("added by once"));
        });

        _dispatcher.Dispatch(1, new Payload());
        first = false;
        _dispatcher.Dispatch(1, new Payload());

        Assert.Equal(["once", "added by normal"], _calls);
    }

    [Fact]
    public void Steady_dispatching_reuses_the_pooled_lists()
    {
        Action<Payload> a = Record("a");
        Action<Payload> b = Record("b");
        _dispatcher.AddListener(3, a);
        _dispatcher.AddListener(3, b);
        var payload = new Payload();
        _dispatcher.AddOnceListener(3, Record("once"));
        // This round warms up the pool: the once list has been used and handed back before the
        // count is taken.
        _dispatcher.Dispatch(3, payload);
        int pooled = ListenerListPool<Payload>.Count;

        for (int i = 0; i < 100; i++)
        {
            _dispatcher.AddOnceListener(3, Record("once"));
            _dispatcher.Dispatch(3, payload);
        }

        // Each round needs a once list and gives it back. A lower count would mean that lists are
        // lost, a higher one that new lists are made instead of reused.
        Assert.Equal(pooled, ListenerListPool<Payload>.Count);

        // The emptied list goes back too.
        _dispatcher.RemoveListener(3, a);
        // Only this removal empties the normal list; after the first one, b was still in it.
        _dispatcher.RemoveListener(3, b);
        Assert.Equal(pooled + 1, ListenerListPool<Payload>.Count);
    }

    [Fact]
    public void Clear_empties_every_kind_and_dispose_refuses_new_listeners()
    {
        // Disposing lasts for the life of the singleton, so this test has a dispatcher type that
        // no other test here uses.
        var dispatcher = DisposableDispatcher.Instance;
        dispatcher.AddPriorityListener(1, _ => _calls.Add("P"));
        dispatcher.AddOnceListener(1, _ => _calls.Add("O"));
        dispatcher.Clear();
        dispatcher.Dispatch(1, 0);
        dispatcher.AddListener(1, _ => _calls.Add("N"));

        dispatcher.Dispose();
        // After Dispose, dispatching and removing do nothing and do not throw; only adding a
        // listener is refused, with an exception.
        dispatcher.Dispatch(1, 0);
        dispatcher.RemoveListener(1, _ => { });

        Assert.Empty(_calls);
        var error = Assert.Throws<TolvaneException>(() => dispatcher.AddListener(1, _ => { }));
        Assert.Equal("Dispatcher is disposed.", error.Message);
    }

    [Fact]
    public void Next_frame_messages_from_a_worker_and_the_main_thread_arrive_at_the_next_drain_in_posting_order()
    {
        _dispatcher.AddPriorityListener(1, p => _calls.Add("P" + p.Value));
        _dispatcher.AddListener(1, p => _calls.Add("N" + p.Value));
        var worker = new Thread(() =>
        {
            _dispatcher.DispatchNextFrame(1, new Payload(1));
            _dispatcher.DispatchNextFrame(1, new Payload(2));
        });
        worker.Start();
        // Waiting for the worker settles the posting order, so payload 3 surely comes after 1 and
        // 2. The limit makes a blocked worker fail the test instead of hanging it.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "the worker did not finish posting within 10 s");
        _dispatcher.DispatchNextFrame(1, new Payload(3));
        Assert.Empty(_calls);

        Update();

        // Each message goes through all its kinds before the next is delivered, hence P1, N1 and
        // not P1, P2.
        Assert.Equal(["P1", "N1", "P2", "N2", "P3", "N3"], _calls);
    }

    [Fact]
    public void Posting_for_the_next_frame_and_draining_allocate_nothing_per_post_once_warm()
    {
        const int posts = 200;
        const int frames = 20;
        int delivered = 0;
        _dispatcher.AddListener(4, _ => delivered++);
        // One payload is used for all posts, so its own allocation does not enter the measurement.
        var payload = new Payload();
        void PostAndDrain()
        {
            for (int i = 0; i < posts; i++)
            {
                _dispatcher.DispatchNextFrame(4, payload);
            }

            Update();
        }

        // The first round may grow the queue and other buffers, so it runs before measuring. It
        // still counts as delivered: 200 * 21 = 4200.
        PostAndDrain();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < frames; frame++)
        {
            PostAndDrain();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(posts * (frames + 1), delivered);
        // The limit is 4000 bytes for 4000 posts, less than one byte each. A single object per
        // post would go far over it, while a small fixed cost per frame still fits.
        Assert.True(allocated < posts * frames, $"{allocated} bytes for {posts * frames} posts and their drains");
    }

    [Fact]
    public void A_post_made_by_a_listener_during_the_drain_arrives_in_the_same_drain_after_the_queued_ones()
    {
        _dispatcher.AddListener(1, p =>
        {
            _calls.Add("first");
            _dispatcher.DispatchNextFrame(3, new Payload());
        });
        _dispatcher.AddListener(2, Record("second"));
        _dispatcher.AddListener(3, Record("posted during the drain"));
        // Both messages are queued before the drain, so the post made by the first listener goes
        // behind the second and still arrives in this Update.
        _dispatcher.DispatchNextFrame(1, new Payload());
        _dispatcher.DispatchNextFrame(2, new Payload());

        Update();

        Assert.Equal(["first", "second", "posted during the drain"], _calls);
    }

    [Fact]
    public void A_worker_posting_while_the_drain_runs_waits_for_it_and_arrives_at_the_next_drain()
    {
        Thread? worker = null;
        _dispatcher.AddListener(1, _ =>
        {
            _calls.Add("draining");
            worker = new Thread(() => _dispatcher.DispatchNextFrame(2, new Payload()));
            worker.Start();

            // Spin (never block) until the worker waits on the drain's lock.
            DateTime until = DateTime.UtcNow.AddSeconds(10);
            // The drain holds the lock on this same thread, so joining the worker here would wait
            // forever. The IsAlive test ends the loop if the worker gets through without waiting.
            while ((worker.ThreadState & ThreadState.WaitSleepJoin) == 0 && worker.IsAlive)
            {
                Assert.True(DateTime.UtcNow < until, "the worker never reached the queue within 10 s");
                Thread.Yield();
            }
        });
        _dispatcher.AddListener(2, Record("from the worker"));
        _dispatcher.DispatchNextFrame(1, new Payload());

        Update();
        // The worker can finish its post only once the drain has let go of the lock; joining it
        // makes sure that the message is queued before the next Update.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)), "the worker stayed blocked after the drain");
        Assert.Equal(["draining"], _calls);

        Update();
        Assert.Equal(["draining", "from the worker"], _calls);
    }

    [Fact]
    public void A_failing_delivery_stops_the_drain_and_the_rest_waits_for_the_next_one()
    {
        _dispatcher.AddListener(1, _ => throw new InvalidOperationException("drain broke"));
        _dispatcher.AddListener(2, Record("second"));
        _dispatcher.DispatchNextFrame(1, new Payload());
        _dispatcher.DispatchNextFrame(2, new Payload());

        // The lone failing listener throws out of its dispatch and ends the drain, but Update
        // itself does not throw: the error is logged.
        Update();
        Assert.Empty(_calls);
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.Contains("drain broke"));

        // The lock was released: a post from another thread gets through.
        var worker = new Thread(() => _dispatcher.DispatchNextFrame(2, new Payload()));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "the queue's lock stayed taken after the failure");

        Update();
        // One "second" is the message left over from the broken drain, the other came from the
        // worker. The failed message is not tried again, or it would have stopped this drain too.
        Assert.Equal(["second", "second"], _calls);
    }

    [Fact]
    public void A_message_posted_before_the_first_drain_of_a_new_dispatcher_arrives_at_the_first_timer_update()
    {
        // No other test here touches this dispatcher type, so its singleton has never been drained
        // before.
        var dispatcher = FreshDispatcher.Instance;
        dispatcher.AddListener(1, _ => _calls.Add("delivered"));
        dispatcher.DispatchNextFrame(1, 0);

        Update();

        Assert.Equal(["delivered"], _calls);
    }

    [Fact]
    public void The_drain_comes_back_after_the_framework_was_shut_down()
    {
        _dispatcher.AddListener(1, Record("before"));
        TolvaneEntry.Shutdown();
        // The shutdown took the timer module out as well, so it must be registered again before
        // Update can reach it.
        TolvaneEntry.RegisterModule(GameEntry.Timer);

        // A post from the main thread finds the drain gone and registers it again.
        _dispatcher.DispatchNextFrame(1, new Payload());
        Update();

        Assert.Equal(["before"], _calls);
        // Exactly one timer exists, the drain itself: posting registered it once.
        Assert.Equal(1, GameEntry.Timer.TotalCount);
    }

    /// <summary>
    /// Returns a new delegate on each call, so two results with the same name are still different
    /// listeners for removal.
    /// </summary>
    private Action<Payload> Record(string name) => _ => _calls.Add(name);

    public sealed class Payload(int value = 0)
    {
        public int Value { get; } = value;
    }

    /// <summary>
    /// Each subclass passes itself as the first type argument and so gets an Instance with
    /// listeners of its own, apart from the other dispatchers below.
    /// </summary>
    public sealed class ProbeDispatcher : BaseDispatcher<ProbeDispatcher, uint, Payload>
    {
    }

    public sealed class TextDispatcher : BaseDispatcher<TextDispatcher, string, int>
    {
    }

    public sealed class DisposableDispatcher : BaseDispatcher<DisposableDispatcher, uint, int>
    {
    }

    public sealed class FreshDispatcher : BaseDispatcher<FreshDispatcher, uint, int>
    {
    }
}
