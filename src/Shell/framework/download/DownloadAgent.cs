namespace Tolvane.Download;

/// <summary>
/// Runs one download at a time over its helper for the download module's task pool. The body goes to a partial
/// file (the target path with ".download" appended), which a later download of the same path resumes from, and is
/// moved onto the target path once complete.
/// </summary>
/// <remarks>
/// Everything runs on the main thread: each block is appended to the partial file through the file facade as it
/// arrives, so the file holds every byte reported (a buffering file agent holds a few back, see
/// <see cref="IBufferedFileAgent"/>; the agent has them written out at each flush point and at every end). The file
/// agent answers a failed write only in its own log, so after each append the partial file's length tells whether
/// the block landed; a block that did not ends the download as a failure. Lengths are 64-bit from the partial file's
/// length to the last check.
/// <para>
/// A partial file is resumed only with proof that the host still serves the file it came from: the validator of the
/// answer it was written from (strong ETag, else Last-Modified) is kept beside it in "{partial}.validator" and sent as
/// If-Range, so a host that now serves another file under the name answers the whole file, which starts the partial
/// file again. A partial file without a validator (its answer had none, or the helper cannot ask conditionally) is
/// started again too: resuming it could splice two files into one that is reported as downloaded. The validator is
/// written before the first byte of a new body and removed with the partial file, so it never vouches for bytes of
/// another answer.
/// </para>
/// </remarks>
public sealed class DownloadAgent : ITaskAgent<DownloadTask>, IDisposable
{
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
    private string? m_TempPath;
    private string? m_ValidatorPath;
    private string? m_ResumeValidator;
    private bool m_BodyBegun;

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

        m_WaitTime += realElapseSeconds;
        if (m_WaitTime >= m_Task!.Timeout)
        {
            Fail(false, "Timeout");
        }
    }

    /// <summary>Lets the helper hand over what arrived and report a finished download now (see <see cref="DownloadAgentHelperBase"/>).</summary>
    internal void Poll()
    {
        if (IsRunning && m_Helper is DownloadAgentHelperBase helper)
        {
            helper.Poll();
        }
    }

    /// <inheritdoc />
    public void Shutdown()
    {
        Dispose();
        Unsubscribe();
    }

    /// <summary>Marks the agent disposed; a download still running has its partial file written out and closed.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        if (IsRunning)
        {
            ClosePartialFile();
        }
    }

    /// <inheritdoc />
    public StartTaskStatus Start(DownloadTask task)
    {
        m_Task = task ?? throw new TolvaneException("Task is invalid.");
        m_Task.Status = DownloadTaskStatus.Doing;
        m_TempPath = Utility.Text.Format("{0}.download", task.DownloadPath);
        m_ValidatorPath = Utility.Text.Format("{0}.validator", m_TempPath);
        m_ResumeValidator = null;
        m_BodyBegun = false;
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
            m_WaitFlushSize = 0;
            m_WaitTime = 0f;
            if (FileOperate.Exists(m_TempPath))
            {
                long length = FileOperate.GetLongLength(m_TempPath);
                string? validator = length > 0 && m_Helper is IRangeValidatingDownloadAgentHelper ? ReadValidator() : null;
                if (validator is not null)
                {
                    m_StartLength = length;
                    m_SavedLength = length;
                    m_ResumeValidator = validator;
                }
                // Empty, or its length cannot be read: appending after unknown bytes would corrupt the file. Without
                // a validator nothing shows that the host still serves the file these bytes came from.
                else
                {
                    if (length > 0)
                    {
                        Log.Info("Download '{0}' starts again: nothing shows that its partial file is of the file the host serves now.", task.DownloadPath);
                    }

                    if (!DeleteTempFile())
                    {
                        throw new TolvaneException(Utility.Text.Format("Can not delete download file '{0}'.", m_TempPath));
                    }
                }
            }

            DownloadAgentStart?.Invoke(this);
            if (m_StartLength > 0)
            {
                ((IRangeValidatingDownloadAgentHelper)m_Helper).Download(task.DownloadUri, m_StartLength, m_ResumeValidator!, task.UserData);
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
            // Cut off (removed or shut down) while running: what came so far stays for a later resume, on disk.
            ClosePartialFile();
        }

        m_Task = null;
        m_TempPath = null;
        m_ValidatorPath = null;
        m_ResumeValidator = null;
        m_BodyBegun = false;
        m_WaitFlushSize = 0;
        m_WaitTime = 0f;
        m_StartLength = 0;
        m_DownloadedLength = 0;
        m_SavedLength = 0;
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
            }

            if (!m_BodyBegun && !BeginBody(e.Validator))
            {
                return;
            }

            Save(e.GetBytes(), e.Offset, e.Length);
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
        if (!IsRunning)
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

        m_Helper.Reset();

        // Every held-back byte goes to disk and is counted there before the file takes the target's place.
        CloseTempFile();
        string? error = (FileOperate.GetLongLength(m_TempPath!) == m_SavedLength ? null : WriteError()) ?? EnsureTempFileExists();
        if (error is not null)
        {
            Fail(false, error);
            return;
        }

        error = MoveIntoPlace(m_Task!.DownloadPath);
        if (error is not null)
        {
            Fail(false, error);
            return;
        }

        DeleteValidator();

        DownloadTask task = m_Task;
        task.Status = DownloadTaskStatus.Done;
        // The task is done even when a handler throws, so the agent is freed at the next update.
        try
        {
            DownloadAgentSuccess?.Invoke(this, e.Length);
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

        m_Helper.Reset();
        if (deleteDownloading)
        {
            DeleteTempFile();
        }
        else
        {
            ClosePartialFile();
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

    // Appends one block and checks by the file's length that it landed: unchanged means nothing was written (the
    // partial file is still a sound prefix and stays); any other wrong length means bytes nobody can account for,
    // and the file goes. Either way the download ends.
    private void Save(byte[] bytes, int offset, int length)
    {
        string tempPath = m_TempPath!;
        long before = m_SavedLength;
        FileOperate.AppendData(tempPath, bytes, offset, length);
        long actual = FileOperate.GetLongLength(tempPath);
        if (actual != before + length)
        {
            Fail(actual != before, WriteError());
            return;
        }

        m_SavedLength = actual;
        m_WaitFlushSize += length;
        if (m_WaitFlushSize >= m_Task!.FlushSize)
        {
            m_WaitFlushSize = 0;
            (FileOperate.FileAgent as IBufferedFileAgent)?.Flush(tempPath);
        }
    }

    // At the first block of an answer: a new body (from byte 0) has its validator kept before its first byte lands;
    // a resumed one must come from the file the validator names, which a host that ignores If-Range may not send.
    private bool BeginBody(string? validator)
    {
        m_BodyBegun = true;
        if (m_SavedLength > 0)
        {
            if (validator is not null && !string.Equals(validator, m_ResumeValidator, StringComparison.Ordinal))
            {
                Fail(true, Utility.Text.Format("The answer for '{0}' continued another file ({1}) than the partial file's ({2}).", m_Task!.DownloadUri, validator, m_ResumeValidator));
                return false;
            }

            return true;
        }

        if (!DeleteValidator())
        {
            Fail(false, Utility.Text.Format("Can not delete download file '{0}'.", m_ValidatorPath));
            return false;
        }

        if (Usable(validator))
        {
            FileOperate.WriteAllText(m_ValidatorPath!, validator!);
            // A validator that did not land whole must not stay: the next run then starts again instead.
            if (ReadValidator() != validator)
            {
                DeleteValidator();
            }
        }

        return true;
    }

    private string? ReadValidator()
    {
        if (!FileOperate.Exists(m_ValidatorPath!))
        {
            return null;
        }

        string? validator = FileOperate.ReadAllText(m_ValidatorPath!);
        return Usable(validator) ? validator : null;
    }

    // A header value cannot hold control characters; a file that does was not written by this agent.
    private static bool Usable(string? validator) =>
        !string.IsNullOrEmpty(validator) && validator.Length <= 1024 && !validator.Any(char.IsControl);

    // True when no validator is left.
    private bool DeleteValidator()
    {
        if (m_ValidatorPath is not null && FileOperate.Exists(m_ValidatorPath))
        {
            FileOperate.Delete(m_ValidatorPath);
            return !FileOperate.Exists(m_ValidatorPath);
        }

        return true;
    }

    private string WriteError() => Utility.Text.Format("Can not write download file '{0}'.", m_TempPath);

    // A download that stops short leaves its partial file on disk, closed, for a later resume; one whose held-back
    // bytes could not be written is shorter than counted, yet still a prefix of the body.
    private void ClosePartialFile()
    {
        if (m_TempPath is not null)
        {
            CloseTempFile();
        }
    }

    private void CloseTempFile() => (FileOperate.FileAgent as IBufferedFileAgent)?.Close(m_TempPath!);

    private string? EnsureTempFileExists()
    {
        // An empty body never appended anything, yet the target must become an empty file.
        if (m_SavedLength == 0 && !FileOperate.Exists(m_TempPath!))
        {
            FileOperate.WriteAllData(m_TempPath!, Array.Empty<byte>());
            if (!FileOperate.Exists(m_TempPath!))
            {
                return WriteError();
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

    // True when no partial file is left; its validator goes with it.
    private bool DeleteTempFile()
    {
        DeleteValidator();
        if (m_TempPath is not null && FileOperate.Exists(m_TempPath))
        {
            FileOperate.Delete(m_TempPath);
            if (FileOperate.Exists(m_TempPath))
            {
                return false;
            }
        }

        return true;
    }
}
