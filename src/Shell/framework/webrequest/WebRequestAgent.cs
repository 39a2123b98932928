namespace Tolvane.WebRequest;

/// <summary>
/// Runs one web request at a time over its helper for the web-request module's task pool, and ends it by the
/// module's own time-out when the helper stays silent too long (unscaled time since the sending).
/// </summary>
public sealed class WebRequestAgent : ITaskAgent<WebRequestTask>
{
    private IWebRequestAgentHelper m_Helper;
    private WebRequestTask? m_Task;
    private float m_WaitTime;
    private bool m_Subscribed;

    /// <summary>Called when the agent takes a task.</summary>
    public TolvaneAction<WebRequestAgent>? WebRequestAgentStart;

    /// <summary>Called with the whole body when the request was answered.</summary>
    public TolvaneAction<WebRequestAgent, byte[]>? WebRequestAgentSuccess;

    /// <summary>Called with the error text when the request failed or timed out.</summary>
    public TolvaneAction<WebRequestAgent, string>? WebRequestAgentFailure;

    /// <summary>An agent over <paramref name="webRequestAgentHelper"/>.</summary>
    public WebRequestAgent(IWebRequestAgentHelper webRequestAgentHelper)
    {
        m_Helper = webRequestAgentHelper ?? throw new TolvaneException("Web request agent helper is invalid.");
    }

    /// <inheritdoc />
    public WebRequestTask? Task => m_Task;

    /// <summary>Seconds of unscaled time since the request was sent.</summary>
    public float WaitTime => m_WaitTime;

    internal IWebRequestAgentHelper Helper => m_Helper;

    /// <inheritdoc />
    public void Initialize() => Subscribe();

    /// <inheritdoc />
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_Task is null || m_Task.Status != WebRequestTaskStatus.Doing)
        {
            return;
        }

        m_WaitTime += realElapseSeconds;
        if (m_WaitTime >= m_Task.Timeout)
        {
            // Reported exactly as the helper reports an error.
            PooledEvent.Raise(OnWebRequestAgentHelperError, this, WebRequestAgentHelperErrorEventArgs.Create("Timeout"));
        }
    }

    /// <inheritdoc />
    public void Shutdown()
    {
        Reset();
        Unsubscribe();
    }

    /// <inheritdoc />
    public StartTaskStatus Start(WebRequestTask task)
    {
        m_Task = task ?? throw new TolvaneException("Task is invalid.");
        m_Task.Status = WebRequestTaskStatus.Doing;
        m_WaitTime = 0f;
        m_Helper.MaxBodyLength = task.MaxBodyLength;
        try
        {
            WebRequestAgentStart?.Invoke(this);
            byte[]? postData = m_Task.GetPostData();
            if (postData is not null)
            {
                m_Helper.Request(m_Task.WebRequestUri, postData, m_Task.UserData);
            }
            else
            {
                m_Helper.Request(m_Task.WebRequestUri, m_Task.UserData);
            }
        }
        catch (Exception exception)
        {
            // A start subscriber or a certificate factory threw: the request ends here as failed, once, and the
            // pool frees this agent at once.
            Log.Error("Web request {0} could not start: {1}", task.SerialId, exception);
            PooledEvent.Raise(OnWebRequestAgentHelperError, this, WebRequestAgentHelperErrorEventArgs.Create(exception.Message));
            return StartTaskStatus.UnknownError;
        }

        return StartTaskStatus.CanResume;
    }

    /// <inheritdoc />
    public void Reset()
    {
        m_Helper.Reset();
        m_Task = null;
        m_WaitTime = 0f;
    }

    /// <summary>Moves the agent to a new helper (the module's helpers are made again in a new engine host).</summary>
    internal void ReplaceHelper(IWebRequestAgentHelper helper)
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

        m_Helper.WebRequestAgentHelperComplete += OnWebRequestAgentHelperComplete;
        m_Helper.WebRequestAgentHelperError += OnWebRequestAgentHelperError;
        m_Subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed)
        {
            return;
        }

        m_Helper.WebRequestAgentHelperComplete -= OnWebRequestAgentHelperComplete;
        m_Helper.WebRequestAgentHelperError -= OnWebRequestAgentHelperError;
        m_Subscribed = false;
    }

    private void OnWebRequestAgentHelperComplete(object? sender, WebRequestAgentHelperCompleteEventArgs e)
    {
        WebRequestTask? task = m_Task;
        if (task is null || task.Status != WebRequestTaskStatus.Doing)
        {
            return;
        }

        m_Helper.Reset();
        task.Status = WebRequestTaskStatus.Done;
        // The task is done even when a handler throws: otherwise the agent would hold it for good, out of reach of
        // the time-out, and three such throws would stop every web request.
        try
        {
            WebRequestAgentSuccess?.Invoke(this, e.GetWebResponseBytes());
        }
        finally
        {
            task.Done = true;
        }
    }

    private void OnWebRequestAgentHelperError(object? sender, WebRequestAgentHelperErrorEventArgs e)
    {
        WebRequestTask? task = m_Task;
        if (task is null || task.Status != WebRequestTaskStatus.Doing)
        {
            return;
        }

        m_Helper.Reset();
        task.Status = WebRequestTaskStatus.Error;
        try
        {
            WebRequestAgentFailure?.Invoke(this, e.ErrorMessage);
        }
        finally
        {
            task.Done = true;
        }
    }
}
