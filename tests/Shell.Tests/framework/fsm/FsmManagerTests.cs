/*
 * Checks FsmManager, which holds state machines under the pair of owner type and name and is
 * updated through TolvaneEntry. Small state classes count their hooks or act on the manager from
 * inside them, so tests can create and destroy machines in the middle of an update, a leave or a
 * shutdown. Such a state needs its Manager property set before the hook that uses it runs.
 * Machines are told apart by two empty owner classes, Hall and Room.
 */
using Tolvane;
using Tolvane.Fsm;

namespace Shell.Tests.Framework;

public sealed class FsmManagerTests : FrameworkTest
{
    private readonly FsmManager _manager;

    /// <summary>
    /// Construction also registers the manager as a module, which is why TolvaneEntry.Update
    /// reaches it without another step.
    /// </summary>
    public FsmManagerTests() => _manager = new FsmManager();

    [Fact]
    public void Machines_are_keyed_by_owner_type_and_name()
    {
        IFsm<Hall> unnamed = _manager.CreateFsm(new Hall(), new Waiting());
        IFsm<Hall> named = _manager.CreateFsm("vip", new Hall(), new Waiting());

        Assert.Equal(2, _manager.Count);
        Assert.Same(unnamed, _manager.GetFsm<Hall>());
        Assert.Same(unnamed, _manager.GetFsm(typeof(Hall)));
        Assert.Same(named, _manager.GetFsm<Hall>("vip"));
        Assert.Same(named, _manager.GetFsm(typeof(Hall), "vip"));
        Assert.True(_manager.HasFsm(typeof(Hall), "vip"));
        Assert.False(_manager.HasFsm<Hall>("other"));
        Assert.Null(_manager.GetFsm(typeof(Room)));
        Assert.Equal(2, _manager.GetAllFsms().Length);
        // The list starts with a stale null entry: a final count of 2 shows that it is cleared
        // before filling, since appending would give 3.
        var results = new List<FsmBase> { null! };
        _manager.GetAllFsms(results);
        Assert.Equal(2, results.Count);
    }

    /// <summary>
    /// The same machine is named in four ways: by generic owner type, by Type object, by typed
    /// interface and by base class. The last two look it up first, so "vip" must exist when they
    /// run.
    /// </summary>
    public static TheoryData<Func<FsmManager, bool>> DestroyForms => new()
    {
        m => m.DestroyFsm<Hall>("vip"),
        m => m.DestroyFsm(typeof(Hall), "vip"),
        m => m.DestroyFsm(m.GetFsm<Hall>("vip")!),
        m => m.DestroyFsm(m.GetFsm(typeof(Hall), "vip")!),
    };

    [Theory]
    [MemberData(nameof(DestroyForms))]
    public void Every_destroy_form_finds_the_machine_by_its_key(Func<FsmManager, bool> destroy)
    {
        _manager.CreateFsm("vip", new Hall(), new Waiting());
        // A second machine with the same owner type but no name must survive, so a destroy that
        // ignored the name would fail here.
        _manager.CreateFsm(new Hall(), new Waiting());

        Assert.True(destroy(_manager));

        Assert.False(_manager.HasFsm<Hall>("vip"));
        Assert.True(_manager.HasFsm<Hall>());
        // Destroying a missing machine answers false and does not throw.
        Assert.False(_manager.DestroyFsm<Hall>("vip"));
    }

    [Fact]
    public void The_unnamed_destroy_forms_take_the_empty_name()
    {
        _manager.CreateFsm(new Hall(), new Waiting());
        _manager.CreateFsm(new Room(), new Seated());

        Assert.True(_manager.DestroyFsm<Hall>());
        Assert.True(_manager.DestroyFsm(typeof(Room)));
        Assert.Equal(0, _manager.Count);
    }

    /// <summary>
    /// The key in a message is the owner's full type name, followed by a dot and the name only when
    /// there is one: a duplicate unnamed machine reports "...Hall", a duplicate "vip" reports
    /// "...Hall.vip". The casts on null choose which overload is tested.
    /// </summary>
    public static TheoryData<Action<FsmManager>, string> MisuseCases => new()
    {
        { m => { m.CreateFsm(new Hall(), new Waiting()); m.CreateFsm(new Hall(), new Waiting()); }, $"Already exist FSM '{typeof(Hall).FullName}'." },
        { m => { m.CreateFsm("vip", new Hall(), new Waiting()); m.CreateFsm("vip", new Hall(), new Waiting()); }, $"Already exist FSM '{typeof(Hall).FullName}.vip'." },
        { m => m.CreateFsm("vip", new Hall(), new Waiting(), new Waiting()), $"FSM '{typeof(Hall).FullName}.vip' state '{typeof(Waiting).FullName}' is already exist." },
        { m => m.CreateFsm<Hall>(null!, new Waiting()), "FSM owner is invalid." },
        { m => m.CreateFsm(new Hall()), "FSM states is invalid." },
        { m => m.CreateFsm(new Hall(), new List<FsmState<Hall>>()), "FSM states is invalid." },
        { m => m.CreateFsm(new Hall(), new Waiting(), null!), "FSM states is invalid." },
        { m => m.HasFsm(null!), "Owner type is invalid." },
        { m => m.GetFsm(null!, "x"), "Owner type is invalid." },
        { m => m.DestroyFsm((Type)null!), "Owner type is invalid." },
        { m => m.DestroyFsm((FsmBase)null!), "FSM is invalid." },
        { m => m.DestroyFsm<Hall>((IFsm<Hall>)null!), "FSM is invalid." },
        { m => m.GetAllFsms(null!), "Results is invalid." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(Action<FsmManager> misuse, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(() => misuse(_manager)).Message);
    }

    [Fact]
    public void A_failed_creation_registers_nothing()
    {
        var initialised = new Waiting();

        // The second Waiting is refused as a duplicate state class after the first has been
        // initialised, so Inits is 1 while the manager still holds no machine.
        Assert.Throws<TolvaneException>(() => _manager.CreateFsm(new Hall(), initialised, new Waiting()));

        Assert.Equal(1, initialised.Inits);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void A_machine_destroyed_by_another_machines_state_is_not_updated_later_in_that_frame()
    {
        var killer = new Killer(m => m.DestroyFsm<Room>());
        _manager.CreateFsm(new Hall(), killer).Start<Killer>();
        var victim = new Seated();
        _manager.CreateFsm(new Room(), victim).Start<Seated>();
        // Killer uses the manager only in OnUpdate, so setting it after Start is early enough.
        killer.Manager = _manager;

        TolvaneEntry.Update(0.1f, 0.1f);

        // The victim was created after the killer and its turn had not come, so the running pass
        // must notice that it is gone.
        Assert.Equal(0, victim.Updates);
        Assert.Equal(1, _manager.Count);
    }

    [Fact]
    public void A_state_may_create_a_machine_during_the_update_and_it_runs_from_the_next_frame()
    {
        var spawned = new Seated();
        var spawner = new Killer(m =>
        {
            // The action runs in each frame; without this test the second update would create the
            // Room machine again and throw for the duplicate key.
            if (!m.HasFsm<Room>())
            {
                m.CreateFsm(new Room(), spawned).Start<Seated>();
            }
        });
        spawner.Manager = _manager;
        _manager.CreateFsm(new Hall(), spawner).Start<Killer>();

        TolvaneEntry.Update(0.1f, 0.1f);
        Assert.Equal(0, spawned.Updates);
        TolvaneEntry.Update(0.1f, 0.1f);

        Assert.Equal(1, spawned.Updates);
    }

    [Fact]
    public void A_machine_created_on_a_recycled_object_during_the_update_runs_from_the_next_frame()
    {
        var fresh = new Seated();
        IFsm<Room>? created = null;
        var replacer = new Killer(m =>
        {
            // DestroyFsm answers true only in the first frame, while "old" exists, so the
            // replacement is made once.
            if (m.DestroyFsm<Room>("old"))
            {
                created = m.CreateFsm("new", new Room(), fresh);
                created.Start<Seated>();
            }
        });
        replacer.Manager = _manager;
        _manager.CreateFsm(new Hall(), replacer).Start<Killer>();
        IFsm<Room> doomed = _manager.CreateFsm("old", new Room(), new Seated());
        doomed.Start<Seated>();

        TolvaneEntry.Update(0.1f, 0.1f);
        // The new machine reuses the object of the destroyed one, which was still waiting for its
        // turn in this pass. Recognising machines by reference alone would therefore update the
        // new one a frame too early.
        Assert.Same(doomed, created);
        Assert.Equal(0, fresh.Updates);
        TolvaneEntry.Update(0.1f, 0.1f);

        Assert.Equal(1, fresh.Updates);
    }

    [Fact]
    public void A_leave_hook_that_destroys_its_own_machine_again_finds_nothing()
    {
        var stubborn = new SelfDestroying();
        IFsm<Hall> fsm = _manager.CreateFsm(new Hall(), stubborn);
        stubborn.Manager = _manager;
        fsm.Start<SelfDestroying>();

        Assert.True(_manager.DestroyFsm<Hall>());

        // The leave hook runs inside the outer destroy, when the machine can no longer be found by
        // its key. The inner call therefore answers false once and does not recurse.
        Assert.Equal([false], stubborn.InnerResults);
        Assert.True(fsm.IsDestroyed);
    }

    [Fact]
    public void Module_shutdown_destroys_every_machine_even_when_a_hook_destroys_another()
    {
        var first = new SelfDestroying();
        var second = new Seated();
        _manager.CreateFsm(new Hall(), first).Start<SelfDestroying>();
        // This machine is never started, yet its state must still get OnDestroy.
        IFsm<Room> room = _manager.CreateFsm(new Room(), second);
        first.Manager = _manager;
        first.AlsoDestroyRoom = true;

        _manager.Shutdown();

        Assert.Equal(0, _manager.Count);
        Assert.True(room.IsDestroyed);
        // The Room machine is destroyed by the first machine's leave hook while shutdown is under
        // way; a count of 1 means it was neither skipped nor destroyed twice.
        Assert.Equal(1, second.Destroys);
    }

    public sealed class Hall
    {
    }

    public sealed class Room
    {
    }

    public sealed class Waiting : FsmState<Hall>
    {
        public int Inits { get; private set; }

        protected override void OnInit(IFsm<Hall> fsm) => Inits++;
    }

    public sealed class Seated : FsmState<Room>
    {
        public int Updates { get; private set; }

        public int Destroys { get; private set; }

        protected override void OnUpdate(IFsm<Room> fsm, float elapseSeconds, float realElapseSeconds) => Updates++;

        protected override void OnDestroy(IFsm<Room> fsm) => Destroys++;
    }

    /// <summary>
    /// Runs the test's action on the manager in each update; the same class serves to destroy,
    /// create or replace machines.
    /// </summary>
    public sealed class Killer(Action<FsmManager> act) : FsmState<Hall>
    {
        public FsmManager? Manager { get; set; }

        protected override void OnUpdate(IFsm<Hall> fsm, float elapseSeconds, float realElapseSeconds) => act(Manager!);
    }

    public sealed class SelfDestroying : FsmState<Hall>
    {
        public FsmManager? Manager { get; set; }

        public bool AlsoDestroyRoom { get; set; }

        public List<bool> InnerResults { get; } = new();

        protected override void OnLeave(IFsm<Hall> fsm, bool isShutdown)
        {
            // Keeps the answer of each nested destroy, so the list also tells how many times the
            // hook ran.
            InnerResults.Add(Manager!.DestroyFsm<Hall>());
            if (AlsoDestroyRoom)
            {
                Manager.DestroyFsm<Room>();
            }
        }
    }
}
