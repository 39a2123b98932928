using Engine;

namespace Tolvane.WebRequest;

/// <summary>
/// The web-request module: three agents over engine-component helpers run queued requests in priority order, each
/// ending by its answer, its failure or the module's time-out of 30 s of unscaled time ("Timeout").
/// </summary>
/// <remarks>
/// The helpers are scene objects, so they are made in the running engine host: at construction when a host runs
/// (always so in the app), otherwise when the module is first needed, and again when the ones it holds died with an
/// earlier host.
/// </remarks>
public sealed class WebRequestManager : TolvaneModule, IWebRequestManager
{
    /// <summary>The priority of a request queued without one.</summary>
    public const int DefaultPriority = 0;

    private readonly TaskPool<WebRequestTask> m_TaskPool;
    private float m_Timeout;
    private readonly int m_WebRequestAgentHelperCount;
    private EventHandler<WebRequestStartEventArgs>? m_WebRequestStartEventHandler;
    private EventHandler<WebRequestSuccessEventArgs>? m_WebRequestSuccessEventHandler;
    private EventHandler<WebRequestFailureEventArgs>? m_WebRequestFailureEventHandler;
    private readonly AgentHelperObjects<OrvelWebRequestAgentHelper> m_HelperObjects;
    private readonly List<WebRequestAgent> m_OwnAgents = new();

    /// <summary>Makes the module (three agents, 30 s time-out) and registers it.</summary>
    public WebRequestManager()
    {
        m_TaskPool = new TaskPool<WebRequestTask>();
        m_Timeout = 30f;
        m_WebRequestAgentHelperCount = 3;
        m_HelperObjects = new AgentHelperObjects<OrvelWebRequestAgentHelper>("WebRequestManager", "WebRequestAgent{0}", m_WebRequestAgentHelperCount);
        EnsureAgentHelpers();
        TolvaneEntry.RegisterModule(this);
    }

    /// <inheritdoc />
    public int TotalAgentCount => m_TaskPool.TotalAgentCount;

    /// <inheritdoc />
    public int FreeAgentCount => m_TaskPool.FreeAgentCount;

    /// <inheritdoc />
    public int WorkingAgentCount => m_TaskPool.WorkingAgentCount;

    /// <inheritdoc />
    public int WaitingTaskCount => m_TaskPool.WaitingTaskCount;

    /// <inheritdoc />
    public float Timeout
    {
        get => m_Timeout;
        set => m_Timeout = value;
    }

    /// <inheritdoc />
    public event EventHandler<WebRequestStartEventArgs> WebRequestStart
    {
        add => m_WebRequestStartEventHandler += value;
        remove => m_WebRequestStartEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<WebRequestSuccessEventArgs> WebRequestSuccess
    {
        add => m_WebRequestSuccessEventHandler += value;
        remove => m_WebRequestSuccessEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<WebRequestFailureEventArgs> WebRequestFailure
    {
        add => m_WebRequestFailureEventHandler += value;
        remove => m_WebRequestFailureEventHandler -= value;
    }

    /// <summary>The root scene object of the module's agent helpers, once made.</summary>
    internal SceneObject? _transform => m_HelperObjects.Root;

    /// <inheritdoc />
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        EnsureAgentHelpers();
        m_TaskPool.Update(elapseSeconds, realElapseSeconds);
    }

    /// <inheritdoc />
    public override void Shutdown()
    {
        m_TaskPool.Shutdown();
        // The pool has shut its agents down; the next use makes new ones (the scene objects stay in place).
        m_OwnAgents.Clear();
    }

    /// <inheritdoc />
    public void AddWebRequestAgentHelper(IWebRequestAgentHelper webRequestAgentHelper) => AddAgent(webRequestAgentHelper);

    /// <inheritdoc />
    public TaskInfo GetWebRequestInfo(int serialId) => m_TaskPool.GetTaskInfo(serialId);

    /// <inheritdoc />
    public TaskInfo[] GetWebRequestInfos(string? tag) => m_TaskPool.GetTaskInfos(tag);

    /// <inheritdoc />
    public void GetAllWebRequestInfos(string? tag, List<TaskInfo> results) => m_TaskPool.GetTaskInfos(tag, results);

    /// <inheritdoc />
    public TaskInfo[] GetAllWebRequestInfos() => m_TaskPool.GetAllTaskInfos();

    /// <inheritdoc />
    public void GetAllWebRequestInfos(List<TaskInfo> results) => m_TaskPool.GetAllTaskInfos(results);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri) =>
        AddWebRequest(webRequestUri, null, null, null, DefaultPriority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, string? tag) =>
        AddWebRequest(webRequestUri, null, null, tag, DefaultPriority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, int priority) =>
        AddWebRequest(webRequestUri, null, null, null, priority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, object? userData) =>
        AddWebRequest(webRequestUri, null, null, null, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, string? tag, int priority) =>
        AddWebRequest(webRequestUri, null, null, tag, priority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, string? tag, object? userData) =>
        AddWebRequest(webRequestUri, null, null, tag, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, int priority, object? userData) =>
        AddWebRequest(webRequestUri, null, null, null, priority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, string? tag, int priority, object? userData) =>
        AddWebRequest(webRequestUri, null, null, tag, priority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData) =>
        AddWebRequest(webRequestUri, postData, null, null, DefaultPriority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, string? tag) =>
        AddWebRequest(webRequestUri, postData, null, tag, DefaultPriority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, int priority) =>
        AddWebRequest(webRequestUri, postData, null, null, priority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, object? userData) =>
        AddWebRequest(webRequestUri, postData, null, null, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, string? tag, int priority) =>
        AddWebRequest(webRequestUri, postData, null, tag, priority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, string? tag, object? userData) =>
        AddWebRequest(webRequestUri, postData, null, tag, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, int priority, object? userData) =>
        AddWebRequest(webRequestUri, postData, null, null, priority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[] postData, string? tag, int priority, object? userData) =>
        AddWebRequest(webRequestUri, postData, null, tag, priority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm) =>
        AddWebRequest(webRequestUri, null, wwwForm, null, DefaultPriority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag) =>
        AddWebRequest(webRequestUri, null, wwwForm, tag, DefaultPriority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, int priority) =>
        AddWebRequest(webRequestUri, null, wwwForm, null, priority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, object? userData) =>
        AddWebRequest(webRequestUri, null, wwwForm, null, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag, int priority) =>
        AddWebRequest(webRequestUri, null, wwwForm, tag, priority, null);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag, object? userData) =>
        AddWebRequest(webRequestUri, null, wwwForm, tag, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, int priority, object? userData) =>
        AddWebRequest(webRequestUri, null, wwwForm, null, priority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag, int priority, object? userData) =>
        AddWebRequest(webRequestUri, null, wwwForm, tag, priority, userData);

    /// <inheritdoc />
    public int AddWebRequest(string webRequestUri, byte[]? postData, HttpForm? wwwForm, string? tag, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(webRequestUri))
        {
            throw new TolvaneException("Web request uri is invalid.");
        }

        EnsureAgentHelpers();
        if (TotalAgentCount <= 0)
        {
            throw new TolvaneException("You must add web request agent first.");
        }

        WWWFormInfo wwwFormInfo = WWWFormInfo.Create(wwwForm, userData);
        WebRequestTask task = WebRequestTask.Create(webRequestUri, postData, tag, priority, m_Timeout, wwwFormInfo);
        m_TaskPool.AddTask(task);
        return task.SerialId;
    }

    /// <inheritdoc />
    public bool RemoveWebRequest(int serialId) => m_TaskPool.RemoveTask(serialId);

    /// <inheritdoc />
    public int RemoveWebRequests(string? tag) => m_TaskPool.RemoveTasks(tag);

    /// <inheritdoc />
    public int RemoveAllWebRequests() => m_TaskPool.RemoveAllTasks();

    private WebRequestAgent AddAgent(IWebRequestAgentHelper webRequestAgentHelper)
    {
        var agent = new WebRequestAgent(webRequestAgentHelper);
        agent.WebRequestAgentStart += OnWebRequestAgentStart;
        agent.WebRequestAgentSuccess += OnWebRequestAgentSuccess;
        agent.WebRequestAgentFailure += OnWebRequestAgentFailure;
        m_TaskPool.AddAgent(agent);
        return agent;
    }

    private void EnsureAgentHelpers()
    {
        if (!m_HelperObjects.Refresh(out bool remade))
        {
            return;
        }

        if (m_OwnAgents.Count == 0)
        {
            for (int i = 0; i < m_HelperObjects.Count; i++)
            {
                m_OwnAgents.Add(AddAgent(m_HelperObjects[i]));
            }
        }
        else if (remade)
        {
            for (int i = 0; i < m_OwnAgents.Count; i++)
            {
                m_OwnAgents[i].ReplaceHelper(m_HelperObjects[i]);
            }
        }
    }

    private void OnWebRequestAgentStart(WebRequestAgent sender)
    {
        if (m_WebRequestStartEventHandler is null)
        {
            return;
        }

        WebRequestTask task = sender.Task!;
        var args = WebRequestStartEventArgs.Create(task.SerialId, task.WebRequestUri, task.UserData as WWWFormInfo);
        try
        {
            m_WebRequestStartEventHandler(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }

    private void OnWebRequestAgentSuccess(WebRequestAgent sender, byte[] webResponseBytes)
    {
        if (m_WebRequestSuccessEventHandler is null)
        {
            return;
        }

        WebRequestTask task = sender.Task!;
        var args = WebRequestSuccessEventArgs.Create(task.SerialId, task.WebRequestUri, webResponseBytes, task.UserData as WWWFormInfo);
        try
        {
            m_WebRequestSuccessEventHandler(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }

    private void OnWebRequestAgentFailure(WebRequestAgent sender, string errorMessage)
    {
        if (m_WebRequestFailureEventHandler is null)
        {
            return;
        }

        WebRequestTask task = sender.Task!;
        var args = WebRequestFailureEventArgs.Create(task.SerialId, task.WebRequestUri, errorMessage, task.UserData as WWWFormInfo);
        try
        {
            m_WebRequestFailureEventHandler(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }
}
