namespace Tolvane.Fsm;

/// <summary>The non-generic face of a state machine, as the state-machine module keeps it.</summary>
public abstract class FsmBase
{
    private string m_Name = string.Empty;

    /// <summary>The machine's name (empty when it has none).</summary>
    public string Name
    {
        get => m_Name;
        internal set => m_Name = value ?? string.Empty;
    }

    /// <summary>The owner type's full name, or that name, a dot and the machine's name.</summary>
    public string FullName => new TypeNamePair(OwnerType, Name).ToString();

    /// <summary>The type of the machine's owner.</summary>
    public abstract Type OwnerType { get; }

    /// <summary>Number of states.</summary>
    public abstract int FsmStateCount { get; }

    /// <summary>True while a state is current.</summary>
    public abstract bool IsRunning { get; }

    /// <summary>True while the machine is free (in the pool or cleared).</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>The current state's full type name, or null when not running.</summary>
    public abstract string? CurrentStateName { get; }

    /// <summary>Scaled seconds since the current state was entered.</summary>
    public abstract float CurrentStateTime { get; }

    // The module's pass in which the machine was registered; a recycled object keeps no earlier machine's pass.
    internal long RegisteredPass { get; set; }

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    internal abstract void Shutdown();
}
