namespace Tolvane;

/// <summary>The base of every task of a <see cref="TaskPool{T}"/>; tasks are recycled through <see cref="ReferencePool"/>.</summary>
public abstract class TaskBase : IReference
{
    /// <summary>The priority of a task created without one.</summary>
    public const int DefaultPriority = 0;

    private int m_SerialId;
    private string? m_Tag;
    private int m_Priority;
    private object? m_UserData;
    private bool m_Done;

    /// <summary>The task's serial id, unique within its kind of task.</summary>
    public int SerialId => m_SerialId;

    /// <summary>A free grouping label; may be null.</summary>
    public string? Tag => m_Tag;

    /// <summary>Larger runs earlier.</summary>
    public int Priority => m_Priority;

    /// <summary>The caller's data, passed through to events.</summary>
    public object? UserData => m_UserData;

    /// <summary>Set by the agent when the task has finished, successfully or not; the pool then collects it.</summary>
    public bool Done
    {
        get => m_Done;
        set => m_Done = value;
    }

    /// <summary>A text that identifies the work (an address, a path); null in the base.</summary>
    public virtual string? Description => null;

    /// <summary>Resets the task for reuse; concrete tasks extend it.</summary>
    public virtual void Clear()
    {
        m_SerialId = 0;
        m_Tag = null;
        m_Priority = DefaultPriority;
        m_UserData = null;
        m_Done = false;
    }

    /// <summary>Sets the four values of a task taken from the pool and marks it not done.</summary>
    protected internal void Initialize(int serialId, string? tag, int priority, object? userData)
    {
        m_SerialId = serialId;
        m_Tag = tag;
        m_Priority = priority;
        m_UserData = userData;
        m_Done = false;
    }
}
