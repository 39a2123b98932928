namespace Tolvane.Download;

/// <summary>
/// Runs one download at a time over its helper for the download module's task pool. The body goes to a partial
/// file (the target path with ".download" appended), which a later download of the same path resumes from, and is
/// moved onto the target path once complete.
/// </summary>
/// <remarks>
/// Lengths are 64-bit from the partial file's length to the last write check. Received bytes are gathered in
/// memory up to the task's flush size and appended to the partial file in one write, on a worker thread while the
/// next bytes gather (in order, a few at most in flight per agent, so the frame seldom waits on the disk); every write is checked
/// against the file's length, and the gathered bytes are written out before the download ends in any way, so the
/// partial file always holds exactly the bytes received. Every other file operation runs on the main thread once
/// the write in progress is over.
/// </remarks>
public sealed class DownloadAgent : ITaskAgent<DownloadTask>, IDisposable
{
    // Memory bound of the gathering buffer, whatever flush size a caller sets.
    private const int MaxFlushBufferLength = 8 * 1048576;

    // Writes handed to workers and not yet looked at; a slow disk holds the frame up only past these.
    private const int MaxWritesInFlight = 8;

    // The most bytes still being written that a completed download waits for in the frame; more is waited for by
    // looking again in later frames.
    private const long MaxWaitedTail = 1048576;

    private static readonly char[] s_Separators = ['/', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    private IDownloadAgentHelper m_Helper;
    private DownloadTask? m_Task;
    private int m_WaitFlushSize;
    private float m_WaitTime;
    private long m_StartLength;
    private long m_DownloadedLength;
    private long m_SavedLength;
    private bool m_Disposed;
    private bool m_Subscribed;
    private byte[]? m_FlushBuffer;
    private readonly Queue<(Task<long> Task, long ExpectedLength, byte[] Buffer)> m_Writes = new();
    private Task<long>? m_LastWrite;
    private readonly Stack<byte[]> m_SpareBuffers = new();
    private WriteChain m_Chain = new();
    private long m_QueuedLength;

    // The body length the helper reported once the transfer was over, while the last writes still run; the file is
    // put in place when they are done, so the frame never waits for them.
    private long? m_CompletedLength;
    private long m_FileLength;
    private string? m_TempPath;

    /// <summary>Called when the agent starts a download.</summary>
    public TolvaneAction<DownloadAgent>? DownloadAgentStart;

    /// <summary>Called after each received block with its length.</summary>
    public TolvaneAction<DownloadAgent, int>? DownloadAgentUpdate;

    /// <summary>Called when the file is in place, with the body length of this run.</summary>
    public TolvaneAction<DownloadAgent, long>? DownloadAgentSuccess;

    /// <summary>Called with the error text when the download failed.</summary>
    public TolvaneAction<DownloadAgent, string>? DownloadAgentFailure;

    /// <summary>An agent over <paramref name="downloadAgentHelper"/>.</summary>
    public DownloadAgent(IDownloadAgentHelper downloadAgentHelper)
    {
        m_Helper = downloadAgentHelper ?? throw new TolvaneException("Download agent helper is invalid.");
    }

    /// <inheritdoc />
    public DownloadTask? Task => m_Task;

    /// <summary>Seconds of unscaled time since the helper last reported.</summary>
    public float WaitTime => m_WaitTime;

    /// <summary>Length of the partial file when the download started (the resume point).</summary>
    public long StartLength => m_StartLength;

    /// <summary>Bytes received in this run.</summary>
    public long DownloadedLength => m_DownloadedLength;

    /// <summary>Bytes of the partial file: the start length plus the bytes received and kept in this run.</summary>
    public long SavedLength => m_SavedLength;

    /// <summary>The file's length so far: start length plus downloaded length.</summary>
    public long CurrentLength => m_StartLength + m_DownloadedLength;

    internal IDownloadAgentHelper Helper => m_Helper;

    private bool IsRunning => m_Task is { Status: DownloadTaskStatus.Doing };

    /// <inheritdoc />
    public void Initialize() => Subscribe();

    /// <inheritdoc />
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsRunning)
        {
            return;
        }

        TryFinish();
        if (!IsRunning)
        {
            return;
        }

        m_WaitTime += realElapseSeconds;
        if (m_WaitTime >= m_Task!.Timeout)
        {
            Fail(false, "Timeout");
        }
    }

    /// <summary>Lets the helper hand over what arrived and report a finished download now (see <see cref="DownloadAgentHelperBase"/>).</summary>
    internal void Poll()
    {
        if (IsRunning && m_CompletedLength is null && m_Helper is DownloadAgentHelperBase helper)
        {
            helper.Poll();
        }

        TryFinish();
    }

    /// <inheritdoc />
    public void Shutdown()
    {
        Dispose();
        Unsubscribe();
    }

    /// <summary>Marks the agent disposed and lets its buffer go.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        Settle(out _);
        m_FlushBuffer = null;
        m_SpareBuffers.Clear();
    }

    /// <inheritdoc />
    public StartTaskStatus Start(DownloadTask task)
    {
        m_Task = task ?? throw new TolvaneException("Task is invalid.");
        m_Task.Status = DownloadTaskStatus.Doing;
        m_TempPath = Utility.Text.Format("{0}.download", task.DownloadPath);
        if (LeavesItsFolder(task.DownloadPath))
        {
            // The file agent would refuse only the first write, after the whole body had travelled.
            Fail(false, Utility.Text.Format("Download path '{0}' is outside the data folder.", task.DownloadPath));
            return StartTaskStatus.UnknownError;
        }

        try
        {
            m_StartLength = 0;
            m_DownloadedLength = 0;
            m_SavedLength = 0;
            m_FileLength = 0;
            m_WaitFlushSize = 0;
            m_WaitTime = 0f;
            if (FileOperate.Exists(m_TempPath))
            {
                long length = FileOperate.GetLength(m_TempPath);
                if (length > 0)
                {
                    m_StartLength = length;
                    m_SavedLength = length;
                    m_FileLength = length;
                }
                // Empty, or its length cannot be read: appending after unknown bytes would corrupt the file.
                else if (!DeleteTempFile())
                {
                    throw new TolvaneException(Utility.Text.Format("Can not delete download file '{0}'.", m_TempPath));
                }
            }

            DownloadAgentStart?.Invoke(this);
            if (m_StartLength > 0)
            {
                m_Helper.Download(task.DownloadUri, m_StartLength, task.UserData);
            }
            else
            {
                m_Helper.Download(task.DownloadUri, task.UserData);
            }

            return StartTaskStatus.CanResume;
        }
        catch (Exception exception)
        {
            Fail(false, exception.ToString());
            return StartTaskStatus.UnknownError;
        }
    }

    /// <inheritdoc />
    public void Reset()
    {
        m_Helper.Reset();
        if (IsRunning)
        {
            // Cut off (removed or shut down) while running: what came so far stays for a later resume.
            KeepPartialFile();
        }
        else
        {
            Settle(out _);
        }

        m_Task = null;
        m_TempPath = null;
        m_CompletedLength = null;
        m_WaitFlushSize = 0;
        m_WaitTime = 0f;
        m_StartLength = 0;
        m_DownloadedLength = 0;
        m_SavedLength = 0;
        m_FileLength = 0;
    }

    /// <summary>Moves the agent to a new helper (the module's helpers are made again in a new engine host).</summary>
    internal void ReplaceHelper(IDownloadAgentHelper helper)
    {
        bool subscribed = m_Subscribed;
        Unsubscribe();
        m_Helper = helper;
        if (subscribed)
        {
            Subscribe();
        }
    }

    private void Subscribe()
    {
        if (m_Subscribed)
        {
            return;
        }

        m_Helper.DownloadAgentHelperUpdateBytes += OnDownloadAgentHelperUpdateBytes;
        m_Helper.DownloadAgentHelperUpdateLength += OnDownloadAgentHelperUpdateLength;
        m_Helper.DownloadAgentHelperComplete += OnDownloadAgentHelperComplete;
        m_Helper.DownloadAgentHelperError += OnDownloadAgentHelperError;
        m_Subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed)
        {
            return;
        }

        m_Helper.DownloadAgentHelperUpdateBytes -= OnDownloadAgentHelperUpdateBytes;
        m_Helper.DownloadAgentHelperUpdateLength -= OnDownloadAgentHelperUpdateLength;
        m_Helper.DownloadAgentHelperComplete -= OnDownloadAgentHelperComplete;
        m_Helper.DownloadAgentHelperError -= OnDownloadAgentHelperError;
        m_Subscribed = false;
    }

    private void OnDownloadAgentHelperUpdateBytes(object? sender, DownloadAgentHelperUpdateBytesEventArgs e)
    {
        if (!IsRunning)
        {
            return;
        }

        m_WaitTime = 0f;
        try
        {
            if (e.Position >= 0 && e.Position != m_SavedLength)
            {
                if (e.Position != 0 || m_SavedLength != m_StartLength)
                {
                    Fail(false, Utility.Text.Format("The answer for '{0}' placed a block at byte {1} instead of byte {2}.", m_Task!.DownloadUri, e.Position, m_SavedLength));
                    return;
                }

                // A whole file came back for a ranged request: start the partial file again rather than append a
                // second copy after the old bytes.
                Log.Warning("Download '{0}' was answered with the whole file; its partial file starts again.", m_Task!.DownloadPath);
                if (!DeleteTempFile())
                {
                    Fail(false, Utility.Text.Format("Can not delete download file '{0}'.", m_TempPath));
                    return;
                }

                m_StartLength = 0;
                m_SavedLength = 0;
                m_FileLength = 0;
            }

            string? writeError = Save(e.GetBytes(), e.Offset, e.Length, out bool corrupt);
            if (writeError is not null)
            {
                Fail(corrupt, writeError);
            }
        }
        catch (Exception exception)
        {
            Fail(false, exception.ToString());
        }
    }

    private void OnDownloadAgentHelperUpdateLength(object? sender, DownloadAgentHelperUpdateLengthEventArgs e)
    {
        if (!IsRunning)
        {
            return;
        }

        m_WaitTime = 0f;
        m_DownloadedLength += e.DeltaLength;
        DownloadAgentUpdate?.Invoke(this, e.DeltaLength);
    }

    private void OnDownloadAgentHelperComplete(object? sender, DownloadAgentHelperCompleteEventArgs e)
    {
        if (!IsRunning || m_CompletedLength is not null)
        {
            return;
        }

        m_WaitTime = 0f;
        m_DownloadedLength = e.Length;
        if (m_SavedLength != m_StartLength + m_DownloadedLength)
        {
            // The blocks and the reported length disagree: the partial file cannot be trusted.
            Fail(true, "Internal download error.");
            return;
        }

        bool corrupt = false;
        string? error = m_Writes.Count > 0 ? FlushInBackground(out corrupt) : null;
        if (error is not null)
        {
            Fail(corrupt, error);
            return;
        }

        m_Helper.Reset();
        m_CompletedLength = e.Length;
        if (m_QueuedLength - m_FileLength <= MaxWaitedTail)
        {
            // A short tail is waited for, so a small file is in place in the frame that saw its end.
            error = Settle(out corrupt);
            if (error is not null)
            {
                Fail(corrupt, error);
                return;
            }
        }

        TryFinish();
    }

    // Puts a completed download in place once its writes are over; until then each poll and update looks again.
    private void TryFinish()
    {
        if (m_CompletedLength is not { } length || !IsRunning)
        {
            return;
        }

        foreach ((Task<long> write, _, _) in m_Writes)
        {
            if (!write.IsCompleted)
            {
                return;
            }
        }

        m_CompletedLength = null;
        string? error = Flush(out bool corrupt) ?? EnsureTempFileExists();
        if (error is not null)
        {
            Fail(corrupt, error);
            return;
        }

        error = MoveIntoPlace(m_Task!.DownloadPath);
        if (error is not null)
        {
            Fail(false, error);
            return;
        }

        DownloadTask task = m_Task;
        task.Status = DownloadTaskStatus.Done;
        // The task is done even when a handler throws, so the agent is freed at the next update.
        try
        {
            DownloadAgentSuccess?.Invoke(this, length);
        }
        finally
        {
            task.Done = true;
        }
    }

    private void OnDownloadAgentHelperError(object? sender, DownloadAgentHelperErrorEventArgs e)
    {
        if (IsRunning)
        {
            Fail(e.DeleteDownloading, e.ErrorMessage);
        }
    }

    private void Fail(bool deleteDownloading, string errorMessage)
    {
        if (!IsRunning)
        {
            return;
        }

        m_CompletedLength = null;
        m_Helper.Reset();
        if (deleteDownloading)
        {
            Settle(out _);
            m_WaitFlushSize = 0;
            DeleteTempFile();
        }
        else
        {
            KeepPartialFile();
        }

        DownloadTask task = m_Task!;
        task.Status = DownloadTaskStatus.Error;
        try
        {
            DownloadAgentFailure?.Invoke(this, errorMessage);
        }
        finally
        {
            task.Done = true;
        }
    }

    // Writes out what waits in memory; a partial file that the facade could not report, or whose writes went
    // wrong, is not worth resuming from.
    private void KeepPartialFile()
    {
        if (Flush(out bool corrupt) is not null && corrupt)
        {
            DeleteTempFile();
        }
    }

    private string? Save(byte[] bytes, int offset, int length, out bool corrupt)
    {
        corrupt = false;
        int flushSize = m_Task!.FlushSize;
        int capacity = Math.Clamp(flushSize, 0, MaxFlushBufferLength);
        if (length > capacity)
        {
            // Nothing to gather (a flush size no larger than a block): each block goes straight to the file.
            m_SavedLength += length;
            return Flush(out corrupt) ?? Write(bytes, offset, length, out corrupt);
        }

        if (m_WaitFlushSize + length > capacity)
        {
            string? error = FlushInBackground(out corrupt);
            if (error is not null)
            {
                return error;
            }
        }

        if (m_FlushBuffer is null || m_FlushBuffer.Length < capacity)
        {
            byte[] buffer = new byte[capacity];
            m_FlushBuffer?.AsSpan(0, m_WaitFlushSize).CopyTo(buffer);
            m_FlushBuffer = buffer;
        }

        Buffer.BlockCopy(bytes, offset, m_FlushBuffer, m_WaitFlushSize, length);
        m_WaitFlushSize += length;
        m_SavedLength += length;
        return m_WaitFlushSize >= flushSize ? FlushInBackground(out corrupt) : null;
    }

    // Writes out what waits in memory, here and now, once the write in progress is over.
    private string? Flush(out bool corrupt)
    {
        string? error = Settle(out corrupt);
        if (error is not null || m_WaitFlushSize == 0)
        {
            return error;
        }

        int length = m_WaitFlushSize;
        m_WaitFlushSize = 0;
        return Write(m_FlushBuffer!, 0, length, out corrupt);
    }

    // Hands what waits in memory to a worker and gathers on in another buffer; a failure of an earlier write is
    // answered first.
    private string? FlushInBackground(out bool corrupt)
    {
        corrupt = false;
        while (m_Writes.Count > 0 && (m_Writes.Count >= MaxWritesInFlight || m_Writes.Peek().Task.IsCompleted))
        {
            string? error = SettleOldest(out corrupt);
            if (error is not null)
            {
                return error;
            }
        }

        if (m_WaitFlushSize == 0)
        {
            return null;
        }

        if (m_Writes.Count == 0)
        {
            m_QueuedLength = m_FileLength;
            m_Chain = new WriteChain();
        }

        byte[] buffer = m_FlushBuffer!;
        int length = m_WaitFlushSize;
        string path = m_TempPath!;
        long expected = m_QueuedLength + length;
        WriteChain chain = m_Chain;
        Task<long> previous = m_Writes.Count > 0 ? m_LastWrite! : System.Threading.Tasks.Task.FromResult(0L);
        Task<long> write = previous.ContinueWith(_ => chain.Append(path, buffer, length, expected), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        m_Writes.Enqueue((write, expected, buffer));
        m_LastWrite = write;
        m_QueuedLength = expected;
        m_WaitFlushSize = 0;
        m_FlushBuffer = m_SpareBuffers.Count > 0 && m_SpareBuffers.Peek().Length >= buffer.Length ? m_SpareBuffers.Pop() : new byte[buffer.Length];
        return null;
    }

    // Waits for every write in progress and takes in their outcomes in order.
    private string? Settle(out bool corrupt)
    {
        corrupt = false;
        while (m_Writes.Count > 0)
        {
            string? error = SettleOldest(out corrupt);
            if (error is not null)
            {
                return error;
            }
        }

        return null;
    }

    // After a failed write the later ones write nothing (the chain stops them) and the bytes gathered since would
    // follow a gap, so they are dropped.
    private string? SettleOldest(out bool corrupt)
    {
        (Task<long> write, long expected, byte[] buffer) = m_Writes.Dequeue();
        long actual = write.GetAwaiter().GetResult();
        m_SpareBuffers.Push(buffer);
        string? error = Check(expected - m_FileLength, actual, out corrupt);
        if (error is null)
        {
            return null;
        }

        while (m_Writes.Count > 0)
        {
            m_SpareBuffers.Push(m_Writes.Dequeue().Buffer);
        }

        m_WaitFlushSize = 0;
        m_SavedLength = m_FileLength;
        return error;
    }

    private string? Write(byte[] bytes, int offset, int length, out bool corrupt)
    {
        FileOperate.AppendData(m_TempPath!, bytes, offset, length);
        return Check(length, FileOperate.GetLength(m_TempPath!), out corrupt);
    }

    // The file agent reports a failed write only in its own log, so the file's length tells whether the bytes landed:
    // unchanged means nothing was written (the partial file is still a sound prefix), anything else but the expected
    // length means the file can no longer be trusted.
    private string? Check(long length, long actual, out bool corrupt)
    {
        corrupt = false;
        long before = m_FileLength;
        if (actual == before + length)
        {
            m_FileLength = actual;
            return null;
        }

        corrupt = actual != before;
        m_SavedLength = m_FileLength + m_WaitFlushSize;
        return Utility.Text.Format("Can not write download file '{0}'.", m_TempPath);
    }

    private string? EnsureTempFileExists()
    {
        // An empty body never appended anything, yet the target must become an empty file.
        if (m_FileLength == 0 && !FileOperate.Exists(m_TempPath!))
        {
            FileOperate.WriteAllData(m_TempPath!, Array.Empty<byte>());
            if (!FileOperate.Exists(m_TempPath!))
            {
                return Utility.Text.Format("Can not write download file '{0}'.", m_TempPath);
            }
        }

        return null;
    }

    // The old target is moved aside first and put back when the new file cannot take its place, so a failed move
    // never costs the file that was there.
    private string? MoveIntoPlace(string downloadPath)
    {
        string tempPath = m_TempPath!;
        string asidePath = Utility.Text.Format("{0}.download.old", downloadPath);
        bool hadTarget = FileOperate.Exists(downloadPath);
        if (hadTarget)
        {
            if (FileOperate.Exists(asidePath))
            {
                FileOperate.Delete(asidePath);
            }

            FileOperate.Move(downloadPath, asidePath);
            if (FileOperate.Exists(downloadPath) || !FileOperate.Exists(asidePath))
            {
                return Utility.Text.Format("Can not replace download file '{0}'.", downloadPath);
            }
        }

        FileOperate.Move(tempPath, downloadPath);
        if (!FileOperate.Exists(downloadPath) || FileOperate.Exists(tempPath))
        {
            if (hadTarget && !FileOperate.Exists(downloadPath))
            {
                FileOperate.Move(asidePath, downloadPath);
            }

            return Utility.Text.Format("Can not move download file '{0}' to '{1}'.", tempPath, downloadPath);
        }

        if (hadTarget)
        {
            FileOperate.Delete(asidePath);
        }

        return null;
    }

    // Names are relative to the file agent's folder: a rooted name, or one whose ".." parts climb above its start,
    // names a file outside it.
    private static bool LeavesItsFolder(string path)
    {
        if (Path.IsPathRooted(path))
        {
            return true;
        }

        int depth = 0;
        foreach (string part in path.Split(s_Separators))
        {
            if (part == "..")
            {
                if (--depth < 0)
                {
                    return true;
                }
            }
            else if (part.Length > 0 && part != ".")
            {
                depth++;
            }
        }

        return false;
    }

    // True when no partial file is left.
    private bool DeleteTempFile()
    {
        if (m_TempPath is not null && FileOperate.Exists(m_TempPath))
        {
            FileOperate.Delete(m_TempPath);
            if (FileOperate.Exists(m_TempPath))
            {
                return false;
            }
        }

        m_FileLength = 0;
        return true;
    }
}

/// <summary>The appends of one download in order on workers; once one went wrong the rest write nothing.</summary>
internal sealed class WriteChain
{
    private volatile bool m_Failed;

    /// <summary>Appends and answers the file's length afterwards; after a failure it writes nothing.</summary>
    public long Append(string path, byte[] buffer, int length, long expected)
    {
        try
        {
            if (m_Failed)
            {
                return expected - length;
            }

            FileOperate.AppendData(path, buffer, 0, length);
            long actual = FileOperate.GetLength(path);
            if (actual != expected)
            {
                m_Failed = true;
            }

            return actual;
        }
        catch (Exception exception)
        {
            // The file agent never throws, yet a replaced one might: it counts as a failed write.
            m_Failed = true;
            Log.Error(exception);
            return -1;
        }
    }
}
