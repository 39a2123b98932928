namespace Tolvane.Download;

/// <summary>
/// The download module: three agents over engine-component helpers download queued files in priority order into
/// partial files, which they move onto their targets once complete; a download fails after 5 s of unscaled time
/// without data ("Timeout"), keeping its partial file for a later resume.
/// </summary>
/// <remarks>
/// The helpers are scene objects, so they are made in the running engine host: at construction when a host runs
/// (always so in the app), otherwise when the module is first needed, and again when the ones it holds died with an
/// earlier host.
/// </remarks>
public sealed class DownloadManager : TolvaneModule, IDownloadManager
{
    /// <summary>The priority of a download queued without one.</summary>
    public const int DefaultPriority = 0;

    private const int OneMegaBytes = 1048576;

    private readonly TaskPool<DownloadTask> m_TaskPool;
    private readonly DownloadCounter m_DownloadCounter;
    private int m_FlushSize;
    private float m_Timeout;
    private readonly int m_DownloadAgentHelperCount;
    private readonly List<DownloadAgent> m_Agents = new();
    private EventHandler<DownloadStartEventArgs>? m_DownloadStartEventHandler;
    private EventHandler<DownloadUpdateEventArgs>? m_DownloadUpdateEventHandler;
    private EventHandler<DownloadSuccessEventArgs>? m_DownloadSuccessEventHandler;
    private EventHandler<DownloadFailureEventArgs>? m_DownloadFailureEventHandler;
    private readonly ModuleAgents<OrvelWebRequestDownloadAgentHelper, DownloadAgent> m_OwnAgents;

    /// <summary>Makes the module (three agents, 1 MiB flush size, 5 s time-out) and registers it.</summary>
    public DownloadManager()
    {
        m_DownloadAgentHelperCount = 3;
        m_TaskPool = new TaskPool<DownloadTask>();
        m_DownloadCounter = new DownloadCounter(1f, 10f);
        m_FlushSize = OneMegaBytes;
        m_Timeout = 5f;
        m_OwnAgents = new ModuleAgents<OrvelWebRequestDownloadAgentHelper, DownloadAgent>(
            "DownloadManager", "DownloadAgent{0}", m_DownloadAgentHelperCount, AddAgent, (agent, helper) => agent.ReplaceHelper(helper));
        m_OwnAgents.Ensure();
        TolvaneEntry.RegisterModule(this);
    }

    /// <summary>The root scene object of the module's agent helpers, once made.</summary>
    internal Engine.SceneObject? _transform => m_OwnAgents.Root;

    /// <inheritdoc />
    public bool Paused
    {
        get => m_TaskPool.Paused;
        set => m_TaskPool.Paused = value;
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
    public int FlushSize
    {
        get => m_FlushSize;
        set => m_FlushSize = value;
    }

    /// <inheritdoc />
    public float Timeout
    {
        get => m_Timeout;
        set => m_Timeout = value;
    }

    /// <inheritdoc />
    public float CurrentSpeed => m_DownloadCounter.CurrentSpeed;

    /// <inheritdoc />
    public event EventHandler<DownloadStartEventArgs> DownloadStart
    {
        add => m_DownloadStartEventHandler += value;
        remove => m_DownloadStartEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<DownloadUpdateEventArgs> DownloadUpdate
    {
        add => m_DownloadUpdateEventHandler += value;
        remove => m_DownloadUpdateEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<DownloadSuccessEventArgs> DownloadSuccess
    {
        add => m_DownloadSuccessEventHandler += value;
        remove => m_DownloadSuccessEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<DownloadFailureEventArgs> DownloadFailure
    {
        add => m_DownloadFailureEventHandler += value;
        remove => m_DownloadFailureEventHandler -= value;
    }

    /// <inheritdoc />
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_OwnAgents.Ensure();
        if (!m_TaskPool.Paused)
        {
            // Finished downloads are seen before the pool collects, so an agent whose file came in since the last
            // frame takes the next waiting file in this same frame. A listener of the events raised here may add
            // an agent, so the list is walked by index; a new one has nothing to poll yet.
            for (int i = 0; i < m_Agents.Count; i++)
            {
                m_Agents[i].Poll();
            }
        }

        m_TaskPool.Update(elapseSeconds, realElapseSeconds);
        m_DownloadCounter.Update(elapseSeconds, realElapseSeconds);
    }

    /// <inheritdoc />
    public override void Shutdown()
    {
        m_TaskPool.Shutdown();
        m_DownloadCounter.Shutdown();
        // The scene objects stay in place; the next use makes new agents over them.
        m_OwnAgents.ForgetAgents();
        m_Agents.Clear();
    }

    /// <inheritdoc />
    public void AddDownloadAgentHelper(IDownloadAgentHelper downloadAgentHelper) => AddAgent(downloadAgentHelper);

    /// <inheritdoc />
    public TaskInfo GetDownloadInfo(int serialId) => m_TaskPool.GetTaskInfo(serialId);

    /// <inheritdoc />
    public TaskInfo[] GetDownloadInfos(string? tag) => m_TaskPool.GetTaskInfos(tag);

    /// <inheritdoc />
    public void GetDownloadInfos(string? tag, List<TaskInfo> results) => m_TaskPool.GetTaskInfos(tag, results);

    /// <inheritdoc />
    public TaskInfo[] GetAllDownloadInfos() => m_TaskPool.GetAllTaskInfos();

    /// <inheritdoc />
    public void GetAllDownloadInfos(List<TaskInfo> results) => m_TaskPool.GetAllTaskInfos(results);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri) =>
        AddDownload(downloadPath, downloadUri, null, DefaultPriority, null);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, string? tag) =>
        AddDownload(downloadPath, downloadUri, tag, DefaultPriority, null);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, int priority) =>
        AddDownload(downloadPath, downloadUri, null, priority, null);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, object? userData) =>
        AddDownload(downloadPath, downloadUri, null, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority) =>
        AddDownload(downloadPath, downloadUri, tag, priority, null);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, string? tag, object? userData) =>
        AddDownload(downloadPath, downloadUri, tag, DefaultPriority, userData);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, int priority, object? userData) =>
        AddDownload(downloadPath, downloadUri, null, priority, userData);

    /// <inheritdoc />
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(downloadPath))
        {
            throw new TolvaneException("Download path is invalid.");
        }

        if (string.IsNullOrEmpty(downloadUri))
        {
            throw new TolvaneException("Download uri is invalid.");
        }

        m_OwnAgents.Ensure();
        if (TotalAgentCount <= 0)
        {
            throw new TolvaneException("You must add download agent first.");
        }

        DownloadTask task = DownloadTask.Create(downloadPath, downloadUri, tag, priority, m_FlushSize, m_Timeout, userData);
        m_TaskPool.AddTask(task);
        return task.SerialId;
    }

    /// <inheritdoc />
    public bool RemoveDownload(int serialId) => m_TaskPool.RemoveTask(serialId);

    /// <inheritdoc />
    public int RemoveDownloads(string? tag) => m_TaskPool.RemoveTasks(tag);

    /// <inheritdoc />
    public int RemoveAllDownloads() => m_TaskPool.RemoveAllTasks();

    private DownloadAgent AddAgent(IDownloadAgentHelper downloadAgentHelper)
    {
        var agent = new DownloadAgent(downloadAgentHelper);
        agent.DownloadAgentStart += OnDownloadAgentStart;
        agent.DownloadAgentUpdate += OnDownloadAgentUpdate;
        agent.DownloadAgentSuccess += OnDownloadAgentSuccess;
        agent.DownloadAgentFailure += OnDownloadAgentFailure;
        m_TaskPool.AddAgent(agent);
        m_Agents.Add(agent);
        return agent;
    }

    private void OnDownloadAgentStart(DownloadAgent sender) =>
        Raise(m_DownloadStartEventHandler, sender, DownloadStartEventArgs.Create);

    private void OnDownloadAgentUpdate(DownloadAgent sender, int deltaLength)
    {
        m_DownloadCounter.RecordDeltaLength(deltaLength);
        Raise(m_DownloadUpdateEventHandler, sender, DownloadUpdateEventArgs.Create);
    }

    private void OnDownloadAgentSuccess(DownloadAgent sender, long length) =>
        Raise(m_DownloadSuccessEventHandler, sender, DownloadSuccessEventArgs.Create);

    private void OnDownloadAgentFailure(DownloadAgent sender, string errorMessage)
    {
        if (m_DownloadFailureEventHandler is not null)
        {
            DownloadTask task = sender.Task!;
            PooledEvent.Raise(m_DownloadFailureEventHandler, this, DownloadFailureEventArgs.Create(task.SerialId, task.DownloadPath, task.DownloadUri, errorMessage, task.UserData));
        }
    }

    private void Raise<T>(EventHandler<T>? handler, DownloadAgent sender, Func<int, string, string, long, object?, T> create)
        where T : DownloadLengthEventArgs
    {
        if (handler is not null)
        {
            DownloadTask task = sender.Task!;
            PooledEvent.Raise(handler, this, create(task.SerialId, task.DownloadPath, task.DownloadUri, sender.CurrentLength, task.UserData));
        }
    }
}
