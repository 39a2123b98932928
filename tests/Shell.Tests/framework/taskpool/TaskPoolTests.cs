/*
 * Checks TaskPool, which queues tasks by priority, hands them to free agents in Update and returns
 * finished ones to ReferencePool. Agent is scripted: its answers are chosen by task tag, its flags
 * make it finish or throw, and its Trace records the calls it receives. A test adds agents and
 * Jobs through the helpers, runs Update one pass at a time, and compares the pool's counts, the
 * task infos and the number of Jobs released. Agents must be added before the pass that is meant
 * to start a task.
 */
using Tolvane;
using TaskStatus = Tolvane.TaskStatus;

namespace Shell.Tests.Framework;

public sealed class TaskPoolTests : FrameworkTest
{
    /// <summary>
    /// Shared by all tests and raised before use, so ids start at 1, do not repeat between tests,
    /// and leave -1 as an id no task has.
    /// </summary>
    private static int s_Serial;
    private readonly TaskPool<Job> _pool = new();

    [Fact]
    public void Waiting_tasks_are_ordered_by_priority_and_then_by_arrival()
    {
        int[] priorities = [0, 5, 5, 1, 5];
        int[] ids = priorities.Select(p => Add(p)).ToArray();

        int[] order = _pool.GetAllTaskInfos().Select(i => i.SerialId).ToArray();

        // The three tasks of priority 5 come first in order of arrival (indexes 1, 2 and 4),
        // followed by priority 1 (index 3) and priority 0 (index 0).
        Assert.Equal(new[] { ids[1], ids[2], ids[4], ids[3], ids[0] }, order);
        Assert.All(_pool.GetAllTaskInfos(), i => Assert.Equal(TaskStatus.Todo, i.Status));
    }

    [Fact]
    public void A_task_that_has_to_wait_keeps_its_place_and_the_next_one_is_offered_in_the_same_pass()
    {
        var agent = AddAgent();
        int a = Add(0, "a");
        int b = Add(0, "b");
        agent.Answers["a"] = StartTaskStatus.HasToWait;

        _pool.Update(0.1f, 0.1f);

        Assert.Equal(b, agent.Task!.SerialId);
        Assert.Equal(a, Assert.Single(_pool.GetAllTaskInfos(), i => i.Status == TaskStatus.Todo).SerialId);
        // The reset between the two starts clears task a from the agent, which had already taken
        // it when it answered HasToWait.
        Assert.Equal(["init", "start a", "reset", "start b"], agent.Trace);
    }

    [Theory]
    [InlineData(StartTaskStatus.Done)]
    [InlineData(StartTaskStatus.UnknownError)]
    public void A_task_that_ends_in_its_start_frees_the_agent_for_the_next_task_in_the_same_pass(StartTaskStatus answer)
    {
        var agent = AddAgent();
        Add(0, "quick");
        int slow = Add(0, "slow");
        agent.Answers["quick"] = answer;

        _pool.Update(0.1f, 0.1f);

        Assert.Equal(slow, agent.Task!.SerialId);
        Assert.Equal(1, _pool.WorkingAgentCount);
        Assert.Equal(0, _pool.WaitingTaskCount);
        // The quick task has already gone back to ReferencePool, in the same pass that started the
        // slow one.
        Assert.Equal(1, ReleasedJobs());
    }

    [Fact]
    public void Each_waiting_task_is_offered_once_per_update_even_with_agents_left()
    {
        var first = AddAgent();
        var second = AddAgent();
        Add(0, "busy");
        first.Answers["busy"] = StartTaskStatus.HasToWait;
        second.Answers["busy"] = StartTaskStatus.HasToWait;

        _pool.Update(0.1f, 0.1f);

        // The counts are added because it does not matter which agent got the offer. A total of 2
        // would mean that the refused task was offered again to the other agent.
        Assert.Equal(1, first.Trace.Count(t => t.StartsWith("start", StringComparison.Ordinal)) + second.Trace.Count(t => t.StartsWith("start", StringComparison.Ordinal)));
        Assert.Equal(2, _pool.FreeAgentCount);
    }

    [Fact]
    public void A_task_done_during_its_agents_update_is_collected_at_the_next_update()
    {
        var agent = AddAgent();
        int id = Add(0, "job");
        _pool.Update(0.1f, 0.1f);
        // Set after the first pass, so that the job is already running when the agent is told to
        // finish it.
        agent.FinishOnUpdate = true;

        _pool.Update(0.1f, 0.25f);
        // The agent marks the task while it is being updated, so the task is still listed as Done
        // here and leaves on the following pass.
        Assert.Equal(TaskStatus.Done, _pool.GetTaskInfo(id).Status);
        Assert.Equal(0.25f, agent.LastRealTime);
        _pool.Update(0.1f, 0.1f);

        Assert.False(_pool.GetTaskInfo(id).IsValid);
        Assert.Equal(1, _pool.FreeAgentCount);
        Assert.Equal(1, ReleasedJobs());
    }

    [Fact]
    public void While_paused_nothing_runs_but_tasks_still_queue()
    {
        var agent = AddAgent();
        Add(0, "running");
        _pool.Update(0.1f, 0.1f);
        _pool.Paused = true;
        // Drops the entries from the first pass, so that anything found later was recorded during
        // the pause.
        agent.Trace.Clear();

        Add(0, "queued");
        _pool.Update(0.1f, 0.1f);

        Assert.Empty(agent.Trace);
        Assert.Equal(1, _pool.WaitingTaskCount);
    }

    [Fact]
    public void An_unknown_serial_id_gives_an_invalid_info_whose_fields_cannot_be_read()
    {
        Add(0);

        TaskInfo info = _pool.GetTaskInfo(-1);

        Assert.False(info.IsValid);
        Assert.Equal("Data is invalid.", Assert.Throws<TolvaneException>(() => info.SerialId).Message);
        // A default TaskInfo behaves like a failed lookup: reading a field throws instead of
        // returning a zero value.
        Assert.Equal("Data is invalid.", Assert.Throws<TolvaneException>(() => default(TaskInfo).Status).Message);
    }

    [Fact]
    public void Infos_by_tag_list_working_tasks_first_and_match_tags_ordinally()
    {
        AddAgent();
        int waiting = Add(0, "net");
        Add(0, "NET");
        int untagged = Add(9, null);
        // Priority 10 wins the single agent although this task was added last, so the other three
        // stay in the queue.
        int working = Add(10, "net");
        _pool.Update(0.1f, 0.1f);

        TaskInfo[] infos = _pool.GetTaskInfos("net");

        Assert.Equal(new[] { (working, TaskStatus.Doing), (waiting, TaskStatus.Todo) }, infos.Select(i => (i.SerialId, i.Status)));
        Assert.Equal("job " + working, infos[0].Description);
        // A null tag selects the tasks without a tag; it does not mean every tag.
        Assert.Equal(untagged, Assert.Single(_pool.GetTaskInfos(null)).SerialId);
        // Starts with one entry to show that the list is cleared before it is filled: the results
        // hold 1 and then 4 items, not 2 and 5.
        var results = new List<TaskInfo> { default };
        _pool.GetTaskInfos("NET", results);
        Assert.Single(results);
        _pool.GetAllTaskInfos(results);
        Assert.Equal(4, results.Count);
    }

    [Fact]
    public void Removing_a_working_task_resets_and_frees_its_agent_at_once()
    {
        var agent = AddAgent();
        int id = Add(0, "job");
        int waiting = Add(0, "next");
        _pool.Update(0.1f, 0.1f);

        // Works without another Update: the agent is reset and free, and the Job released, by the
        // time the call returns.
        Assert.True(_pool.RemoveTask(id));
        Assert.True(_pool.RemoveTask(waiting));
        Assert.False(_pool.RemoveTask(id));

        Assert.Null(agent.Task);
        Assert.Equal(1, _pool.FreeAgentCount);
        Assert.Equal(2, ReleasedJobs());
    }

    [Fact]
    public void Removing_by_tag_takes_waiting_and_working_tasks()
    {
        AddAgent();
        Add(5, "room");
        Add(0, "room");
        Add(0, "hall");
        _pool.Update(0.1f, 0.1f);

        // Takes the working task of priority 5 and the waiting one of priority 0. The hall task is
        // still waiting because no pass has run since the agent became free.
        Assert.Equal(2, _pool.RemoveTasks("room"));

        Assert.Equal(1, _pool.WaitingTaskCount);
        Assert.Equal(0, _pool.WorkingAgentCount);
    }

    [Fact]
    public void Removing_everything_counts_waiting_and_working_tasks_and_frees_every_agent()
    {
        for (int i = 0; i < 3; i++)
        {
            AddAgent();
        }

        for (int i = 0; i < 5; i++)
        {
            Add(0);
        }

        _pool.Update(0.1f, 0.1f);
        Assert.Equal((3, 2), (_pool.WorkingAgentCount, _pool.WaitingTaskCount));

        Assert.Equal(5, _pool.RemoveAllTasks());

        Assert.Equal(3, _pool.FreeAgentCount);
        Assert.Equal(0, _pool.WaitingTaskCount);
        Assert.Equal(5, ReleasedJobs());
    }

    [Fact]
    public void Shutdown_removes_every_task_and_shuts_each_agent_down_once()
    {
        // Two agents and one task leave one agent working and one free, so shutdown has to reach
        // both groups without visiting an agent twice.
        var agents = new[] { AddAgent(), AddAgent() };
        Add(0);
        _pool.Update(0.1f, 0.1f);

        _pool.Shutdown();

        Assert.All(agents, a => Assert.Equal(1, a.Trace.Count(t => t == "shutdown")));
        Assert.Equal(0, _pool.TotalAgentCount);
    }

    [Fact]
    public void Agents_are_initialised_when_added_and_a_missing_agent_is_refused()
    {
        var agent = AddAgent();

        Assert.Equal(["init"], agent.Trace);
        Assert.Equal("Task agent is invalid.", Assert.Throws<TolvaneException>(() => _pool.AddAgent(null!)).Message);
        Assert.Equal("Results is invalid.", Assert.Throws<TolvaneException>(() => _pool.GetAllTaskInfos(null!)).Message);
        Assert.Equal("Results is invalid.", Assert.Throws<TolvaneException>(() => _pool.GetTaskInfos("x", null!)).Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_that_throws_is_contained_and_leaves_the_pool_sound(bool tookTask)
    {
        var agent = AddAgent();
        int failing = Add(0, "boom");
        agent.ThrowOnStart = true;
        agent.TakeBeforeThrow = tookTask;

        _pool.Update(0.1f, 0.1f);

        // The failing task is dropped rather than queued again, and the agent returns to the free
        // group whether or not it had taken the task.
        Assert.Equal((1, 0, 0), (_pool.FreeAgentCount, _pool.WorkingAgentCount, _pool.WaitingTaskCount));
        Assert.Null(agent.Task);
        // There is no start entry because the agent throws before writing one; the reset shows
        // that the pool cleaned up after the exception.
        Assert.Equal(["init", "reset"], agent.Trace);
        Assert.Equal(1, ReleasedJobs());
        Assert.False(_pool.GetTaskInfo(failing).IsValid);
        Assert.Contains(Logs.Messages(Engine.LogKind.Error), m => m.Contains("agent failed", StringComparison.Ordinal));

        agent.ThrowOnStart = false;
        int next = Add(0, "next");
        _pool.Update(0.1f, 0.1f);
        _pool.Update(0.1f, 0.1f);

        Assert.Equal(next, agent.Task!.SerialId);
        // Still 1 after two more passes: the failed Job was not released a second time, and the
        // new one is still running.
        Assert.Equal(1, ReleasedJobs());
    }

    /// <summary>
    /// Single throws if no Job was ever acquired, so a test must add a task before calling this.
    /// </summary>
    private static int ReleasedJobs() => ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(Job)).ReleaseReferenceCount;

    private Agent AddAgent()
    {
        var agent = new Agent();
        _pool.AddAgent(agent);
        return agent;
    }

    private int Add(int priority, string? tag = null)
    {
        Job job = Job.Create(++s_Serial, tag, priority);
        _pool.AddTask(job);
        // Read before any pass can run, while the Job still belongs to this task; once released,
        // the record may be cleared and reused.
        return job.SerialId;
    }

    public sealed class Job : TaskBase
    {
        public override string? Description => "job " + SerialId;

        public static Job Create(int serialId, string? tag, int priority)
        {
            Job job = ReferencePool.Acquire<Job>();
            // The record may be a recycled one, so its id, tag and priority have to be set on
            // every acquisition.
            job.Initialize(serialId, tag, priority, null);
            return job;
        }
    }

    public sealed class Agent : ITaskAgent<Job>
    {
        public Dictionary<string, StartTaskStatus> Answers { get; } = new();

        public List<string> Trace { get; } = new();

        public bool FinishOnUpdate { get; set; }

        public bool ThrowOnStart { get; set; }

        public bool TakeBeforeThrow { get; set; }

        public float LastRealTime { get; private set; }

        public Job? Task { get; private set; }

        public void Initialize() => Trace.Add("init");

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            LastRealTime = realElapseSeconds;
            if (FinishOnUpdate)
            {
                // Needs a current task, so FinishOnUpdate may be set only while the agent is
                // working.
                Task!.Done = true;
            }
        }

        public void Shutdown() => Trace.Add("shutdown");

        public StartTaskStatus Start(Job task)
        {
            if (ThrowOnStart)
            {
                if (TakeBeforeThrow)
                {
                    // Leaves the agent holding the task when it throws, so the test can check that
                    // the pool clears it.
                    Task = task;
                }

                throw new InvalidOperationException("agent failed");
            }

            Trace.Add("start " + task.Tag);
            // The task is taken whatever the answer is, so for HasToWait, Done or UnknownError it
            // is up to the pool to call Reset.
            Task = task;
            // The null test comes first because a dictionary lookup throws on a null key. Without
            // a scripted answer the task simply keeps running.
            return task.Tag != null && Answers.TryGetValue(task.Tag, out StartTaskStatus answer) ? answer : StartTaskStatus.CanResume;
        }

        public void Reset()
        {
            Trace.Add("reset");
            Task = null;
        }
    }
}
