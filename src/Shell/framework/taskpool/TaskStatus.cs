namespace Tolvane;

/// <summary>Where a task stands, as a <see cref="TaskInfo"/> reports it.</summary>
public enum TaskStatus : byte
{
    /// <summary>Waiting for an agent.</summary>
    Todo = 0,

    /// <summary>Held by an agent, not done.</summary>
    Doing = 1,

    /// <summary>Held by an agent and done, not yet collected.</summary>
    Done = 2,
}
