namespace Tolvane.Download;

/// <summary>
/// Runs one download at a time over its helper for the download module's task pool. The body goes to the task's
/// partial file (<see cref="PartialDownloadFile"/>), which a later download of the same path resumes from, and is
/// moved onto the target path once complete.
/// </summary>
/// <remarks>
/// Everything runs on the main thread, the helper's reports included. A block that does not land in the partial file
/// ends the download as a failure, as does an answer that does not continue the partial file.
/// </remarks>
public sealed class DownloadAgent : ITaskAgent<DownloadTask>, IDisposable
{
    private IDownloadAgentHelper m_Helper;
    private DownloadTask? m_Task;
    private float m_WaitTime;
    private long m_StartLength;
    private long m_DownloadedLength;
    private bool m_Disposed;
    private bool m_Subscribed;
    private readonly PartialDownloadFile m_File = new();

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
    public long SavedLength => m_File.Length;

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
            m_File.Close();
        }
    }

    /// <inheritdoc />
    public StartTaskStatus Start(DownloadTask task)
    {
        m_Task = task ?? throw new TolvaneException("Task is invalid.");
        m_Task.Status = DownloadTaskStatus.Doing;
        m_File.Open(task);
        if (PartialDownloadFile.LeavesDataFolder(task.DownloadPath))
        {
            // The file agent would refuse only the first write, after the whole body had travelled.
            Fail(false, Utility.Text.Format("Download path '{0}' is outside the data folder.", task.DownloadPath));
            return StartTaskStatus.UnknownError;
        }

        try
        {
            m_DownloadedLength = 0;
            m_WaitTime = 0f;
            m_StartLength = m_File.FindResumeLength(m_Helper is IRangeValidatingDownloadAgentHelper);
            DownloadAgentStart?.Invoke(this);
            if (m_StartLength > 0)
            {
                ((IRangeValidatingDownloadAgentHelper)m_Helper).Download(task.DownloadUri, m_StartLength, m_File.ResumeValidator!, task.UserData);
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
            m_File.Close();
        }

        m_Task = null;
        m_File.Clear();
        m_WaitTime = 0f;
        m_StartLength = 0;
        m_DownloadedLength = 0;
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
            if (e.Position >= 0 && e.Position != m_File.Length)
            {
                if (e.Position != 0 || m_File.Length != m_StartLength)
                {
                    Fail(false, Utility.Text.Format("The answer for '{0}' placed a block at byte {1} instead of byte {2}.", m_Task!.DownloadUri, e.Position, m_File.Length));
                    return;
                }

                // A whole file came back for a ranged request: start the partial file again rather than append a
                // second copy after the old bytes.
                Log.Warning("Download '{0}' was answered with the whole file; its partial file starts again.", m_Task!.DownloadPath);
                string? restartError = m_File.StartAgain();
                if (restartError is not null)
                {
                    Fail(false, restartError);
                    return;
                }

                m_StartLength = 0;
            }

            string? error = m_File.Append(e.Validator, e.GetBytes(), e.Offset, e.Length, out bool discard);
            if (error is not null)
            {
                Fail(discard, error);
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
        if (!IsRunning)
        {
            return;
        }

        m_WaitTime = 0f;
        m_DownloadedLength = e.Length;
        if (m_File.Length != m_StartLength + m_DownloadedLength)
        {
            // The blocks and the reported length disagree: the partial file cannot be trusted.
            Fail(true, "Internal download error.");
            return;
        }

        m_Helper.Reset();

        // Every held-back byte goes to disk and is counted there before the file takes the target's place.
        string? error = m_File.MoveIntoPlace();
        if (error is not null)
        {
            Fail(false, error);
            return;
        }

        DownloadTask task = m_Task!;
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
            m_File.Delete();
        }
        else
        {
            m_File.Close();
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
}
