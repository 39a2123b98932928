/*
 * Drives one owner's states through their life: initialise, enter, tick, leave, destroy. Creation
 * fills a pooled machine and initialises its states, a start enters the first one, and each update
 * then ticks the current state alone. Lookups, starts and changes meet in one map keyed by exact
 * class, so a base class does not find a derived state. The states share the machine's named data,
 * whose values the machine releases to the reference pool when they are replaced, removed or
 * cleared. Callbacks receive the machine itself, so the order in which fields are set around them
 * decides what a state can see.
 */
namespace Tolvane.Fsm;

/// <summary>
/// A state machine owned by a T: a fixed set of states, one per state class, and named data. Machines are recycled
/// through <see cref="ReferencePool"/>; create them through the state-machine module.
/// </summary>
public sealed class Fsm<T> : FsmBase, IReference, IFsm<T>
    where T : class
{
    private T? m_Owner;

    // The map finds a state by its exact class; the list keeps the order in which the states were added.
    private readonly Dictionary<Type, FsmState<T>> m_States = new();
    private readonly List<FsmState<T>> m_StateOrder = new();
    /// <summary>
    /// Built by the first SetData and only emptied by Clear, so a recycled machine reuses the
    /// dictionary.
    /// </summary>
    private Dictionary<string, Variable?>? m_Datas;
    /// <summary>
    /// Null means not running: before a start and after Clear.
    /// </summary>
    private FsmState<T>? m_CurrentState;
    /// <summary>
    /// Sum of the elapseSeconds passed to Update since the current state was entered.
    /// </summary>
    private float m_CurrentStateTime;
    /// <summary>
    /// True from construction, so an instance counts as destroyed until CreateFrom has given it an
    /// owner.
    /// </summary>
    private bool m_IsDestroyed = true;

    /// <inheritdoc />
    public T Owner => m_Owner!;

    /// <inheritdoc />
    public override Type OwnerType => typeof(T);

    /// <inheritdoc cref="FsmBase.FsmStateCount" />
    public override int FsmStateCount => m_States.Count;

    /// <inheritdoc cref="FsmBase.IsRunning" />
    public override bool IsRunning => m_CurrentState != null;

    /// <inheritdoc cref="FsmBase.IsDestroyed" />
    public override bool IsDestroyed => m_IsDestroyed;

    /// <inheritdoc />
    public FsmState<T>? CurrentState => m_CurrentState;

    /// <inheritdoc />
    public override string? CurrentStateName => m_CurrentState?.GetType().FullName;

    /// <inheritdoc cref="FsmBase.CurrentStateTime" />
    public override float CurrentStateTime => m_CurrentStateTime;

    /// <summary>Takes a machine from the pool, names it, and adds and initialises the states in the given order.</summary>
    public static Fsm<T> Create(string? name, T owner, params FsmState<T>[] states) => CreateFrom(name, owner, states);

    /// <summary>Takes a machine from the pool, names it, and adds and initialises the states in the given order.</summary>
    public static Fsm<T> Create(string? name, T owner, List<FsmState<T>> states) => CreateFrom(name, owner, states);

    /// <summary>Leaves the current state (as a shutdown), destroys every state and releases the data.</summary>
    public void Clear()
    {
        // The callbacks come before any field is reset, so Leave and Destroy can still reach the
        // owner, the name, the other states and the data. IsRunning also stays true for a started
        // machine while its states are destroyed.
        m_CurrentState?.Leave(this, true);

        foreach (FsmState<T> state in m_StateOrder)
        {
            state.Destroy(this);
        }

        Name = string.Empty;
        m_Owner = null;
        m_States.Clear();
        m_StateOrder.Clear();

        if (m_Datas != null)
        {
            foreach (Variable? data in m_Datas.Values)
            {
                if (data != null)
                {
                    ReferencePool.Release(data);
                }
            }

            m_Datas.Clear();
        }

        m_CurrentState = null;
        m_CurrentStateTime = 0f;
        m_IsDestroyed = true;
    }

    /// <inheritdoc />
    public void Start<TState>()
        where TState : FsmState<T>
    {
        // The generic constraint already proves the type, so CheckStateType is not needed;
        // StartState refuses a running machine.
        StartState(typeof(TState));
    }

    /// <inheritdoc />
    public void Start(Type stateType)
    {
        if (IsRunning)
        {
            throw new TolvaneException("FSM is running, can not start again.");
        }

        CheckStateType(stateType);
        StartState(stateType);
    }

    /// <inheritdoc />
    public bool HasState<TState>()
        where TState : FsmState<T>
    {
        return m_States.ContainsKey(typeof(TState));
    }

    /// <inheritdoc />
    public bool HasState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.ContainsKey(stateType);
    }

    /// <inheritdoc />
    public TState? GetState<TState>()
        where TState : FsmState<T>
    {
        // The cast cannot fail, because AddState keys each state by its own run-time class.
        return m_States.TryGetValue(typeof(TState), out FsmState<T>? state) ? (TState)state : null;
    }

    /// <inheritdoc />
    public FsmState<T>? GetState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.TryGetValue(stateType, out FsmState<T>? state) ? state : null;
    }

    /// <inheritdoc />
    public FsmState<T>[] GetAllStates() => m_StateOrder.ToArray();

    /// <inheritdoc />
    public void GetAllStates(List<FsmState<T>> results)
    {
        if (results == null)
        {
            throw new TolvaneException("Results is invalid.");
        }

        results.Clear();
        results.AddRange(m_StateOrder);
    }

    /// <inheritdoc />
    public bool HasData(string name)
    {
        CheckDataName(name);
        return m_Datas != null && m_Datas.ContainsKey(name);
    }

    /// <inheritdoc />
    public TData? GetData<TData>(string name)
        where TData : Variable
    {
        // A value stored under another Variable type makes this cast throw InvalidCastException; a
        // missing name gives null.
        return (TData?)GetData(name);
    }

    /// <inheritdoc />
    public Variable? GetData(string name)
    {
        CheckDataName(name);
        // Null stands both for an unknown name and for a name stored with null; HasData tells them
        // apart.
        return m_Datas != null && m_Datas.TryGetValue(name, out Variable? data) ? data : null;
    }

    /// <inheritdoc />
    public void SetData<TData>(string name, TData data)
        where TData : Variable
    {
        SetData(name, (Variable)data);
    }

    /// <inheritdoc />
    public void SetData(string name, Variable data)
    {
        CheckDataName(name);
        m_Datas ??= new Dictionary<string, Variable?>(StringComparer.Ordinal);

        // The replaced value goes back to the pool. Setting the same instance again must not
        // release it, or the pool could hand it out while it is still stored here.
        if (m_Datas.TryGetValue(name, out Variable? oldData) && oldData != null && !ReferenceEquals(oldData, data))
        {
            ReferencePool.Release(oldData);
        }

        m_Datas[name] = data;
    }

    /// <inheritdoc />
    public bool RemoveData(string name)
    {
        CheckDataName(name);
        if (m_Datas == null)
        {
            return false;
        }

        if (m_Datas.Remove(name, out Variable? oldData))
        {
            if (oldData != null)
            {
                ReferencePool.Release(oldData);
            }

            return true;
        }

        return false;
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_CurrentState == null)
        {
            return;
        }

        // Time is added before the tick, so a state entered at 0 sees 0.02 in its first tick of a
        // 0.02 second frame. If that tick changes state, the time returns to 0 and the new state
        // is first ticked by the next Update.
        m_CurrentStateTime += elapseSeconds;
        m_CurrentState.Tick(this, elapseSeconds, realElapseSeconds);
    }

    /// <summary>
    /// Only hands the machine to the pool; the teardown of states and data is in Clear.
    /// </summary>
    internal override void Shutdown() => ReferencePool.Release(this);

    internal void ChangeState<TState>()
        where TState : FsmState<T>
    {
        ChangeState(typeof(TState));
    }

    internal void ChangeState(Type stateType)
    {
        if (m_CurrentState == null)
        {
            throw new TolvaneException("Current state is invalid.");
        }

        // Looked up before anything is left, so an unknown state throws while the current one
        // stays entered with its time intact.
        FsmState<T>? state = GetState(stateType);
        if (state == null)
        {
            throw new TolvaneException(Utility.Text.Format("FSM '{0}' can not change state to '{1}' which is not exist.", new TypeNamePair(typeof(T), Name), stateType.FullName));
        }

        // Leave still sees the old state as current with its full time, say 3.5; Enter sees the
        // new one with 0. The new state is current before Enter runs, so Enter may itself change
        // state. Changing to the current state's own class leaves and enters it again.
        m_CurrentState.Leave(this, false);
        m_CurrentStateTime = 0f;
        m_CurrentState = state;
        m_CurrentState.Enter(this);
    }

    /// <summary>
    /// Proves only that the type derives from FsmState&lt;T&gt;, not that such a state was added.
    /// The null check keeps a null key from the dictionary, which would throw
    /// ArgumentNullException.
    /// </summary>
    internal static void CheckStateType(Type? stateType)
    {
        if (stateType == null)
        {
            throw new TolvaneException("State type is invalid.");
        }

        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
        {
            throw new TolvaneException(Utility.Text.Format("State type '{0}' is invalid.", stateType.FullName));
        }
    }

    private static Fsm<T> CreateFrom(string? name, T owner, IReadOnlyList<FsmState<T>>? states)
    {
        // Owner and list are checked before Acquire, so a call refused here takes nothing from the
        // pool.
        if (owner == null)
        {
            throw new TolvaneException("FSM owner is invalid.");
        }

        if (states == null || states.Count < 1)
        {
            throw new TolvaneException("FSM states is invalid.");
        }

        // A state that fails here leaves the machine out of the pool with the earlier states initialised; it is
        // never registered.
        Fsm<T> fsm = ReferencePool.Acquire<Fsm<T>>();
        fsm.Name = name ?? string.Empty;
        fsm.m_Owner = owner;
        fsm.m_IsDestroyed = false;
        // Name and owner are set by now, so Init can read them. Each Init sees only the states
        // added so far: with three states, the second one's Init finds FsmStateCount at 2.
        for (int i = 0; i < states.Count; i++)
        {
            fsm.AddState(states[i]);
        }

        return fsm;
    }

    /// <summary>
    /// Refuses null and empty names; a name of blanks passes and is matched exactly, by ordinal
    /// comparison.
    /// </summary>
    private static void CheckDataName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new TolvaneException("Data name is invalid.");
        }
    }

    private void AddState(FsmState<T> state)
    {
        if (state == null)
        {
            throw new TolvaneException("FSM states is invalid.");
        }

        // The run-time class is the key, so two instances of one class cannot share a machine.
        Type stateType = state.GetType();
        if (m_States.ContainsKey(stateType))
        {
            throw new TolvaneException(Utility.Text.Format("FSM '{0}' state '{1}' is already exist.", new TypeNamePair(typeof(T), Name), stateType.FullName));
        }

        // Registered in both collections before Init, so a state can already find itself through
        // the machine.
        m_States.Add(stateType, state);
        m_StateOrder.Add(state);
        state.Init(this);
    }

    private void StartState(Type stateType)
    {
        if (IsRunning)
        {
            throw new TolvaneException("FSM is running, can not start again.");
        }

        if (!m_States.TryGetValue(stateType, out FsmState<T>? state))
        {
            throw new TolvaneException(Utility.Text.Format("FSM '{0}' can not start state '{1}' which is not exist.", new TypeNamePair(typeof(T), Name), stateType.FullName));
        }

        // Time and current state are set before Enter, so the state sees itself running at 0 and
        // may change state from there.
        m_CurrentStateTime = 0f;
        m_CurrentState = state;
        state.Enter(this);
    }
}
