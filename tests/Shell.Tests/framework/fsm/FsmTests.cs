/*
 * Runs the state machine module through creation, starting, state changes, stored data and
 * destruction. The traced states append a line to one shared list as their hooks run, so the order
 * of calls can be compared as plain text. A test asks for a change by setting Next on a state and
 * advancing a frame; that state's next OnUpdate then carries it out. Frames go through
 * TolvaneEntry.Update and not through the manager, so the manager has to exist before a test
 * advances time.
 */
using Tolvane;
using Tolvane.Fsm;

namespace Shell.Tests.Framework;

public sealed class FsmTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the trace starts empty and no
    /// lines carry over.
    /// </summary>
    private readonly List<string> _trace = new();
    private readonly FsmManager _manager;
    private readonly Table _owner = new();

    // Made in the body: field initialisers run before the base class resets the registry.
    public FsmTests() => _manager = new FsmManager();

    [Fact]
    public void Hooks_run_in_order_from_creation_to_destruction()
    {
        IFsm<Table> fsm = _manager.CreateFsm(_owner, new Deal(_trace), new Play(_trace));
        fsm.Start<Deal>();
        Frame();
        fsm.GetState<Deal>()!.Next = typeof(Play);
        Frame();
        // Next names the state that is already current, to show that a change to itself is a real
        // change with its own leave and enter.
        fsm.GetState<Play>()!.Next = typeof(Play);
        Frame();

        Assert.True(_manager.DestroyFsm(fsm));

        // The second frame gives Deal.Leave(False) and Play.Enter but no second Deal.Update,
        // because OnUpdate returns straight after a change. The third gives Play.Leave(False) and
        // Play.Enter again. Destruction passes True to the current state's OnLeave, then calls
        // OnDestroy on both states in the order they were handed to CreateFsm.
        Assert.Equal(
            [
                "Deal.Init", "Play.Init", "Deal.Enter", "Deal.Update", "Deal.Leave(False)", "Play.Enter",
                "Play.Leave(False)", "Play.Enter", "Play.Leave(True)", "Deal.Destroy", "Play.Destroy",
            ],
            _trace);
        Assert.True(fsm.IsDestroyed);
        // Destroying the same machine twice is answered with false, not with an exception.
        Assert.False(_manager.DestroyFsm(fsm));
        Assert.False(_manager.HasFsm<Table>());
    }

    [Fact]
    public void Current_state_time_grows_with_scaled_time_only_and_restarts_on_a_change()
    {
        IFsm<Table> fsm = _manager.CreateFsm(_owner, new Deal(_trace), new Play(_trace));
        fsm.Start<Deal>();
        var deal = fsm.GetState<Deal>()!;

        // The first argument is scaled time and the second real time. A scaled step of 0, as in a
        // paused game, still updates the state but adds nothing to its time.
        TolvaneEntry.Update(0f, 0.5f);
        Assert.Equal(0f, fsm.CurrentStateTime);
        Assert.Equal(0.5f, deal.LastRealTime);
        Assert.Equal(0f, deal.LastScaledTime);

        TolvaneEntry.Update(0.25f, 0.5f);
        TolvaneEntry.Update(0.25f, 0.5f);
        // Two scaled steps of 0.25 give 0.5; the 1.5 seconds of real time passed so far do not
        // count.
        Assert.Equal(0.5f, fsm.CurrentStateTime);

        deal.Next = typeof(Play);
        TolvaneEntry.Update(0.25f, 0.5f);
        // The change happens inside this update, so neither the earlier 0.5 nor this frame's 0.25
        // is carried into the new state.
        Assert.Equal(0f, fsm.CurrentStateTime);
        Assert.Equal(typeof(Play).FullName, ((FsmBase)fsm).CurrentStateName);
    }

    [Fact]
    public void A_machine_describes_its_owner_name_and_states()
    {
        IFsm<Table> fsm = _manager.CreateFsm("east", _owner, new List<FsmState<Table>> { new Deal(_trace), new Play(_trace) });

        Assert.Same(_owner, fsm.Owner);
        Assert.Equal("east", fsm.Name);
        // The full name is the owner type's full name, a dot and the machine's name. An unnamed
        // machine has no dot, as the messages in MachineMisuseCases show.
        Assert.Equal(typeof(Table).FullName + ".east", fsm.FullName);
        Assert.Equal(2, fsm.FsmStateCount);
        Assert.False(fsm.IsRunning);
        Assert.Null(fsm.CurrentState);
        Assert.True(fsm.HasState(typeof(Play)));
        Assert.False(fsm.HasState<Idle>());
        Assert.Null(fsm.GetState(typeof(Idle)));
        Assert.Equal(new[] { typeof(Deal), typeof(Play) }, fsm.GetAllStates().Select(s => s.GetType()));
        // The list starts with a foreign entry, so a count of 2 and not 3 shows that GetAllStates
        // clears the list before filling it.
        var results = new List<FsmState<Table>> { new Idle() };
        fsm.GetAllStates(results);
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void Machines_come_from_the_reference_pool_and_go_back_to_it()
    {
        IFsm<Table> first = _manager.CreateFsm(_owner, new Deal(_trace));
        _manager.DestroyFsm<Table>();

        IFsm<Table> second = _manager.CreateFsm(_owner, new Play(_trace));

        // The second machine is the same object as the first. A reference kept after destruction
        // can therefore come to stand for a different, live machine, with IsDestroyed false again.
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(1, second.FsmStateCount);
    }

    /// <summary>
    /// Each row pairs a wrong call with its exact message. The rows tell apart a type that is no
    /// state of this owner ("is invalid") from a proper state that was not given to the machine
    /// ("which is not exist"). The casts to Fsm reach ChangeState, which the tests do not call
    /// through the interface.
    /// </summary>
    public static TheoryData<Action<IFsm<Table>>, string> MachineMisuseCases => new()
    {
        { f => f.Start<Idle>(), $"FSM '{typeof(Table).FullName}' can not start state '{typeof(Idle).FullName}' which is not exist." },
        { f => { f.Start<Deal>(); f.Start<Play>(); }, "FSM is running, can not start again." },
        { f => { f.Start<Deal>(); f.Start(typeof(Play)); }, "FSM is running, can not start again." },
        { f => f.Start(null!), "State type is invalid." },
        { f => f.Start(typeof(string)), $"State type '{typeof(string).FullName}' is invalid." },
        { f => f.HasState(null!), "State type is invalid." },
        { f => f.GetState(typeof(Other)), $"State type '{typeof(Other).FullName}' is invalid." },
        { f => f.GetAllStates(null!), "Results is invalid." },
        { f => ((Fsm<Table>)f).ChangeState<Play>(), "Current state is invalid." },
        { f => { f.Start<Deal>(); ((Fsm<Table>)f).ChangeState<Idle>(); }, $"FSM '{typeof(Table).FullName}' can not change state to '{typeof(Idle).FullName}' which is not exist." },
        { f => { f.Start<Deal>(); ((Fsm<Table>)f).ChangeState(null!); }, "State type is invalid." },
        { f => f.HasData(string.Empty), "Data name is invalid." },
        { f => f.GetData(null!), "Data name is invalid." },
        { f => f.SetData(string.Empty, new Chips()), "Data name is invalid." },
        { f => f.RemoveData(string.Empty), "Data name is invalid." },
    };

    [Theory]
    [MemberData(nameof(MachineMisuseCases))]
    public void Machine_misuse_throws_its_message(Action<IFsm<Table>> misuse, string message)
    {
        IFsm<Table> fsm = _manager.CreateFsm(_owner, new Deal(_trace), new Play(_trace));

        Assert.Equal(message, Assert.Throws<TolvaneException>(() => misuse(fsm)).Message);
    }

    [Fact]
    public void A_failed_change_leaves_the_machine_as_it_was()
    {
        IFsm<Table> fsm = _manager.CreateFsm(_owner, new Deal(_trace), new Play(_trace));
        fsm.Start<Deal>();
        TolvaneEntry.Update(0.5f, 0.5f);
        // Drops the lines from creation, start and the first update, so that an empty trace below
        // proves the failed change called no hook, not even Deal's OnLeave.
        _trace.Clear();

        Assert.Throws<TolvaneException>(() => ((Fsm<Table>)fsm).ChangeState<Idle>());

        Assert.IsType<Deal>(fsm.CurrentState);
        Assert.Equal(0.5f, fsm.CurrentStateTime);
        Assert.Empty(_trace);
    }

    [Fact]
    public void A_state_changes_state_through_its_own_helpers_and_they_refuse_a_missing_machine()
    {
        var deal = new Deal(_trace);
        IFsm<Table> fsm = _manager.CreateFsm(_owner, deal, new Play(_trace));
        fsm.Start<Deal>();

        // The change is made outside an update here, and it takes effect before the call returns.
        deal.ChangeBy(fsm, typeof(Play));

        Assert.IsType<Play>(fsm.CurrentState);
        Assert.Equal("FSM is invalid.", Assert.Throws<TolvaneException>(() => deal.ChangeBy(null!, typeof(Play))).Message);
        Assert.Equal("FSM is invalid.", Assert.Throws<TolvaneException>(() => deal.ChangeToPlay(null!)).Message);
        Assert.Equal($"State type '{typeof(Uri).FullName}' is invalid.", Assert.Throws<TolvaneException>(() => deal.ChangeBy(fsm, typeof(Uri))).Message);
    }

    [Fact]
    public void Data_belongs_to_the_machine_and_replaced_or_removed_variables_go_back_to_the_pool()
    {
        IFsm<Table> fsm = _manager.CreateFsm(_owner, new Deal(_trace));
        Assert.False(fsm.HasData("chips"));
        Assert.False(fsm.RemoveData("chips"));
        var first = ReferencePool.Acquire<Chips>();
        var second = ReferencePool.Acquire<Chips>();
        first.Value = 10;
        second.Value = 20;

        fsm.SetData("chips", first);
        // Storing the variable that is already there must not release it. If it did, its value
        // would be reset to 0 while the machine still held it.
        fsm.SetData("chips", first);
        Assert.Equal(10, first.Value);
        fsm.SetData("chips", second);

        // Replacing first with second released first, which reset its value from 10 to 0 and left
        // one unused Chips in the pool.
        Assert.Equal(0, first.Value);
        Assert.Same(second, fsm.GetData<Chips>("chips"));
        Assert.Equal(1, UnusedChips());
        // The typed getter casts the stored variable, so asking for the wrong type throws and does
        // not return null.
        Assert.Throws<InvalidCastException>(() => fsm.GetData<Seat>("chips"));

        Assert.True(fsm.RemoveData("chips"));
        Assert.Null(fsm.GetData("chips"));
        Assert.Equal(2, UnusedChips());
    }

    [Fact]
    public void Destroying_a_machine_releases_its_data()
    {
        IFsm<Table> fsm = _manager.CreateFsm(_owner, new Deal(_trace));
        var chips = ReferencePool.Acquire<Chips>();
        chips.Value = 5;
        fsm.SetData<Chips>("chips", chips);

        _manager.DestroyFsm(fsm);

        Assert.Equal(0, chips.Value);
        Assert.Equal(1, UnusedChips());
    }

    /// <summary>
    /// Single throws unless exactly one entry is for Chips, so a test must have acquired a Chips
    /// before it calls this.
    /// </summary>
    private static int UnusedChips() => ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(Chips)).UnusedReferenceCount;

    private static void Frame() => TolvaneEntry.Update(0.1f, 0.1f);

    public sealed class Table
    {
    }

    public sealed class Chips : Variable<int>
    {
    }

    /// <summary>
    /// Holds an int just as Chips does, so only the class differs when the typed getter is asked
    /// for the wrong one.
    /// </summary>
    public sealed class Seat : Variable<int>
    {
    }

    /// <summary>
    /// Records each hook under the runtime class name, which lets Deal and Play share all their
    /// code and still be told apart in the trace.
    /// </summary>
    public abstract class TracedState : FsmState<Table>
    {
        private readonly List<string> _trace;

        protected TracedState(List<string> trace) => _trace = trace;

        public Type? Next { get; set; }

        public float LastScaledTime { get; private set; }

        public float LastRealTime { get; private set; }

        /// <summary>
        /// ChangeState is called here from inside the state class; these two public wrappers let a
        /// test reach its Type form and its generic form.
        /// </summary>
        public void ChangeBy(IFsm<Table> fsm, Type stateType) => ChangeState(fsm, stateType);

        public void ChangeToPlay(IFsm<Table> fsm) => ChangeState<Play>(fsm);

        protected override void OnInit(IFsm<Table> fsm) => _trace.Add(GetType().Name + ".Init");

        protected override void OnEnter(IFsm<Table> fsm) => _trace.Add(GetType().Name + ".Enter");

        protected override void OnUpdate(IFsm<Table> fsm, float elapseSeconds, float realElapseSeconds)
        {
            LastScaledTime = elapseSeconds;
            LastRealTime = realElapseSeconds;
            if (Next != null)
            {
                // Next is copied and cleared before the change. If it stayed set, the state would
                // ask for the same change again on its next update, and a change to itself would
                // repeat every frame.
                Type next = Next;
                Next = null;
                ChangeState(fsm, next);
                return;
            }

            _trace.Add(GetType().Name + ".Update");
        }

        protected override void OnLeave(IFsm<Table> fsm, bool isShutdown) => _trace.Add($"{GetType().Name}.Leave({isShutdown})");

        protected override void OnDestroy(IFsm<Table> fsm) => _trace.Add(GetType().Name + ".Destroy");
    }

    public sealed class Deal(List<string> trace) : TracedState(trace)
    {
    }

    public sealed class Play(List<string> trace) : TracedState(trace)
    {
    }

    public sealed class Idle : FsmState<Table>
    {
    }

    /// <summary>
    /// A state for another owner type, so it is a valid state class that a Table machine must still
    /// refuse.
    /// </summary>
    public sealed class Other : FsmState<Uri>
    {
    }
}
