namespace AssetPackages;

/// <summary>
/// One piece of asynchronous work of the asset system (a package's initialisation, a version request, a manifest
/// update, a download, a cache clearing, an unload). The frame loop runs it within the per-frame time slice; it ends
/// <see cref="LoadStatus.Succeeded"/> or <see cref="LoadStatus.Failed"/> with an <see cref="Error"/> text. Awaiting
/// it completes when it is done, in either case (read <see cref="Status"/>); on the main thread the continuation
/// runs in the frame's task pump.
/// </summary>
public abstract class PackageOperation
{
    private TaskCompletionSource? _completion;

    /// <summary>Where it stands.</summary>
    public LoadStatus Status { get; private set; }

    /// <summary>Why it failed; empty while it has not.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>True once it succeeded or failed.</summary>
    public bool IsDone => Status is LoadStatus.Succeeded or LoadStatus.Failed;

    /// <summary>How far it got, 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Higher runs first within a frame.</summary>
    public uint Priority { get; internal set; }

    /// <summary>Raised on the main thread once it is done.</summary>
    public event Action<PackageOperation>? Completed;

    /// <summary>A task that completes when the operation is done (it never fails; read <see cref="Status"/>).</summary>
    public Task Task
    {
        get
        {
            if (_completion is null)
            {
                _completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (IsDone)
                {
                    _completion.SetResult();
                }
            }

            return _completion.Task;
        }
    }

    /// <summary>Lets callers write <c>await operation</c>.</summary>
    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Runs once, in the first frame the scheduler reaches it.</summary>
    internal abstract void Start();

    /// <summary>Runs once per frame until the operation is done.</summary>
    internal abstract void Update();

    /// <summary>The system is shutting down: drop what runs (transfers, files).</summary>
    internal virtual void Abort() => Fail("The asset system was shut down.");

    /// <summary>Marks it under way (the scheduler calls this before <see cref="Start"/>).</summary>
    internal void MarkProcessing()
    {
        if (Status == LoadStatus.None)
        {
            Status = LoadStatus.Processing;
        }
    }

    /// <summary>Ends it well.</summary>
    protected void Succeed()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1;
        Status = LoadStatus.Succeeded;
        Finish();
    }

    /// <summary>Ends it with an error text.</summary>
    protected void Fail(string error)
    {
        if (IsDone)
        {
            return;
        }

        Error = string.IsNullOrEmpty(error) ? "Unknown error." : error;
        Status = LoadStatus.Failed;
        Finish();
    }

    private void Finish()
    {
        _completion?.TrySetResult();
        Action<PackageOperation>? completed = Completed;
        Completed = null;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            AssetSystem.Log.WriteException(e);
        }
    }

    /// <summary>Ends it with the text of an exception that escaped its work, which is logged.</summary>
    internal void FailFrom(Exception exception)
    {
        AssetSystem.Log.WriteException(exception);
        Fail(exception.Message);
    }
}
