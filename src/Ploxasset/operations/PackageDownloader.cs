using System.Diagnostics;
using Engine;

namespace AssetPackages;

/// <summary>
/// Downloads the files a package's current manifest needs that are neither shipped nor cached. It knows from its
/// creation how many files and bytes that is; <see cref="Begin"/> starts it. It runs several files at once (at most
/// what it was made with and what the cache allows), starts a limited number per frame, tries each file again on
/// failure (main host, fallback host, in turn), reports progress and each file it gives up on through its callbacks,
/// and ends succeeded only when every file is in the cache. Files that fail do not stop the others.
/// </summary>
/// <remarks>
/// Transfers, writes and checks run off the frame; their ends are handed to the frame's task pump as they happen,
/// where the downloader takes them at once and starts the next files in that same frame (within the per-frame
/// limit of new requests and the host's transfer budget), instead of finding them on its next frame. Retries count
/// against the transfers at once like any file.
/// </remarks>
public sealed class PackageDownloader : PackageOperation
{
    private readonly AssetPackage _package;
    private readonly FileDownload[] _files;
    private static readonly SendOrPostCallback s_HandOver = static state => ((PackageDownloader)state!).HandOver();

    private readonly List<FileDownload> _running = new();
    private MainThreadContext? _context;
    private int _handOverPosted;
    private int _frame = -1;
    private int _startsLeft;
    private int _notifiedFrame = -1;
    private bool _advancing;
    private int _next;
    private int _maxAtOnce;
    private long _reportedBytes = -1;
    private int _reportedCount = -1;

    internal PackageDownloader(AssetPackage package, IReadOnlyList<ManifestFile> files, int filesAtOnce, int retryCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(filesAtOnce);
        ArgumentOutOfRangeException.ThrowIfNegative(retryCount);
        _package = package;
        FilesAtOnce = filesAtOnce;
        RetryCount = retryCount;
        CacheFileSystemOptions options = package.Options!.CacheFileSystem;
        _files = files.Select(f => new FileDownload(f, package.Cache!, options, 1 + retryCount, PostHandOver)).ToArray();
        TotalBytes = files.Sum(f => f.Size);
    }

    /// <summary>Files to download.</summary>
    public int FileCount => _files.Length;

    /// <summary>Bytes to download.</summary>
    public long TotalBytes { get; }

    /// <summary>
    /// Bytes downloaded so far: what the files' partial files have held on disk (never going back, never above
    /// <see cref="TotalBytes"/>), so a byte the disk had no room for is never counted.
    /// </summary>
    public long CurrentBytes { get; private set; }

    /// <summary>Files downloaded and checked so far.</summary>
    public int DownloadedCount { get; private set; }

    /// <summary>Files given up on so far.</summary>
    public int FailedCount { get; private set; }

    /// <summary>Most files downloading at once that this downloader asks for.</summary>
    public int FilesAtOnce { get; }

    /// <summary>Further attempts per failed file.</summary>
    public int RetryCount { get; }

    /// <summary>The names of the files to download, in manifest order.</summary>
    public IEnumerable<string> FileNames => _files.Select(f => f.File.Name);

    /// <summary>Called on the main thread for each file given up on.</summary>
    public Action<DownloadErrorData>? ErrorCallback { get; set; }

    /// <summary>Called on the main thread, at most once per frame (and once more for the last change), when the downloaded bytes or files changed.</summary>
    public Action<DownloadUpdateData>? ProgressCallback { get; set; }

    /// <summary>
    /// True once the download ended because the cache's disk has no room left: the file that could not be written is
    /// given up without further attempts, the transfers under way stop (a large file keeps what it stored, for a
    /// resume) and no other file starts, as no host can help until room is made.
    /// </summary>
    public bool IsStorageFull { get; private set; }

    /// <summary>Whether <see cref="Begin"/> was called.</summary>
    public bool IsBegun { get; private set; }

    /// <summary>Starts the download (once).</summary>
    public void Begin()
    {
        if (IsBegun)
        {
            return;
        }

        IsBegun = true;
        AssetSystem.Log.WriteLine($"Package {_package.PackageName}: downloading {FileCount} files, {TotalBytes} bytes.");
        AssetSystem.Run(this);
    }

    internal override void Start()
    {
        CacheFileSystemOptions options = _package.Options!.CacheFileSystem;
        _maxAtOnce = Math.Max(1, Math.Min(FilesAtOnce, options.MaxDownloadsAtOnce));
        _context = EngineHost.Current?.Context;
        Advance(FrameClock.RealElapsed);
    }

    internal override void Update() => Advance(FrameClock.RealElapsed);

    // Any thread: something finished off the frame. One hand-over at a time is queued; it looks at every file.
    private void PostHandOver()
    {
        MainThreadContext? context = _context;
        if (context is not null && Interlocked.Exchange(ref _handOverPosted, 1) == 0)
        {
            context.Post(s_HandOver, this);
        }
    }

    private void HandOver()
    {
        Volatile.Write(ref _handOverPosted, 0);
        if (Status != LoadStatus.Processing || _advancing)
        {
            return;
        }

        int frame = FrameClock.FrameCount;
        DeliveryBudget? budget = EngineHost.Current?.TransferBudget;
        if (budget is not null && !budget.HasTimeLeft(frame))
        {
            // The frame's transfer time is spent: the next frame update finds what was handed over.
            return;
        }

        long start = Stopwatch.GetTimestamp();

        // No frame time passes between hand-overs: the watchdog counts on the frame's own update only.
        Advance(0);
        budget?.Spend(start);
    }

    private void Advance(float realElapsed)
    {
        _advancing = true;
        try
        {
            Step(realElapsed);
        }
        finally
        {
            _advancing = false;
        }
    }

    private void Step(float realElapsed)
    {
        int frame = FrameClock.FrameCount;
        if (frame != _frame)
        {
            NewFrame(frame);
        }

        for (int i = _running.Count - 1; i >= 0; i--)
        {
            FileDownload file = _running[i];
            file.Poll(realElapsed);
            if (file.State == FileDownload.Phase.Done)
            {
                DownloadedCount++;
                _running.RemoveAt(i);
            }
            else if (file.State == FileDownload.Phase.Failed)
            {
                FailedCount++;
                _running.RemoveAt(i);
                AssetSystem.Log.WriteError($"Package {_package.PackageName}: download of {file.File.Name} failed after {file.Attempts} attempts: {file.LastError}");
                Report(file);
                if (file.StorageFull && !IsStorageFull)
                {
                    IsStorageFull = true;
                    AssetSystem.Log.WriteError($"Package {_package.PackageName}: the storage is full; the download stops with {DownloadedCount} of {FileCount} files in the cache.");
                }
            }
        }

        if (IsStorageFull)
        {
            StopAll();
        }

        // At most the allowed transfers run at once: a retry takes a place like any file, ahead of the files not
        // yet begun. A file whose bytes are all in holds no transfer while its check runs; a check that fails makes
        // it a retry, which waits for a place again.
        int transfers = 0;
        foreach (FileDownload file in _running)
        {
            if (file.State == FileDownload.Phase.Transferring)
            {
                transfers++;
            }
        }

        foreach (FileDownload file in _running)
        {
            if (_startsLeft > 0 && transfers < _maxAtOnce && file.State == FileDownload.Phase.Waiting && file.StartAttempt())
            {
                _startsLeft--;
                transfers += file.State == FileDownload.Phase.Transferring ? 1 : 0;
            }
        }

        while (_startsLeft > 0 && transfers < _maxAtOnce && _next < _files.Length)
        {
            FileDownload file = _files[_next++];
            _running.Add(file);
            file.StartAttempt();
            _startsLeft--;
            transfers += file.State == FileDownload.Phase.Transferring ? 1 : 0;
        }

        long current = 0;
        foreach (FileDownload file in _files)
        {
            current += file.Counted;
        }

        CurrentBytes = Math.Min(current, TotalBytes);
        Progress = TotalBytes <= 0 ? (_next == _files.Length && _running.Count == 0 ? 1 : 0) : (float)((double)CurrentBytes / TotalBytes);
        bool unreported = CurrentBytes != _reportedBytes || DownloadedCount != _reportedCount;
        bool over = _next == _files.Length && _running.Count == 0;

        // The last report is not held for the next frame: nothing may come to look at the downloader again.
        if (unreported && (frame != _notifiedFrame || over))
        {
            _notifiedFrame = frame;
            _reportedBytes = CurrentBytes;
            _reportedCount = DownloadedCount;
            unreported = false;
            Notify();
        }

        if (over)
        {
            if (FailedCount == 0)
            {
                AssetSystem.Log.WriteLine($"Package {_package.PackageName}: downloaded {DownloadedCount} files.");
                Succeed();
            }
            else if (IsStorageFull)
            {
                FileDownload full = _files.First(f => f.StorageFull);
                Fail($"the storage is full: {FileCount - DownloadedCount} of {FileCount} files of {_package.PackageName} could not be downloaded; {full.File.Name}: {full.LastError}");
            }
            else
            {
                FileDownload first = _files.First(f => f.State == FileDownload.Phase.Failed);
                Fail($"{FailedCount} of {FileCount} files of {_package.PackageName} could not be downloaded; {first.File.Name}: {first.LastError}");
            }
        }
    }

    private void NewFrame(int frame)
    {
        _frame = frame;
        _startsLeft = Math.Max(1, _package.Options!.CacheFileSystem.MaxNewRequestsPerFrame);
    }

    // The files under way stop as at shutdown; those not begun never start.
    private void StopAll()
    {
        foreach (FileDownload file in _running)
        {
            file.Abort();
        }

        _running.Clear();
        _next = _files.Length;
    }

    internal override void Abort()
    {
        foreach (FileDownload file in _running)
        {
            file.Abort();
        }

        _running.Clear();
        base.Abort();
    }

    private void Notify()
    {
        try
        {
            ProgressCallback?.Invoke(new DownloadUpdateData(_package.PackageName, FileCount, DownloadedCount, TotalBytes, CurrentBytes));
        }
        catch (Exception e)
        {
            AssetSystem.Log.WriteException(e);
        }
    }

    private void Report(FileDownload file)
    {
        try
        {
            ErrorCallback?.Invoke(new DownloadErrorData(_package.PackageName, file.File.Name, file.LastError));
        }
        catch (Exception e)
        {
            AssetSystem.Log.WriteException(e);
        }
    }
}
