namespace Tolvane;

/// <summary>An agent that runs one task of kind T at a time for a <see cref="TaskPool{T}"/>.</summary>
public interface ITaskAgent<T>
    where T : TaskBase
{
    /// <summary>The task the agent holds; null when idle.</summary>
    T? Task { get; }

    /// <summary>Called once when the agent joins a pool.</summary>
    void Initialize();

    /// <summary>Called every pool update while the agent holds a task that is not done.</summary>
    void Update(float elapseSeconds, float realElapseSeconds);

    /// <summary>Called once when the pool shuts down.</summary>
    void Shutdown();

    /// <summary>Offers a task to the idle agent.</summary>
    StartTaskStatus Start(T task);

    /// <summary>Makes the agent idle again, forgetting its task and any work in progress.</summary>
    void Reset();
}
