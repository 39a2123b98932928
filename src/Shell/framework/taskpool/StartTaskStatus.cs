namespace Tolvane;

/// <summary>An agent's answer when it is offered a task.</summary>
public enum StartTaskStatus : byte
{
    /// <summary>Finished at once: the agent is free again and the task is recycled.</summary>
    Done = 0,

    /// <summary>Taken: the agent keeps the task until it is done.</summary>
    CanResume = 1,

    /// <summary>Not now: the agent is free again and the task keeps its place in the queue.</summary>
    HasToWait = 2,

    /// <summary>Failed to start: the agent is free again and the task is recycled.</summary>
    UnknownError = 3,
}
