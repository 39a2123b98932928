namespace AssetPackages;

/// <summary>
/// One load, owned by whoever started it, who calls <see cref="Release"/> when done with it. It is done once its
/// asset (or assets) are in memory or failed; awaiting it completes then, and fails with
/// <see cref="PackageOperationException"/> carrying <see cref="LastError"/> when the load failed. On the main
/// thread the continuation runs in the frame's task pump. After <see cref="Release"/> its reads throw.
/// </summary>
public abstract class LoadHandle
{
    private readonly LoadedAsset[] _entries;
    private readonly AssetInfo _info;
    private TaskCompletionSource? _completion;
    private int _pending;

    private protected LoadHandle(AssetPackage package, AssetInfo info, LoadedAsset[] entries)
    {
        Package = package;
        _info = info;
        _entries = entries;
        package.HandleOpened();
    }

    /// <summary>True once the load succeeded or failed.</summary>
    public bool IsDone => Status is LoadStatus.Succeeded or LoadStatus.Failed;

    /// <summary>Where the load stands.</summary>
    public LoadStatus Status { get; private set; }

    /// <summary>Why the load failed; empty when it did not.</summary>
    public string LastError { get; private set; } = string.Empty;

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>How far the load got, 0 to 1.</summary>
    public float Progress => IsDone ? 1 : _entries.Length == 0 ? 0 : (float)_entries.Count(e => e.IsDone) / _entries.Length;

    /// <summary>Raised on the main thread once the load is done.</summary>
    public event Action<LoadHandle>? Completed;

    /// <summary>The package the load belongs to.</summary>
    public AssetPackage Package { get; }

    /// <summary>A task that completes when the load is done and fails when the load failed.</summary>
    public Task Task
    {
        get
        {
            if (_completion is null)
            {
                _completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (IsDone)
                {
                    SetOutcome(_completion);
                }
            }

            return _completion.Task;
        }
    }

    private protected IReadOnlyList<LoadedAsset> Entries => _entries;

    /// <summary>Lets callers write <c>await handle</c>.</summary>
    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>The description of the asset this load is for.</summary>
    public AssetInfo GetAssetInfo() => _info;

    /// <summary>Gives the load up: the assets stay in memory until an unload of unused assets finds no holder. Once only.</summary>
    public void Release()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        foreach (LoadedAsset entry in _entries)
        {
            AssetRegistry.Release(entry);
        }

        Package.HandleClosed();
    }

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} {_info.AssetPath} ({Status}{(IsValid ? string.Empty : ", released")})";

    /// <summary>Starts following the assets; the last step of every kind's constructor, once its own fields are set.</summary>
    private protected void Begin()
    {
        if (!_info.IsValid)
        {
            Complete(_info.Error);
            return;
        }

        Status = LoadStatus.Processing;
        _pending = _entries.Length;
        foreach (LoadedAsset entry in _entries)
        {
            if (entry.IsDone)
            {
                _pending--;
            }
            else
            {
                entry.Completed += OnEntryDone;
            }
        }

        if (_pending == 0)
        {
            Finish();
        }
    }

    /// <summary>Takes the loaded bytes into the handle's own form (main thread); an exception fails the load with its message.</summary>
    private protected abstract void OnLoaded();

    /// <summary>Throws when the handle was released or is not a succeeded load.</summary>
    private protected void CheckReadable()
    {
        if (!IsValid)
        {
            throw new InvalidOperationException($"The load of '{_info.AssetPath}' was released; its results may no longer be used.");
        }
    }

    /// <summary>Ends the load as failed after it had looked done (a scene that could not be placed).</summary>
    private protected void FailLate(string error) => Complete(error);

    /// <summary>Ends a load whose handle held it back (a suspended scene).</summary>
    private protected void SucceedLate() => Complete(null);

    /// <summary>Whether the handle keeps itself unfinished after its assets arrived (a suspended scene).</summary>
    private protected virtual bool HoldsBack => false;

    private void OnEntryDone(PackageOperation entry)
    {
        if (--_pending == 0)
        {
            Finish();
        }
    }

    private void Finish()
    {
        LoadedAsset? failed = _entries.FirstOrDefault(e => e.Status == LoadStatus.Failed);
        if (failed is not null)
        {
            Complete(failed.Error);
            return;
        }

        try
        {
            OnLoaded();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            Complete($"'{_info.AssetPath}' could not be read as {_info.Entry?.TypeName}: {e.Message}");
            return;
        }

        if (!HoldsBack)
        {
            Complete(null);
        }
    }

    private void Complete(string? error)
    {
        if (IsDone)
        {
            return;
        }

        if (error is null)
        {
            Status = LoadStatus.Succeeded;
        }
        else
        {
            LastError = error;
            Status = LoadStatus.Failed;
        }

        if (_completion is not null)
        {
            SetOutcome(_completion);
        }

        Action<LoadHandle>? completed = Completed;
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

    private void SetOutcome(TaskCompletionSource completion)
    {
        if (Status == LoadStatus.Failed)
        {
            completion.TrySetException(new PackageOperationException(LastError));
        }
        else
        {
            completion.TrySetResult();
        }
    }
}
