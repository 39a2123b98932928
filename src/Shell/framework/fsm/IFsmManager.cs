namespace Tolvane.Fsm;

/// <summary>The state-machine module: machines keyed by (owner type, name), updated once per frame.</summary>
public interface IFsmManager
{
    /// <summary>Number of machines.</summary>
    int Count { get; }

    /// <summary>Whether a machine of owner type T with the empty name exists.</summary>
    bool HasFsm<T>()
        where T : class;

    /// <summary>Whether a machine of that owner type with the empty name exists.</summary>
    bool HasFsm(Type ownerType);

    /// <summary>Whether a machine of owner type T with that name exists.</summary>
    bool HasFsm<T>(string name)
        where T : class;

    /// <summary>Whether a machine of that owner type and name exists.</summary>
    bool HasFsm(Type ownerType, string name);

    /// <summary>The machine of owner type T with the empty name, or null.</summary>
    IFsm<T>? GetFsm<T>()
        where T : class;

    /// <summary>The machine of that owner type with the empty name, or null.</summary>
    FsmBase? GetFsm(Type ownerType);

    /// <summary>The machine of owner type T with that name, or null.</summary>
    IFsm<T>? GetFsm<T>(string name)
        where T : class;

    /// <summary>The machine of that owner type and name, or null.</summary>
    FsmBase? GetFsm(Type ownerType, string name);

    /// <summary>Every machine.</summary>
    FsmBase[] GetAllFsms();

    /// <summary>Empties the caller's list and fills it with every machine.</summary>
    void GetAllFsms(List<FsmBase> results);

    /// <summary>Creates a machine with the empty name for the owner.</summary>
    IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states)
        where T : class;

    /// <summary>Creates a named machine for the owner.</summary>
    IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states)
        where T : class;

    /// <summary>Creates a machine with the empty name for the owner.</summary>
    IFsm<T> CreateFsm<T>(T owner, List<FsmState<T>> states)
        where T : class;

    /// <summary>Creates a named machine for the owner.</summary>
    IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states)
        where T : class;

    /// <summary>Destroys the machine of owner type T with the empty name; false when there is none.</summary>
    bool DestroyFsm<T>()
        where T : class;

    /// <summary>Destroys the machine of that owner type with the empty name; false when there is none.</summary>
    bool DestroyFsm(Type ownerType);

    /// <summary>Destroys the machine of owner type T with that name; false when there is none.</summary>
    bool DestroyFsm<T>(string name)
        where T : class;

    /// <summary>Destroys the machine of that owner type and name; false when there is none.</summary>
    bool DestroyFsm(Type ownerType, string name);

    /// <summary>Destroys the given machine; false when it is not registered.</summary>
    bool DestroyFsm<T>(IFsm<T> fsm)
        where T : class;

    /// <summary>Destroys the given machine; false when it is not registered.</summary>
    bool DestroyFsm(FsmBase fsm);
}
