/*
 * Checks how the game's module holder sets itself up and how its update order affects message
 * delivery. One test loads a second copy of the shell and watches the registry fill on first use.
 * The other posts messages from before and after the timer module in a frame and records the frame
 * in which they arrive.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using GameBase;
using OrvelGame;
using Tolvane;
using Tolvane.Fsm;

namespace Shell.Tests.Framework;

public sealed class GameEntryTests : GameEntryTest
{
    private const uint Probe = 900_001;

    [Fact]
    public void The_first_use_registers_the_seven_modules_in_update_order()
    {
        // The holder's static set-up runs once per process; a fresh copy of the shell in a load context of its own
        // shows it from the start.
        var context = new AssemblyLoadContext("first-use", isCollectible: true);
        try
        {
            Assembly shell = context.LoadFromAssemblyPath(typeof(GameEntry).Assembly.Location);
            Type holder = shell.GetType("OrvelGame.GameEntry", throwOnError: true)!;
            Type registry = shell.GetType("Tolvane.TolvaneEntry", throwOnError: true)!;
            // The copy's types are not the types this project compiled against, so the list is
            // read through the non-generic IList and the modules are compared by class name below.
            var modules = (IList)registry.GetField("s_TolvaneModules", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
            Assert.Empty(modules);

            // Reading any one property runs the holder's static set-up, which registers all seven
            // modules.
            object timer = holder.GetProperty("Timer")!.GetValue(null)!;

            Assert.Equal(
                ["NetworkManager", "FsmManager", "DownloadManager", "TimerManager", "WebRequestManager", "DebuggerManager", "ObjectPoolManager"],
                modules.Cast<object>().Select(m => m.GetType().Name));
            Assert.Same(timer, holder.GetProperty("Timer")!.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void A_message_posted_from_a_state_machine_arrives_in_the_same_frame_and_one_posted_after_the_timer_in_the_next()
    {
        var arrivals = new List<(string From, int Frame)>();
        int frame = 0;
        Listen(Probe, payload => arrivals.Add(((string)payload!, frame)));
        GameEntry.Fsm.CreateFsm(this, new PostingState()).Start<PostingState>();
        // Must come after the first use of GameEntry above; otherwise this module would register
        // ahead of the holder's and update before the timer.
        var late = new PostingModule();

        frame = 1;
        Update();
        Assert.Equal([("state machine", 1)], arrivals);

        frame = 2;
        Update();
        // The late message was queued in frame 1 after the drain, so in frame 2 it comes out ahead
        // of the one the state machine posts in that frame.
        Assert.Equal([("state machine", 1), ("after the timer", 2), ("state machine", 2)], arrivals);
        GC.KeepAlive(late);
    }

    private sealed class PostingState : FsmState<GameEntryTests>
    {
        protected override void OnUpdate(IFsm<GameEntryTests> fsm, float elapseSeconds, float realElapseSeconds) =>
            GameDispatcher.Instance.DispatchNextFrame(Probe, "state machine");
    }

    // Registered after the holder's modules, so it updates after the timer module has drained the queues.
    private sealed class PostingModule : TolvaneModule
    {
        public PostingModule() => TolvaneEntry.RegisterModule(this);

        public override void Update(float elapseSeconds, float realElapseSeconds) =>
            GameDispatcher.Instance.DispatchNextFrame(Probe, "after the timer");

        public override void Shutdown()
        {
        }
    }
}
