/*
 * Checks the life cycle of EngineHost: creation, frames, callbacks, logging and disposal. Only one
 * host may run at a time and the static facades work through it, so each test creates its own host
 * and disposes it before it ends. Small probe components record the callbacks they get, and the
 * test compares those records after running frames with chosen durations. The log recorder is
 * built before any host and outlives it, so it also catches lines from worker threads.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.host;

public sealed class EngineHostTests : IDisposable
{
    private readonly LogRecorder _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void The_facades_need_a_running_host_and_stop_working_when_it_is_disposed()
    {
        // No host exists yet; the message must name EngineHost to tell the caller what is missing.
        var error = Assert.Throws<InvalidOperationException>(() => Display.Width);
        Assert.Contains("EngineHost", error.Message);

        using (var host = EngineHost.CreateHeadless())
        {
            Assert.Same(host, EngineHost.Current);
            // The width a headless host reports when no backend is passed in.
            Assert.Equal(1334, Display.Width);
        }

        Assert.Null(EngineHost.Current);
        Assert.Throws<InvalidOperationException>(() => StoredPreferences.HasKey("x"));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("late"));
    }

    [Fact]
    public void Only_one_host_runs_at_a_time()
    {
        using var host = EngineHost.CreateHeadless();

        // The refused second creation must also leave the first host in place as the current one.
        Assert.Throws<InvalidOperationException>(() => EngineHost.CreateHeadless());
        Assert.Same(host, EngineHost.Current);
    }

    [Fact]
    public void Disposing_runs_the_destroy_callbacks_and_removes_the_temporary_folders()
    {
        var host = EngineHost.CreateHeadless();
        // Read while the host is alive, since the path is needed after disposal to check that the
        // folder is gone.
        string data = host.App.PersistentDataFolder;
        var probe = new SceneObject("kept").Add<DestroyProbe>();
        // An object kept across scene loads must still be destroyed along with the host.
        probe.Owner.KeepAcrossLoads();

        host.Dispose();
        // A second Dispose must do nothing: the destroy count below stays at 1.
        host.Dispose();

        Assert.Equal(1, probe.Destroyed);
        Assert.False(Directory.Exists(data));
        Assert.Throws<ObjectDisposedException>(() => host.RunFrame(0.016f));
    }

    [Fact]
    public void Frame_time_is_the_given_time_times_the_scale_and_real_time_is_the_sum_of_frames()
    {
        using var host = EngineHost.CreateHeadless();
        var samples = new List<(float Scaled, float Real, int Frame)>();
        new SceneObject("clock").Add<ClockProbe>().Samples = samples;

        host.RunFrame(0.5f);
        // A scale set between frames applies from the next frame on; zero stops scaled time but
        // not real time.
        FrameClock.Scale = 0;
        host.RunFrame(0.25f);
        FrameClock.Scale = 2;
        host.RunFrame(0.125f);

        // Scaled time is 0.5 × 1, 0.25 × 0 and 0.125 × 2. The sums are 0.75 scaled and 0.875 real.
        // These durations are exact in binary, so the samples can be compared without a tolerance.
        Assert.Equal(new[] { (0.5f, 0.5f, 1), (0f, 0.25f, 2), (0.25f, 0.125f, 3) }, samples);
        Assert.Equal(0.875, FrameClock.RealTimeSinceStart, 6);
        Assert.Equal(0.75, FrameClock.TimeSinceStart, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameClock.Scale = -1);
        // NaN needs its own case because every ordered comparison with it is false, so a bare
        // check for less than zero would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunFrame(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunFrame(-0.1f));
    }

    [Fact]
    public void Focus_and_pause_callbacks_come_only_when_they_change()
    {
        using var host = EngineHost.CreateHeadless();
        var probe = new SceneObject("app").Add<AppEventProbe>();

        // The first frame reports nothing, as the host starts focused and not paused. The three
        // frames without focus then give a single event.
        host.RunFrame(0.016f);
        host.Headless.SetFocus(false);
        host.RunFrames(3, 0.016f);
        // Pause is set before focus, yet the expected list has focus first: within one frame the
        // order of callbacks is fixed and does not follow the order of the calls.
        host.Headless.SetPaused(true);
        host.Headless.SetFocus(true);
        host.RunFrame(0.016f);
        host.Headless.SetPaused(false);
        host.RunFrame(0.016f);

        Assert.Equal(["focus:False", "focus:True", "pause:True", "pause:False"], probe.Events);
        Assert.False(App.IsPaused);
        Assert.True(App.HasFocus);
    }

    [Fact]
    public void The_host_refuses_frames_from_other_threads_and_from_inside_a_frame()
    {
        using var host = EngineHost.CreateHeadless();
        Exception? fromWorker = null;
        // The exception is caught on the worker because an unhandled one there would end the test
        // process. Join makes sure it has been stored before it is checked.
        var worker = new Thread(() =>
        {
            try
            {
                host.RunFrame(0.016f);
            }
            catch (Exception e)
            {
                fromWorker = e;
            }
        });
        worker.Start();
        worker.Join();
        new SceneObject("nested").Add<NestedFrame>();

        // This outer frame must not throw: the exception from the nested call is caught and
        // logged, once.
        host.RunFrame(0.016f);

        Assert.IsType<InvalidOperationException>(fromWorker);
        Assert.Contains("RunFrame was called from inside a frame", Assert.Single(_log.OfKind(LogKind.Exception)).Message);
    }

    [Fact]
    public void Lines_from_callbacks_reach_the_main_thread_event()
    {
        using var host = EngineHost.CreateHeadless();
        var mainLines = new List<string>();
        void OnMain(string message, string stack, LogKind kind) => mainLines.Add(message);
        // The event is static, so the handler has to be removed in the finally block or it would
        // go on receiving lines from later tests.
        EngineLog.MessageReceived += OnMain;
        try
        {
            new SceneObject("speaker").Add<Speaker>();
            // Waits for the worker's line in either place. Watching mainLines too means a wrongly
            // delivered line ends the wait at once and fails the last assertion.
            host.RunUntil(() => mainLines.Contains("from worker") || _log.Lines.Any(l => l.Message == "from worker"), TimeSpan.FromSeconds(30));
        }
        finally
        {
            EngineLog.MessageReceived -= OnMain;
        }

        Assert.Contains("from frame", mainLines);
        Assert.DoesNotContain("from worker", mainLines);
    }

    [Fact]
    public void A_failed_task_nobody_observed_is_logged_on_the_main_thread()
    {
        using var host = EngineHost.CreateHeadless();
        var mainLines = new List<string>();
        void OnMain(string message, string stack, LogKind kind) => mainLines.Add(message);
        EngineLog.MessageReceived += OnMain;
        try
        {
            LeaveFaultedTask();
            host.RunUntil(() =>
            {
                // An unobserved task failure is reported only when the task is finalised, so each
                // round forces a collection and waits for the finalisers before looking for the
                // line.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return mainLines.Contains("System.DivideByZeroException: nobody watched");
            }, TimeSpan.FromSeconds(30));
        }
        finally
        {
            EngineLog.MessageReceived -= OnMain;
        }
    }

    /// <summary>
    /// Kept out of line so that no local or register of the calling test still refers to the task
    /// and keeps it from being collected. The continuation ignores its argument, which leaves the
    /// exception unobserved.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeaveFaultedTask() => _ = Task.Run(() => throw new DivideByZeroException("nobody watched")).ContinueWith(_ => { });

    private sealed class DestroyProbe : ObjectComponent
    {
        public int Destroyed { get; private set; }

        protected override void OnDestroyed() => Destroyed++;
    }

    private sealed class ClockProbe : ObjectComponent
    {
        public List<(float, float, int)> Samples { get; set; } = new();

        protected override void OnFrame() => Samples.Add((FrameClock.Elapsed, FrameClock.RealElapsed, FrameClock.FrameCount));
    }

    private sealed class AppEventProbe : ObjectComponent
    {
        public List<string> Events { get; } = new();

        protected override void OnFocusChanged(bool hasFocus) => Events.Add("focus:" + hasFocus);

        protected override void OnPauseChanged(bool paused) => Events.Add("pause:" + paused);
    }

    private sealed class NestedFrame : ObjectComponent
    {
        /// <summary>
        /// Calls back into the host while it is still running the frame that invoked this method.
        /// </summary>
        protected override void OnFrame() => Owner.Host.RunFrame(0.016f);
    }

    private sealed class Speaker : ObjectComponent
    {
        protected override void OnFirstFrame()
        {
            EngineLog.Info("from frame");
            // Logs from a pool thread, while the line before it comes from the thread that runs
            // the frame.
            Task.Run(() => EngineLog.Info("from worker")).FireAndForget();
        }
    }
}
