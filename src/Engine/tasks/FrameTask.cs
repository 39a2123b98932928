using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Awaitable waits driven by the frame loop, for code running on the main thread. Awaiting them (or any task) from
/// the main thread resumes on the main thread, in the task pump of a frame. Combine them with the standard
/// <see cref="Task.WhenAll(Task[])"/> and <see cref="Task.WhenAny(Task[])"/>.
/// </summary>
public static class FrameTask
{
    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => Frames(1, cancellation);

    /// <summary>
    /// Completes exactly <paramref name="count"/> frames later: started during (or just after) frame F, it completes in
    /// the task pump of frame F + count. A count of 0 or less is already complete.
    /// </summary>
    public static Task Frames(int count, CancellationToken cancellation = default)
    {
        if (count <= 0)
        {
            return Task.CompletedTask;
        }

        EngineHost host = EngineHost.Running;
        return Add(host, new FrameCountWait(host.Time.FrameCount + count, cancellation));
    }

    /// <summary>Completes once <paramref name="seconds"/> of scaled time have passed (never while the time scale is 0).</summary>
    public static Task Seconds(float seconds, CancellationToken cancellation = default) => Delay(seconds, realTime: false, cancellation);

    /// <summary>Completes once <paramref name="seconds"/> of real (unscaled) frame time have passed.</summary>
    public static Task RealSeconds(float seconds, CancellationToken cancellation = default) => Delay(seconds, realTime: true, cancellation);

    /// <summary>
    /// Completes once the condition holds: tested now, then once per frame in the task pump. A condition that throws
    /// fails the task with that exception.
    /// </summary>
    public static Task Until(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        try
        {
            if (condition())
            {
                return Task.CompletedTask;
            }
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }

        return Add(EngineHost.Running, new ConditionWait(condition, cancellation));
    }

    /// <summary>Runs work on the thread pool and completes on the main thread with its result (or its failure).</summary>
    public static async Task<T> RunOnWorker<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        MainThreadContext context = EngineHost.Running.Context;
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        try
        {
            result = await Task.Run(work).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }

        await new MainThreadAwaitable(context);
        failure?.Throw();
        return result;
    }

    /// <summary>Runs work on the thread pool and completes on the main thread when it is done (or failed).</summary>
    public static Task RunOnWorker(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunOnWorker<bool>(() =>
        {
            work();
            return true;
        });
    }

    /// <summary>Continues on the main thread: at once when already there, else in the next task pump.</summary>
    public static MainThreadAwaitable ToMainThread() => new(EngineHost.Running.Context);

    /// <summary>Continues on a thread-pool thread.</summary>
    public static WorkerAwaitable ToWorker() => default;

    /// <summary>
    /// Lets a task run on without awaiting it; if it fails, the failure is written to the engine log as an exception
    /// line (on the main thread when a host runs). Cancellation is not a failure and is not logged.
    /// </summary>
    public static void FireAndForget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            ReportFailure(task);
            return;
        }

        task.ContinueWith(static t => ReportFailure(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Lets a value task run on without awaiting it; failures are logged as for <see cref="FireAndForget(Task)"/>.</summary>
    public static void FireAndForget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.AsTask().FireAndForget();
    }

    /// <summary>Writes the failure of a task to the engine log, from the main thread when a host runs.</summary>
    internal static void ReportFailure(Task task)
    {
        if (!task.IsFaulted || task.Exception is not { } aggregate)
        {
            return;
        }

        Exception failure = aggregate.InnerExceptions.Count == 1 ? aggregate.InnerExceptions[0] : aggregate;
        if (!MainThread.IsCurrent && EngineHost.Current is { } host)
        {
            host.Context.Post(static state => EngineLog.Exception((Exception)state!), failure);
            return;
        }

        EngineLog.Exception(failure);
    }

    private static Task Delay(float seconds, bool realTime, CancellationToken cancellation)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The delay must be a finite number of seconds, 0 or more.");
        }

        if (seconds == 0)
        {
            return Task.CompletedTask;
        }

        EngineHost host = EngineHost.Running;
        double now = realTime ? host.Time.RealTimeSinceStart : host.Time.TimeSinceStart;
        return Add(host, new TimeWait(now + seconds, realTime, cancellation));
    }

    private static Task Add(EngineHost host, TaskWait wait)
    {
        host.Context.AddWait(wait);
        return wait.Completion.Task;
    }
}

/// <summary>Awaitable that continues on the main thread (see <see cref="FrameTask.ToMainThread"/>).</summary>
public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
{
    private readonly MainThreadContext _context;

    internal MainThreadAwaitable(MainThreadContext context)
    {
        _context = context;
    }

    /// <summary>True when already on the main thread.</summary>
    public bool IsCompleted => MainThread.IsCurrent;

    /// <summary>Returns itself as its awaiter.</summary>
    public MainThreadAwaitable GetAwaiter() => this;

    /// <summary>Nothing to return.</summary>
    public void GetResult()
    {
    }

    /// <inheritdoc />
    public void OnCompleted(Action continuation) => _context.Post(continuation);

    /// <inheritdoc />
    public void UnsafeOnCompleted(Action continuation) => _context.Post(continuation);
}

/// <summary>Awaitable that continues on a thread-pool thread (see <see cref="FrameTask.ToWorker"/>).</summary>
public readonly struct WorkerAwaitable : ICriticalNotifyCompletion
{
    /// <summary>True when already on a thread-pool thread other than the main thread.</summary>
    public bool IsCompleted => !MainThread.IsCurrent && Thread.CurrentThread.IsThreadPoolThread;

    /// <summary>Returns itself as its awaiter.</summary>
    public WorkerAwaitable GetAwaiter() => this;

    /// <summary>Nothing to return.</summary>
    public void GetResult()
    {
    }

    /// <inheritdoc />
    public void OnCompleted(Action continuation) => ThreadPool.QueueUserWorkItem(static c => c(), continuation, preferLocal: false);

    /// <inheritdoc />
    public void UnsafeOnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: false);
}
