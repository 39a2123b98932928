namespace Tolvane;

/// <summary>A snapshot of one task of a pool; a default value is invalid and its fields cannot be read.</summary>
public readonly struct TaskInfo
{
    private readonly bool m_IsValid;
    private readonly int m_SerialId;
    private readonly string? m_Tag;
    private readonly int m_Priority;
    private readonly object? m_UserData;
    private readonly TaskStatus m_Status;
    private readonly string? m_Description;

    /// <summary>A valid snapshot.</summary>
    public TaskInfo(int serialId, string? tag, int priority, object? userData, TaskStatus status, string? description)
    {
        m_IsValid = true;
        m_SerialId = serialId;
        m_Tag = tag;
        m_Priority = priority;
        m_UserData = userData;
        m_Status = status;
        m_Description = description;
    }

    /// <summary>False for a default value (no task matched).</summary>
    public bool IsValid => m_IsValid;

    /// <summary>The task's serial id.</summary>
    public int SerialId => Valid(m_SerialId);

    /// <summary>The task's tag.</summary>
    public string? Tag => Valid(m_Tag);

    /// <summary>The task's priority.</summary>
    public int Priority => Valid(m_Priority);

    /// <summary>The task's user data.</summary>
    public object? UserData => Valid(m_UserData);

    /// <summary>Where the task stood.</summary>
    public TaskStatus Status => Valid(m_Status);

    /// <summary>The task's description at the time of the snapshot.</summary>
    public string? Description => Valid(m_Description);

    private TValue Valid<TValue>(TValue value)
    {
        if (!m_IsValid)
        {
            throw new TolvaneException("Data is invalid.");
        }

        return value;
    }
}
