/*
 * Checks the order and the time limit of one scheduler update with steps that only write down
 * their name. The first test replaces the clock, so time moves only when a step adds its cost.
 */
using AssetPackages;

namespace Ploxasset.Tests.Runtime;

/// <summary>The frame's run of the operations: priority order and the time slice.</summary>
public sealed class OperationSchedulerTests
{
    [Fact]
    public void A_frame_stops_running_operations_once_the_slice_is_spent_and_the_rest_go_on_next_frame()
    {
        long now = 0;
        // Stopwatch ticks in one millisecond, the unit the scheduler's clock counts in.
        long msTicks = System.Diagnostics.Stopwatch.Frequency / 1000;
        var scheduler = new OperationScheduler { Clock = () => now, SliceMilliseconds = 100 };
        var ran = new List<string>();
        var operations = Enumerable.Range(0, 5).Select(i => new Step("op" + i, ran, () => now += 40 * msTicks)).ToArray();
        foreach (Step operation in operations)
        {
            scheduler.Add(operation);
        }

        scheduler.Update();
        // The steps end at 40, 80 and 120 ms. At 80 the slice of 100 still has room, so op2 starts
        // and may overrun; op3 does not start.
        Assert.Equal(["op0", "op1", "op2"], ran);
        ran.Clear();
        scheduler.Update();
        // No step ever finishes, so the next update, with a fresh slice, begins at op0 again.
        Assert.Equal(["op0", "op1", "op2"], ran);
    }

    [Fact]
    public void Higher_priority_runs_first_and_equal_priority_in_the_order_started()
    {
        var scheduler = new OperationScheduler();
        var ran = new List<string>();
        scheduler.Add(new Step("low", ran, null) { PriorityValue = 0 });
        scheduler.Add(new Step("high", ran, null) { PriorityValue = 100 });
        scheduler.Add(new Step("low2", ran, null) { PriorityValue = 0 });
        scheduler.Add(new Step("mid", ran, null) { PriorityValue = 50 });

        scheduler.Update();

        Assert.Equal(["high", "mid", "low", "low2"], ran);
    }

    private sealed class Step : PackageOperation
    {
        private readonly string _name;
        private readonly List<string> _ran;
        private readonly Action? _cost;

        public Step(string name, List<string> ran, Action? cost)
        {
            _name = name;
            _ran = ran;
            _cost = cost;
        }

        public uint PriorityValue
        {
            init => Priority = value;
        }

        /// <summary>
        /// Starting counts as a run, so the first turn is recorded too.
        /// </summary>
        internal override void Start() => Update();

        internal override void Update()
        {
            _ran.Add(_name);
            _cost?.Invoke();
        }
    }
}
