/*
 * Queues web requests, runs them on a pool of agents and reports each start, success and failure
 * as an event. The AddWebRequest overloads all end in the six-argument one, which checks the call,
 * makes sure agents exist and puts a task carrying the current limits into the task pool. Update
 * then drives the pool, and the agents' own events pass through the OnWebRequestAgent handlers,
 * which raise the module's public events with pooled arguments. ModuleAgents looks after the
 * module's own helpers and calls back into AddAgent for each new one. After Shutdown the module
 * takes requests again only while it is registered with TolvaneEntry.
 */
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

    /// <summary>
    /// The body maximum a request takes unless changed: far above every answer this system expects (version texts
    /// and records of a few KiB), yet low enough that a wrong or hostile answer cannot take the process's memory.
    /// </summary>
    public const long DefaultMaxBodyLength = 16 * 1048576;

    /// <summary>
    /// Holds both the agents and the tasks; the count, info and remove members only forward to it,
    /// and the module keeps no request list of its own.
    /// </summary>
    private readonly TaskPool<WebRequestTask> m_TaskPool;
    private float m_Timeout;
    /// <summary>
    /// Counted in bytes: the default of 16 * 1048576 is 16777216. Only the property setter changes
    /// it, so it stays above zero.
    /// </summary>
    private long m_MaxBodyLength = DefaultMaxBodyLength;
    /// <summary>
    /// Set by Shutdown and cleared by the next AddWebRequest that finds this module registered.
    /// While it is false, adding a request skips the registry lookup.
    /// </summary>
    private bool m_IsShutdown;
    private readonly int m_WebRequestAgentHelperCount;
    /// <summary>
    /// The three delegates are explicit fields so that the agent handlers can test them for null
    /// and hand them to PooledEvent.Raise.
    /// </summary>
    private EventHandler<WebRequestStartEventArgs>? m_WebRequestStartEventHandler;
    private EventHandler<WebRequestSuccessEventArgs>? m_WebRequestSuccessEventHandler;
    private EventHandler<WebRequestFailureEventArgs>? m_WebRequestFailureEventHandler;
    /// <summary>
    /// Tracks only the agents made for the module's own helpers; one added through
    /// AddWebRequestAgentHelper goes to the task pool alone.
    /// </summary>
    private readonly ModuleAgents<OrvelWebRequestAgentHelper, WebRequestAgent> m_OwnAgents;

    /// <summary>Makes the module (three agents, 30 s time-out) and registers it.</summary>
    public WebRequestManager()
    {
        // The pool must exist before Ensure is called below, because making an agent runs
        // AddAgent, which puts it into this pool.
        m_TaskPool = new TaskPool<WebRequestTask>();
        m_Timeout = 30f;
        m_WebRequestAgentHelperCount = 3;
        // Two callbacks cover the two cases: AddAgent wraps a new helper in a new agent, while
        // ReplaceHelper gives a new helper to an agent that already exists, so its event
        // subscriptions and its place in the pool are kept.
        m_OwnAgents = new ModuleAgents<OrvelWebRequestAgentHelper, WebRequestAgent>(
            "WebRequestManager", "WebRequestAgent{0}", m_WebRequestAgentHelperCount, AddAgent, (agent, helper) => agent.ReplaceHelper(helper));
        m_OwnAgents.Ensure();
        // Registration comes last, so the registry receives a module whose fields are all set.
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
        // Affects only requests queued afterwards, since each task takes its own copy of the
        // value.
        set => m_Timeout = value;
    }

    /// <inheritdoc />
    public long MaxBodyLength
    {
        get => m_MaxBodyLength;
        // Zero and negative values throw and leave the old limit in place; 1 is the smallest value
        // accepted. Requests already queued keep the limit they were given.
        set => m_MaxBodyLength = value > 0 ? value : throw new TolvaneException("Max body length is invalid.");
    }

    /// <inheritdoc />
    public event EventHandler<WebRequestStartEventArgs> WebRequestStart
    {
        // Ordinary delegate rules apply to all three events: a handler added twice runs twice, and
        // removing one that was not added does nothing.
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
    internal SceneObject? _transform => m_OwnAgents.Root;

    /// <inheritdoc />
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Runs before the pool on each update, so that helpers lost with an earlier host are
        // replaced before the agents are asked to work with them.
        m_OwnAgents.Ensure();
        m_TaskPool.Update(elapseSeconds, realElapseSeconds);
    }

    /// <inheritdoc />
    public override void Shutdown()
    {
        // Shutting down does not unregister the module here. The flag set at the end makes the
        // next AddWebRequest check the registration before it accepts anything.
        m_TaskPool.Shutdown();
        // The scene objects stay in place; the next use makes new agents over them.
        m_OwnAgents.ForgetAgents();
        m_IsShutdown = true;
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
        // Only null and empty are refused; the text is not parsed here, so a single space would
        // pass this test. All checks come before the two Create calls, so a refused request takes
        // no pooled record and no serial id.
        if (string.IsNullOrEmpty(webRequestUri))
        {
            throw new TolvaneException("Web request uri is invalid.");
        }

        if (m_IsShutdown)
        {
            // Unregistered, the module is never updated, so a queued request would never be sent or reported.
            if (TolvaneEntry.GetModule(GetType()) != this)
            {
                throw new TolvaneException("Web request manager is shut down.");
            }

            // The module is registered after its shutdown, so it is in use again; Ensure below
            // then provides agents.
            m_IsShutdown = false;
        }

        // Must precede the count test, because the module's own agents may be made only at this
        // point.
        m_OwnAgents.Ensure();
        // Agents added by the caller count too, so this throws only when the module has neither
        // its own nor any added ones.
        if (TotalAgentCount <= 0)
        {
            throw new TolvaneException("You must add web request agent first.");
        }

        // The wrapper is made even when both the form and the user data are null, and it becomes
        // the task's user data. The event handlers below therefore cast task.UserData back to
        // WWWFormInfo, and the event arguments unwrap the caller's object from it.
        WWWFormInfo wwwFormInfo = WWWFormInfo.Create(wwwForm, userData);
        // The time-out is fixed here: a request queued at 30 keeps 30 if Timeout is then set to
        // 10, and the next one gets 10.
        WebRequestTask task = WebRequestTask.Create(webRequestUri, postData, tag, priority, m_Timeout, wwwFormInfo);
        // Create takes no body limit, and a recycled task was cleared to 0, so the limit has to be
        // set here, before the pool can give the task to an agent.
        task.MaxBodyLength = m_MaxBodyLength;
        m_TaskPool.AddTask(task);
        // The same id appears in the start, success and failure events and is what
        // RemoveWebRequest and GetWebRequestInfo take.
        return task.SerialId;
    }

    /// <inheritdoc />
    public bool RemoveWebRequest(int serialId) => m_TaskPool.RemoveTask(serialId);

    /// <inheritdoc />
    public int RemoveWebRequests(string? tag) => m_TaskPool.RemoveTasks(tag);

    /// <inheritdoc />
    public int RemoveAllWebRequests() => m_TaskPool.RemoveAllTasks();

    /// <summary>
    /// Serves both the module's own helpers and those a caller adds, so each agent reports through
    /// the same three handlers. ModuleAgents uses the returned agent; AddWebRequestAgentHelper
    /// drops it.
    /// </summary>
    private WebRequestAgent AddAgent(IWebRequestAgentHelper webRequestAgentHelper)
    {
        var agent = new WebRequestAgent(webRequestAgentHelper);
        // Subscribed before the agent enters the pool, so no start or result can be raised without
        // a listener.
        agent.WebRequestAgentStart += OnWebRequestAgentStart;
        agent.WebRequestAgentSuccess += OnWebRequestAgentSuccess;
        agent.WebRequestAgentFailure += OnWebRequestAgentFailure;
        m_TaskPool.AddAgent(agent);
        return agent;
    }

    private void OnWebRequestAgentStart(WebRequestAgent sender)
    {
        // Without subscribers no argument record is taken from the pool.
        if (m_WebRequestStartEventHandler is not null)
        {
            WebRequestTask task = sender.Task!;
            // The wrapper is only read here, as the task still needs it for sending its form and
            // for its final event. Handlers must not keep the argument object, which is recycled.
            PooledEvent.Raise(m_WebRequestStartEventHandler, this, WebRequestStartEventArgs.Create(task.SerialId, task.WebRequestUri, task.UserData as WWWFormInfo));
        }
    }

    private void OnWebRequestAgentSuccess(WebRequestAgent sender, byte[] webResponseBytes)
    {
        if (m_WebRequestSuccessEventHandler is not null)
        {
            WebRequestTask task = sender.Task!;
            // Create reads the user data and then releases the wrapper to the pool, so nothing may
            // use task.UserData after this call. The response array is passed on by reference, not
            // copied.
            PooledEvent.Raise(m_WebRequestSuccessEventHandler, this, WebRequestSuccessEventArgs.Create(task.SerialId, task.WebRequestUri, webResponseBytes, task.UserData as WWWFormInfo));
        }
    }

    private void OnWebRequestAgentFailure(WebRequestAgent sender, string errorMessage)
    {
        if (m_WebRequestFailureEventHandler is not null)
        {
            WebRequestTask task = sender.Task!;
            // Ends the wrapper's life just as the success path does. The message is the client's
            // error text or "Timeout", so a time-out arrives through this same event.
            PooledEvent.Raise(m_WebRequestFailureEventHandler, this, WebRequestFailureEventArgs.Create(task.SerialId, task.WebRequestUri, errorMessage, task.UserData as WWWFormInfo));
        }
    }
}
