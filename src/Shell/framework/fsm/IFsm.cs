namespace Tolvane.Fsm;

/// <summary>A state machine as its owner and its states see it.</summary>
public interface IFsm<T>
    where T : class
{
    /// <summary>The machine's name (empty when it has none).</summary>
    string Name { get; }

    /// <summary>The owner type's full name, or that name, a dot and the machine's name.</summary>
    string FullName { get; }

    /// <summary>The owner.</summary>
    T Owner { get; }

    /// <summary>Number of states.</summary>
    int FsmStateCount { get; }

    /// <summary>True while a state is current.</summary>
    bool IsRunning { get; }

    /// <summary>True while the machine is free.</summary>
    bool IsDestroyed { get; }

    /// <summary>The current state, or null when not running.</summary>
    FsmState<T>? CurrentState { get; }

    /// <summary>Scaled seconds since the current state was entered.</summary>
    float CurrentStateTime { get; }

    /// <summary>Makes the state of that class current; a machine starts once.</summary>
    void Start<TState>()
        where TState : FsmState<T>;

    /// <summary>Makes the state of that class current; a machine starts once.</summary>
    void Start(Type stateType);

    /// <summary>Whether the machine has a state of exactly that class.</summary>
    bool HasState<TState>()
        where TState : FsmState<T>;

    /// <summary>Whether the machine has a state of exactly that class.</summary>
    bool HasState(Type stateType);

    /// <summary>The state of exactly that class, or null.</summary>
    TState? GetState<TState>()
        where TState : FsmState<T>;

    /// <summary>The state of exactly that class, or null.</summary>
    FsmState<T>? GetState(Type stateType);

    /// <summary>Every state, in the order they were added.</summary>
    FsmState<T>[] GetAllStates();

    /// <summary>Empties the caller's list and fills it with every state in the order they were added.</summary>
    void GetAllStates(List<FsmState<T>> results);

    /// <summary>Whether data is stored under the name.</summary>
    bool HasData(string name);

    /// <summary>The variable stored under the name as TData, or null.</summary>
    TData? GetData<TData>(string name)
        where TData : Variable;

    /// <summary>The variable stored under the name, or null.</summary>
    Variable? GetData(string name);

    /// <summary>Stores the variable under the name; the machine owns it from now on.</summary>
    void SetData<TData>(string name, TData data)
        where TData : Variable;

    /// <summary>Stores the variable under the name; the machine owns it from now on.</summary>
    void SetData(string name, Variable data);

    /// <summary>Releases and removes the data under the name; false when there was none.</summary>
    bool RemoveData(string name);
}
