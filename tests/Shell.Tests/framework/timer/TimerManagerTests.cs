/*
 * Checks the timer manager's ids, firing times, callback order, removal, error handling and record
 * pooling. Callbacks append text to _fired, and each test compares that list with the order it
 * expects. No test updates the manager directly: RunFrames calls TolvaneEntry.Update, which drives
 * it with separate scaled and real frame times. xUnit builds a new instance of the class for each
 * test, so the manager, the list and the frame counter start fresh.
 */
using System.Globalization;
using Engine;
using Tolvane;
using Tolvane.Timer;
using TimerRecord = Tolvane.Timer.Timer;

namespace Shell.Tests.Framework;

public sealed class TimerManagerTests : FrameworkTest
{
    private readonly TimerManager _timers;
    private readonly List<string> _fired = new();

    public TimerManagerTests() => _timers = new TimerManager();

    /// <summary>
    /// Shutdown does not rewind the id sequence, so an id held from before it cannot match a later
    /// timer. The total does restart: only the third timer is counted.
    /// </summary>
    [Fact]
    public void Serial_ids_grow_by_one_and_keep_growing_after_shutdown()
    {
        int first = _timers.CreateTimer(null, TimerType.Logic, 1f);
        int second = _timers.CreateTimer(null, TimerType.Real, 1f);
        _timers.Shutdown();

        int third = _timers.CreateTimer(null, TimerType.Logic, 1f);

        Assert.True(first >= 1);
        Assert.Equal(new[] { first + 1, first + 2 }, new[] { second, third });
        Assert.Equal(1, _timers.TotalCount);
    }

    /// <summary>
    /// Columns are type, delay, period, reset, seconds per frame, and the update numbers on which
    /// the callback must run. In the first row the 0.5 s of update 1 is kept, so 2 s is reached on
    /// update 4 and then every fourth update. In the second row 1.2 s has passed by update 3,
    /// leaving 0.2 s; update 4 makes 0.6 s and fires, and from zero each later firing needs two
    /// frames of 0.4 s.
    /// </summary>
    public static TheoryData<TimerType, float, float, bool, float, int[]> FiringCases => new()
    {
        // Fires at once (delay 0); the 0.5 s of that frame counts towards the first period; later periods start at 0.
        { TimerType.Logic, -1f, 2f, true, 0.5f, [1, 4, 8, 12] },

        // The time left over after the delay counts towards the first period.
        { TimerType.Real, 1f, 0.5f, true, 0.4f, [3, 4, 6, 8, 10, 12] },

        // Period 0 fires on every update, as the dispatchers' drains do.
        { TimerType.Real, -1f, 0f, false, 0.016f, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
    };

    [Theory]
    [MemberData(nameof(FiringCases))]
    public void A_timer_fires_after_its_delay_and_then_every_period(TimerType type, float delay, float period, bool reset, float frame, int[] updates)
    {
        // The callback records the update number rather than a fixed word, so the assertion checks
        // when each firing happened as well as how many there were.
        _timers.CreateTimer(_ => _fired.Add(Update.ToString(CultureInfo.InvariantCulture)), type, delay, period, reset);

        RunFrames(12, frame, frame);

        Assert.Equal(updates.Select(u => u.ToString(CultureInfo.InvariantCulture)), _fired);
    }

    /// <summary>
    /// Logic timers advance by the scaled time and real timers by the real time. Ten frames of 0.5
    /// s with a delay and period of 1 s give real firings on updates 2, 4, 6, 8 and 10.
    /// </summary>
    [Fact]
    public void With_the_time_scale_at_zero_only_real_timers_advance()
    {
        _timers.CreateTimer(_ => _fired.Add("logic"), TimerType.Logic, 1f, 1f);
        _timers.CreateTimer(_ => _fired.Add("real"), TimerType.Real, 1f, 1f);

        RunFrames(10, scaled: 0f, real: 0.5f);

        Assert.Equal(["real", "real", "real", "real", "real"], _fired);
    }

    /// <summary>
    /// The form with a single interval fires on the timer's first update, here a frame of zero
    /// length, which accounts for one firing. The 0.35 s frame then fires once more. Without reset
    /// 0.25 s remains, which pays for two further firings in the zero-length frames, making 4; with
    /// reset the remainder is dropped, making 2.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 2)]
    public void A_timer_that_fell_behind_catches_up_one_firing_per_update_unless_it_resets(bool reset, int firings)
    {
        _timers.CreateTimer(_ => _fired.Add("x"), TimerType.Logic, 0.1f, reset);
        RunFrames(1, 0f, 0f);

        RunFrames(1, 0.35f, 0.35f);
        RunFrames(5, 0f, 0f);

        Assert.Equal(firings, _fired.Count);
    }

    /// <summary>
    /// Timers waiting to join are taken newest first, and that order holds on later updates too.
    /// Code that depends on which of two timers runs first must create them in the opposite order.
    /// </summary>
    [Fact]
    public void Timers_created_between_updates_first_fire_in_reverse_order_of_creation()
    {
        _timers.CreateTimer(_ => _fired.Add("first"), TimerType.Real, 0f);
        _timers.CreateTimer(_ => _fired.Add("second"), TimerType.Real, 0f);
        _timers.CreateTimer(_ => _fired.Add("third"), TimerType.Real, 0f);

        RunFrames(2, 0.1f, 0.1f);

        Assert.Equal(["third", "second", "first", "third", "second", "first"], _fired);
    }

    [Fact]
    public void Removing_twice_answers_true_then_false_and_the_timer_no_longer_exists()
    {
        int id = _timers.CreateTimer(_ => _fired.Add("x"), TimerType.Logic, 1f);

        Assert.True(_timers.Exists(id));
        Assert.True(_timers.RemoveTimer(id));
        Assert.False(_timers.Exists(id));
        Assert.False(_timers.RemoveTimer(id));
        // An id that was never issued gets false from both calls instead of an exception.
        Assert.False(_timers.RemoveTimer(-5));
        Assert.False(_timers.Exists(-5));

        RunFrames(3, 1f, 1f);
        Assert.Empty(_fired);
    }

    /// <summary>
    /// The callback runs at the moment the timer passes from its delay to its period. That step
    /// must not revive a timer its own callback has just removed; with a period of 0.1 s, a revived
    /// timer would fire again on the next 0.5 s frame.
    /// </summary>
    [Fact]
    public void A_timer_removed_in_its_own_first_callback_stays_removed()
    {
        int id = 0;
        // The lambda captures the variable id, which is assigned before the first frame runs, so
        // the callback sees the real id and not 0.
        id = _timers.CreateTimer(_ => { _fired.Add("once"); _timers.RemoveTimer(id); }, TimerType.Logic, 0.5f, 0.1f);

        RunFrames(10, 0.5f, 0.5f);

        Assert.Equal(["once"], _fired);
        Assert.False(_timers.Exists(id));
        Assert.Equal(0, _timers.WorkTimerCount);
    }

    /// <summary>
    /// The victim is created first and so runs second, which lets the remover act before the
    /// victim's turn in the same pass. On the second update the remover runs again and its removal
    /// simply finds nothing.
    /// </summary>
    [Fact]
    public void A_timer_removed_by_an_earlier_callback_is_skipped_in_the_same_pass()
    {
        int victim = _timers.CreateTimer(_ => _fired.Add("victim"), TimerType.Real, 0f);
        _timers.CreateTimer(_ => { _fired.Add("remover"); _timers.RemoveTimer(victim); }, TimerType.Real, 0f);

        RunFrames(2, 0.1f, 0.1f);

        Assert.Equal(["remover", "remover"], _fired);
    }

    [Fact]
    public void A_timer_created_in_a_callback_waits_for_the_next_update()
    {
        bool created = false;
        _timers.CreateTimer(_ =>
        {
            _fired.Add("outer");
            if (!created)
            {
                created = true;
                _timers.CreateTimer(_ => _fired.Add("inner"), TimerType.Real, 0f);
            }
        }, TimerType.Real, 0f);

        RunFrames(1, 0.1f, 0.1f);
        Assert.Equal(["outer"], _fired);
        // The inner timer exists but has not joined the working set, so it is not counted until
        // the next update. It then runs after the outer one: newcomers go behind timers already at
        // work.
        Assert.Equal(1, _timers.WorkTimerCount);
        RunFrames(1, 0.1f, 0.1f);

        Assert.Equal(["outer", "outer", "inner"], _fired);
        Assert.Equal(2, _timers.WorkTimerCount);
    }

    /// <summary>
    /// Removal only marks a timer, and a new timer waits outside the working set; the next update
    /// purges the one and admits the other. The count therefore stays at 1 across the swap, while
    /// the total, which does not fall on removal, reaches 2.
    /// </summary>
    [Fact]
    public void Work_count_includes_removed_timers_until_the_next_purge_and_excludes_new_ones()
    {
        int id = _timers.CreateTimer(null, TimerType.Logic, 1f);
        Assert.Equal(0, _timers.WorkTimerCount);
        RunFrames(1, 0.1f, 0.1f);
        Assert.Equal(1, _timers.WorkTimerCount);

        _timers.RemoveTimer(id);
        _timers.CreateTimer(null, TimerType.Logic, 1f);
        Assert.Equal(1, _timers.WorkTimerCount);
        RunFrames(1, 0.1f, 0.1f);

        Assert.Equal(1, _timers.WorkTimerCount);
        Assert.Equal(2, _timers.TotalCount);
    }

    /// <summary>
    /// Both timers fire on update 1 and again on update 2, when 1 s has built up; update 3 reaches
    /// only 0.5 s. The newer timer runs first in each pass, so its second firing shows that a later
    /// pass still runs after the exception.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_as_an_error_and_called_again_at_its_next_period()
    {
        int calls = 0;
        _timers.CreateTimer(_ => { calls++; throw new InvalidOperationException("timer broke"); }, TimerType.Logic, 1f);
        _timers.CreateTimer(_ => _fired.Add("next"), TimerType.Logic, 1f);

        RunFrames(3, 0.5f, 0.5f);

        Assert.Equal(2, calls);
        Assert.Equal(2, _fired.Count);
        Assert.Equal(2, Logs.Messages(LogKind.Error).Count(m => m.Contains("timer broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_callback_receives_its_user_data_and_a_null_callback_runs_silently()
    {
        var seen = new List<object?>();
        _timers.CreateTimer(seen.Add, TimerType.Logic, 1f, "table 3");
        int silent = _timers.CreateTimer(null, TimerType.Logic, 0f);

        RunFrames(2, 1f, 1f);

        Assert.Equal(new object?[] { "table 3", "table 3" }, seen);
        Assert.True(_timers.Exists(silent));
        Assert.Empty(Logs.Lines);
    }

    /// <summary>
    /// A period of 0 fires on every update, even with the scaled time at zero, because these are
    /// real timers.
    /// </summary>
    [Fact]
    public void The_earlier_of_two_drain_timers_runs_second_in_every_frame()
    {
        _timers.CreateTimer(_ => _fired.Add("dialog"), TimerType.Real, 0f, false);
        _timers.CreateTimer(_ => _fired.Add("game"), TimerType.Real, 0f, false);

        RunFrames(3, 0f, 0.016f);

        Assert.Equal(["game", "dialog", "game", "dialog", "game", "dialog"], _fired);
    }

    /// <summary>
    /// The second timer reuses the record freed by the purge. Had it taken a new one, two records
    /// would be free after the shutdown instead of one. The exact counts need a pool with no free
    /// timer records when the test starts.
    /// </summary>
    [Fact]
    public void Shutdown_drops_every_timer_and_purged_timers_go_back_to_the_pool()
    {
        int id = _timers.CreateTimer(_ => _fired.Add("x"), TimerType.Logic, 1f);
        RunFrames(1, 1f, 1f);
        _timers.RemoveTimer(id);
        RunFrames(1, 1f, 1f);
        Assert.Equal(1, TimerRecordsFree());

        _timers.CreateTimer(_ => _fired.Add("y"), TimerType.Logic, 1f);
        _timers.Shutdown();
        RunFrames(2, 1f, 1f);

        Assert.Equal(["x"], _fired);
        Assert.Equal(0, _timers.TotalCount);
        Assert.Equal(0, _timers.WorkTimerCount);
        Assert.Equal(1, TimerRecordsFree());
    }

    /// <summary>
    /// Number of the current frame, counted from 1 and carried on across several RunFrames calls in
    /// one test.
    /// </summary>
    private int Update { get; set; }

    /// <summary>
    /// Single throws if the pool has no entry for the timer record type, so call this only after a
    /// timer has been created.
    /// </summary>
    private static int TimerRecordsFree() =>
        ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(TimerRecord)).UnusedReferenceCount;

    private void RunFrames(int count, float scaled, float real)
    {
        for (int i = 0; i < count; i++)
        {
            // Counted up before the step, so that a callback in the first frame reads 1.
            Update++;
            TolvaneEntry.Update(scaled, real);
        }
    }
}
