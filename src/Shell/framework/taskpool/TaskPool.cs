namespace Tolvane;

/// <summary>
/// A fixed set of agents and a queue of waiting tasks in descending priority (first come, first served among
/// equals). Each update first lets the working agents run and collects finished tasks, then offers waiting tasks to
/// free agents. The pool owns its tasks from <see cref="AddTask"/> on and recycles each when it leaves.
/// </summary>
public sealed class TaskPool<T>
    where T : TaskBase
{
    private readonly Stack<ITaskAgent<T>> m_FreeAgents = new();
    private readonly TolvaneLinkedList<ITaskAgent<T>> m_WorkingAgents = new();
    private readonly TolvaneLinkedList<T> m_WaitingTasks = new();
    private bool m_Paused;

    /// <summary>While true, updates do nothing; tasks can still be added.</summary>
    public bool Paused
    {
        get => m_Paused;
        set => m_Paused = value;
    }

    /// <summary>Free and working agents.</summary>
    public int TotalAgentCount => FreeAgentCount + WorkingAgentCount;

    /// <summary>Agents without a task.</summary>
    public int FreeAgentCount => m_FreeAgents.Count;

    /// <summary>Agents holding a task.</summary>
    public int WorkingAgentCount => m_WorkingAgents.Count;

    /// <summary>Tasks not yet started.</summary>
    public int WaitingTaskCount => m_WaitingTasks.Count;

    /// <summary>Initialises the agent and makes it available.</summary>
    public void AddAgent(ITaskAgent<T> agent)
    {
        if (agent == null)
        {
            throw new TolvaneException("Task agent is invalid.");
        }

        agent.Initialize();
        m_FreeAgents.Push(agent);
    }

    /// <summary>Queues the task behind every waiting task of the same or a higher priority; the next update may start it.</summary>
    public void AddTask(T task)
    {
        LinkedListNode<T>? current = m_WaitingTasks.Last;
        while (current != null)
        {
            if (task.Priority <= current.Value.Priority)
            {
                m_WaitingTasks.AddAfter(current, task);
                return;
            }

            current = current.Previous;
        }

        m_WaitingTasks.AddFirst(task);
    }

    /// <summary>Runs the working agents, collects finished tasks, then starts waiting tasks on free agents.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_Paused)
        {
            return;
        }

        ProcessRunningTasks(elapseSeconds, realElapseSeconds);
        ProcessWaitingTasks();
    }

    /// <summary>Removes every task, then shuts every agent down once.</summary>
    public void Shutdown()
    {
        RemoveAllTasks();
        while (m_FreeAgents.Count > 0)
        {
            m_FreeAgents.Pop().Shutdown();
        }
    }

    /// <summary>The snapshot of the task with that serial id (working agents first), or an invalid one.</summary>
    public TaskInfo GetTaskInfo(int serialId)
    {
        foreach (ITaskAgent<T> agent in m_WorkingAgents)
        {
            T task = agent.Task!;
            if (task.SerialId == serialId)
            {
                return Working(task);
            }
        }

        foreach (T task in m_WaitingTasks)
        {
            if (task.SerialId == serialId)
            {
                return Waiting(task);
            }
        }

        return default;
    }

    /// <summary>Snapshots of every task with that tag: working ones first, then waiting ones in queue order.</summary>
    public TaskInfo[] GetTaskInfos(string? tag)
    {
        var results = new List<TaskInfo>();
        GetTaskInfos(tag, results);
        return results.ToArray();
    }

    /// <summary>Empties the caller's list and fills it with snapshots of every task with that tag.</summary>
    public void GetTaskInfos(string? tag, List<TaskInfo> results)
    {
        if (results == null)
        {
            throw new TolvaneException("Results is invalid.");
        }

        results.Clear();
        foreach (ITaskAgent<T> agent in m_WorkingAgents)
        {
            T task = agent.Task!;
            if (string.Equals(task.Tag, tag, StringComparison.Ordinal))
            {
                results.Add(Working(task));
            }
        }

        foreach (T task in m_WaitingTasks)
        {
            if (string.Equals(task.Tag, tag, StringComparison.Ordinal))
            {
                results.Add(Waiting(task));
            }
        }
    }

    /// <summary>Snapshots of every task: working ones first, then waiting ones in queue order.</summary>
    public TaskInfo[] GetAllTaskInfos()
    {
        var results = new List<TaskInfo>(m_WorkingAgents.Count + m_WaitingTasks.Count);
        GetAllTaskInfos(results);
        return results.ToArray();
    }

    /// <summary>Empties the caller's list and fills it with snapshots of every task.</summary>
    public void GetAllTaskInfos(List<TaskInfo> results)
    {
        if (results == null)
        {
            throw new TolvaneException("Results is invalid.");
        }

        results.Clear();
        foreach (ITaskAgent<T> agent in m_WorkingAgents)
        {
            results.Add(Working(agent.Task!));
        }

        foreach (T task in m_WaitingTasks)
        {
            results.Add(Waiting(task));
        }
    }

    /// <summary>Removes and recycles the task with that serial id, waiting or working (its agent is freed at once).</summary>
    public bool RemoveTask(int serialId)
    {
        for (LinkedListNode<T>? node = m_WaitingTasks.First; node != null; node = node.Next)
        {
            T task = node.Value;
            if (task.SerialId == serialId)
            {
                m_WaitingTasks.Remove(node);
                ReferencePool.Release(task);
                return true;
            }
        }

        for (LinkedListNode<ITaskAgent<T>>? node = m_WorkingAgents.First; node != null; node = node.Next)
        {
            ITaskAgent<T> agent = node.Value;
            T task = agent.Task!;
            if (task.SerialId == serialId)
            {
                FreeWorkingAgent(node);
                ReferencePool.Release(task);
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes and recycles every task with that tag; returns how many.</summary>
    public int RemoveTasks(string? tag)
    {
        int count = 0;
        LinkedListNode<T>? waiting = m_WaitingTasks.First;
        while (waiting != null)
        {
            LinkedListNode<T>? next = waiting.Next;
            T task = waiting.Value;
            if (string.Equals(task.Tag, tag, StringComparison.Ordinal))
            {
                m_WaitingTasks.Remove(waiting);
                ReferencePool.Release(task);
                count++;
            }

            waiting = next;
        }

        LinkedListNode<ITaskAgent<T>>? working = m_WorkingAgents.First;
        while (working != null)
        {
            LinkedListNode<ITaskAgent<T>>? next = working.Next;
            T task = working.Value.Task!;
            if (string.Equals(task.Tag, tag, StringComparison.Ordinal))
            {
                FreeWorkingAgent(working);
                ReferencePool.Release(task);
                count++;
            }

            working = next;
        }

        return count;
    }

    /// <summary>Removes and recycles every task and frees every agent; returns how many tasks there were.</summary>
    public int RemoveAllTasks()
    {
        int count = m_WaitingTasks.Count + m_WorkingAgents.Count;
        foreach (T task in m_WaitingTasks)
        {
            ReferencePool.Release(task);
        }

        m_WaitingTasks.Clear();

        foreach (ITaskAgent<T> agent in m_WorkingAgents)
        {
            T task = agent.Task!;
            agent.Reset();
            m_FreeAgents.Push(agent);
            ReferencePool.Release(task);
        }

        m_WorkingAgents.Clear();
        return count;
    }

    private static TaskInfo Working(T task) =>
        new(task.SerialId, task.Tag, task.Priority, task.UserData, task.Done ? TaskStatus.Done : TaskStatus.Doing, task.Description);

    private static TaskInfo Waiting(T task) =>
        new(task.SerialId, task.Tag, task.Priority, task.UserData, TaskStatus.Todo, task.Description);

    private void FreeWorkingAgent(LinkedListNode<ITaskAgent<T>> node)
    {
        ITaskAgent<T> agent = node.Value;
        agent.Reset();
        m_FreeAgents.Push(agent);
        m_WorkingAgents.Remove(node);
    }

    private void ProcessRunningTasks(float elapseSeconds, float realElapseSeconds)
    {
        LinkedListNode<ITaskAgent<T>>? current = m_WorkingAgents.First;
        while (current != null)
        {
            ITaskAgent<T> agent = current.Value;
            T task = agent.Task!;
            if (!task.Done)
            {
                // A task that finishes during this update is collected at the next one.
                agent.Update(elapseSeconds, realElapseSeconds);
                current = current.Next;
                continue;
            }

            LinkedListNode<ITaskAgent<T>>? next = current.Next;
            FreeWorkingAgent(current);
            ReferencePool.Release(task);
            current = next;
        }
    }

    private void ProcessWaitingTasks()
    {
        LinkedListNode<T>? current = m_WaitingTasks.First;
        while (current != null && m_FreeAgents.Count > 0)
        {
            ITaskAgent<T> agent = m_FreeAgents.Pop();
            LinkedListNode<ITaskAgent<T>> agentNode = m_WorkingAgents.AddLast(agent);
            T task = current.Value;
            LinkedListNode<T>? next = current.Next;
            StartTaskStatus status;
            try
            {
                status = agent.Start(task);
            }
            catch (Exception exception)
            {
                // An agent that throws has reported what it could to the task's owner; the pool only has to stay
                // sound: the agent idle again and the task out of the queue and recycled once.
                Log.Error("Task {0} could not start: {1}", task.SerialId, exception);
                status = StartTaskStatus.UnknownError;
            }

            switch (status)
            {
                case StartTaskStatus.CanResume:
                    m_WaitingTasks.Remove(current);
                    break;
                case StartTaskStatus.HasToWait:
                    // The task keeps its place; the tasks behind it are still offered in this pass.
                    FreeWorkingAgent(agentNode);
                    break;
                default:
                    // Done at once or failed to start: either way the task leaves the pool.
                    FreeWorkingAgent(agentNode);
                    m_WaitingTasks.Remove(current);
                    ReferencePool.Release(task);
                    break;
            }

            current = next;
        }
    }
}
