/*
 * Checks async code that resumes on the engine's main thread: frame and time delays, polled
 * conditions, worker hops, cancellation, delayed calls and logging of lost failures. Tests start a
 * task on the test thread, where it runs up to its first await, and then run frames whose pump
 * resumes the waiting code. FrameClock supplies the frame numbers and the time scale for the
 * assertions. Where real threads take part, RunUntil keeps running frames until a condition holds
 * or a real time limit passes, because the number of frames needed is not fixed.
 */
namespace Engine.Tests.tasks;

public sealed class FrameTaskTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_chain_of_a_thousand_awaits_finishes_within_one_frame()
    {
        int steps = 0;
        async Task Chain()
        {
            for (int i = 0; i < 1000; i++)
            {
                await Task.Yield();
                steps++;
            }
        }

        // The call runs only up to the first Yield. The rest is queued for the pump, so no step
        // has been counted before the frame.
        Task chain = Chain();
        Assert.Equal(0, steps);
        _host.RunFrame(0.016f);

        Assert.True(chain.IsCompletedSuccessfully);
        // Each Yield queues a new continuation while the pump is running, so the pump must also
        // take work added during its own run.
        Assert.Equal(1000, steps);
    }

    [Fact]
    public void Completions_set_during_the_pump_resume_their_awaiters_in_the_same_pump()
    {
        // With this option SetResult queues the awaiter instead of running it inline. Without it
        // the links could resume nested inside one another and would not exercise the pump.
        var sources = Enumerable.Range(0, 500).Select(_ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        int done = 0;
        async Task Link(int i)
        {
            await sources[i].Task;
            done++;
            if (i + 1 < sources.Length)
            {
                sources[i + 1].SetResult();
            }
        }

        for (int i = 0; i < sources.Length; i++)
        {
            Link(i).FireAndForget();
        }

        // All 500 links are parked by now. Completing the first starts a relay in which each link
        // completes the next, and the whole chain must end in one frame.
        sources[0].SetResult();
        _host.RunFrame(0.016f);

        Assert.Equal(500, done);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void A_frame_delay_waits_exactly_that_many_frames(int frames)
    {
        var starter = new SceneObject("starter").Add<DelayStarter>();
        // Set before any frame runs, because the component reads it in its first frame.
        starter.Frames = frames;
        _host.RunFrame(0.016f);
        Assert.Equal(1, starter.StartedIn);

        // Two frames more than needed, so a late resume shows up as a wrong frame number.
        _host.RunFrames(frames + 2, 0.016f);

        // The wait began in frame 1, so a delay of 3 must resume in frame 4.
        Assert.Equal(1 + frames, starter.ResumedIn);
    }

    [Fact]
    public void A_frame_delay_started_between_frames_counts_from_the_next_frame()
    {
        int resumedIn = -1;
        async Task Wait()
        {
            await FrameTask.Frames(2);
            resumedIn = FrameClock.FrameCount;
        }

        _host.RunFrame(0.016f);
        Task wait = Wait();
        _host.RunFrames(4, 0.016f);

        Assert.True(wait.IsCompletedSuccessfully);
        // The wait began after frame 1 had ended. Frame 2 is the first to count and frame 3 the
        // second, where it resumes.
        Assert.Equal(3, resumedIn);
    }

    [Fact]
    public void A_next_frame_wait_from_inside_the_pump_goes_to_the_next_frame()
    {
        var frames = new List<int>();
        async Task Steps()
        {
            // Moves the rest of the method into the pump of frame 1, so the NextFrame calls below
            // are made from inside a pump and must not finish in that same one.
            await Task.Yield();
            frames.Add(FrameClock.FrameCount);
            await FrameTask.NextFrame();
            frames.Add(FrameClock.FrameCount);
            await FrameTask.NextFrame();
            frames.Add(FrameClock.FrameCount);
        }

        Steps().FireAndForget();
        _host.RunFrames(5, 0.016f);

        Assert.Equal([1, 2, 3], frames);
    }

    [Fact]
    public void Scaled_delays_stop_with_the_time_scale_and_real_delays_do_not()
    {
        FrameClock.Scale = 0;
        Task scaled = FrameTask.Seconds(0.5f);
        Task real = FrameTask.RealSeconds(0.5f);

        // Four steps of 0.125 make 0.5 s of real time, while scaled time stays at zero.
        _host.RunFrames(4, 0.125f);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);

        // At scale 2 a step of 0.125 adds 0.25 s of scaled time, so the 0.5 s delay needs two
        // frames.
        FrameClock.Scale = 2;
        _host.RunFrame(0.125f);
        Assert.False(scaled.IsCompleted);
        _host.RunFrame(0.125f);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_time_delay_ends_in_the_frame_that_reaches_it()
    {
        Task delay = FrameTask.RealSeconds(1f);
        int frames = _host.RunUntil(() => delay.IsCompleted, TimeSpan.FromSeconds(10), 0.25f);

        // Four steps of 0.25 make exactly 1 s. The binary fractions add up without rounding, so
        // the frame count is exact.
        Assert.Equal(4, frames);
    }

    [Fact]
    public void A_condition_is_polled_once_per_frame_and_a_failing_condition_fails_the_task()
    {
        int polls = 0;
        bool ready = false;
        Task until = FrameTask.Until(() =>
        {
            polls++;
            return ready;
        });
        // Shares the counter with the first condition and throws once it has passed 2, in the
        // middle of the run; the other wait must carry on regardless.
        Task broken = FrameTask.Until(() => polls > 2 ? throw new FormatException("bad condition") : false);

        _host.RunFrames(3, 0.016f);
        Assert.False(until.IsCompleted);
        ready = true;
        _host.RunFrame(0.016f);

        Assert.True(until.IsCompletedSuccessfully);
        // Four frames account for four polls; the fifth is the check made when Until was called.
        Assert.Equal(5, polls);
        // Task.Exception wraps the failure in an AggregateException, so the real one is its inner
        // exception.
        Assert.IsType<FormatException>(broken.Exception!.InnerException);
    }

    [Fact]
    public void Work_on_a_worker_resumes_on_the_main_thread_and_failures_reach_the_awaiter()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int workerThread = 0;
        int resumedOn = 0;
        Exception? caught = null;
        async Task Run()
        {
            int value = await FrameTask.RunOnWorker(() =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                return 41;
            });
            resumedOn = Environment.CurrentManagedThreadId;
            Assert.Equal(41, value);
            try
            {
                await FrameTask.RunOnWorker(() => throw new InvalidDataException("worker failed"));
            }
            catch (InvalidDataException e)
            {
                caught = e;
                // The catch block must be back on the main thread too, not only the path after a
                // successful await.
                Assert.True(MainThread.IsCurrent);
            }
        }

        Task run = Run();
        _host.RunUntil(() => run.IsCompleted, TimeSpan.FromSeconds(30));

        // A failed assertion inside Run ends up in the task, so its text is passed on as the
        // message here.
        Assert.True(run.IsCompletedSuccessfully, run.Exception?.ToString());
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal("worker failed", caught!.Message);
    }

    [Fact]
    public void WhenAll_over_frame_waits_resumes_on_the_main_thread_after_the_last()
    {
        int resumedIn = 0;
        async Task All()
        {
            await Task.WhenAll(FrameTask.Frames(2), FrameTask.Frames(5), FrameTask.RunOnWorker(() => 1));
            resumedIn = FrameClock.FrameCount;
            Assert.True(MainThread.IsCurrent);
        }

        Task all = All();
        _host.RunUntil(() => all.IsCompleted, TimeSpan.FromSeconds(30));

        Assert.True(all.IsCompletedSuccessfully, all.Exception?.ToString());
        // Five is the longest frame wait, but the worker may finish later, so only a lower bound
        // can be checked.
        Assert.True(resumedIn >= 5);
    }

    [Fact]
    public void Switching_to_a_worker_and_back_lands_on_the_main_thread()
    {
        bool onWorker = false;
        bool backOnMain = false;
        async Task Hop()
        {
            await FrameTask.ToWorker();
            // Recorded in locals and asserted after the task ends, back on the test thread.
            onWorker = !MainThread.IsCurrent;
            await FrameTask.ToMainThread();
            backOnMain = MainThread.IsCurrent;
        }

        Task hop = Hop();
        _host.RunUntil(() => hop.IsCompleted, TimeSpan.FromSeconds(30));

        Assert.True(onWorker);
        Assert.True(backOnMain);
    }

    [Fact]
    public void An_unawaited_failure_is_logged_as_an_exception_line_and_cancellation_is_not()
    {
        async Task Fail()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("lost step");
        }

        Fail().FireAndForget();
        // An already cancelled task; it must add no line, or the exact list below would not match.
        Task.FromCanceled(new CancellationToken(true)).FireAndForget();
        Task.Run(() => throw new TimeoutException("worker step")).FireAndForget();
        // The worker's failure arrives at an unknown moment, so frames run until two exception
        // lines are there.
        _host.RunUntil(() => _log.OfKind(LogKind.Exception).Count() >= 2, TimeSpan.FromSeconds(30));

        // Sorted because the order in which the two failures arrive is not fixed.
        var lines = _log.OfKind(LogKind.Exception).Select(l => l.Message).OrderBy(m => m).ToArray();
        Assert.Equal(["System.InvalidOperationException: lost step", "System.TimeoutException: worker step"], lines);
        Assert.Contains(nameof(An_unawaited_failure_is_logged_as_an_exception_line_and_cancellation_is_not),
            _log.OfKind(LogKind.Exception).First(l => l.Message.Contains("lost step")).Stack);
    }

    [Fact]
    public void An_async_void_failure_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var counter = new SceneObject("counter").Add<Counter>();
        // An async void method returns no task, so its exception can reach the log only through
        // the synchronization context it started on.
        new SceneObject("exploder").Add<AsyncVoidExploder>();

        _host.RunFrames(2, 0.016f);

        Assert.Equal("System.ArgumentException: async void", Assert.Single(_log.OfKind(LogKind.Exception)).Message);
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void A_cancelled_wait_ends_as_cancelled_in_the_next_pump()
    {
        using var cancel = new CancellationTokenSource();
        Task wait = FrameTask.Frames(100, cancel.Token);

        cancel.Cancel();
        // One frame is enough to end a wait that asked for a hundred.
        _host.RunFrame(0.016f);

        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void Disposing_the_host_cancels_the_waits_that_are_left()
    {
        Task wait = FrameTask.NextFrame();

        // The class's own Dispose runs again after the test, so the host has to accept being
        // disposed twice.
        _host.Dispose();

        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_real_time_even_with_time_stopped_and_can_be_cancelled()
    {
        FrameClock.Scale = 0;
        int reshown = 0;
        DelayedCall call = DelayedCall.After(1f, () => reshown++);
        // Adds 100 where the other call adds 1, so a cancelled call that still ran would be plain
        // in the total.
        DelayedCall cancelled = DelayedCall.After(1f, () => reshown += 100);
        cancelled.Cancel();

        // Three steps of 0.3 make 0.9 s, just short of the 1 s delay. The fourth passes it at 1.2
        // s, and the last two would reveal a second run.
        _host.RunFrames(3, 0.3f);
        Assert.Equal(0, reshown);
        Assert.True(call.IsPending);
        _host.RunFrames(3, 0.3f);

        Assert.Equal(1, reshown);
        Assert.False(call.IsPending);
        // The cancelled call must leave no wait behind, and neither must the finished one.
        Assert.Equal(0, _host.Context.PendingWaitCount);
    }

    [Fact]
    public void Posts_from_other_threads_run_on_the_main_thread_and_RunUntil_waits_for_them()
    {
        int ranOn = 0;
        var posted = new ManualResetEventSlim();
        MainThreadContext context = _host.Context;
        var worker = new Thread(() =>
        {
            context.Post(() => ranOn = Environment.CurrentManagedThreadId);
            posted.Set();
        });

        worker.Start();
        // Managed thread ids are positive, so any value other than zero means that the posted
        // action has run.
        _host.RunUntil(() => ranOn != 0, TimeSpan.FromSeconds(30));

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        worker.Join();
    }

    [Fact]
    public void RunUntil_fails_with_a_clear_message_when_the_condition_never_holds()
    {
        var error = Assert.Throws<TimeoutException>(() => _host.RunUntil(() => false, TimeSpan.FromMilliseconds(50)));

        // The limit of 50 ms is reported in seconds, hence 0.05 in the message.
        Assert.Contains("did not hold within 0.05 s", error.Message);
    }

    [Fact]
    public void A_pump_stops_after_its_limit_and_the_rest_runs_in_later_frames()
    {
        _host.Context.MaxContinuationsPerPump = 10;
        int steps = 0;
        async Task Spin()
        {
            while (steps < 25)
            {
                await Task.Yield();
                steps++;
            }
        }

        Spin().FireAndForget();
        _host.RunFrame(0.016f);
        // Each step costs one continuation, so the limit of 10 splits the 25 steps into 10, 10 and
        // 5 over three frames.
        Assert.Equal(10, steps);
        _host.RunFrames(2, 0.016f);
        Assert.Equal(25, steps);
    }

    private sealed class DelayStarter : ObjectComponent
    {
        public int Frames { get; set; }

        public int StartedIn { get; private set; }

        public int ResumedIn { get; private set; }

        protected override void OnFirstFrame()
        {
            // Noted before the wait starts, so the test can measure the delay from this frame.
            StartedIn = FrameClock.FrameCount;
            Wait().FireAndForget();
        }

        private async Task Wait()
        {
            await FrameTask.Frames(Frames);
            ResumedIn = FrameClock.FrameCount;
        }
    }

    private sealed class AsyncVoidExploder : ObjectComponent
    {
        protected override void OnFirstFrame() => Explode();

        private static async void Explode()
        {
            // Lets OnFirstFrame return before the throw, so a guard around the callback cannot
            // catch the exception.
            await Task.Yield();
            throw new ArgumentException("async void");
        }
    }

    /// <summary>
    /// A bystander whose count shows that frames kept running after the other component failed.
    /// </summary>
    private sealed class Counter : ObjectComponent
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}
