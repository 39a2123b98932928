namespace Tolvane.Fsm;

/// <summary>The state-machine module: owns every machine under (owner type, name) and updates them once per frame.</summary>
public sealed class FsmManager : TolvaneModule, IFsmManager
{
    private readonly Dictionary<TypeNamePair, FsmBase> m_Fsms;

    // Reused every frame, so that states may create or destroy machines while the module walks them.
    private readonly List<FsmBase> m_TempFsms;

    // Counts update passes. A machine made during a pass carries that pass's number and waits for the next one:
    // the snapshot can hold the very object it was made on, when a state destroyed a machine and the pool gave
    // the freed object straight back.
    private long m_UpdatePass;

    /// <summary>Creates the module and registers it with the module registry.</summary>
    public FsmManager()
    {
        m_Fsms = new Dictionary<TypeNamePair, FsmBase>();
        m_TempFsms = new List<FsmBase>();
        TolvaneEntry.RegisterModule(this);
    }

    /// <inheritdoc />
    public int Count => m_Fsms.Count;

    /// <summary>Updates every machine that is not destroyed, over a snapshot taken at the start of the pass.</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_TempFsms.Clear();
        m_UpdatePass++;
        if (m_Fsms.Count <= 0)
        {
            return;
        }

        m_TempFsms.AddRange(m_Fsms.Values);

        // By index: a hook that shuts the module down empties the snapshot, and the walk then simply ends.
        for (int i = 0; i < m_TempFsms.Count; i++)
        {
            FsmBase fsm = m_TempFsms[i];
            if (fsm.IsDestroyed || fsm.RegisteredPass == m_UpdatePass)
            {
                continue;
            }

            fsm.Update(elapseSeconds, realElapseSeconds);
        }
    }

    /// <summary>Destroys every machine.</summary>
    public override void Shutdown()
    {
        // Forget the machines before their hooks run, so a hook that destroys a machine finds nothing to destroy
        // and the map is not changed under the walk.
        FsmBase[] fsms = m_Fsms.Values.ToArray();
        m_Fsms.Clear();
        m_TempFsms.Clear();
        foreach (FsmBase fsm in fsms)
        {
            fsm.Shutdown();
        }
    }

    /// <inheritdoc />
    public bool HasFsm<T>()
        where T : class
    {
        return m_Fsms.ContainsKey(new TypeNamePair(typeof(T)));
    }

    /// <inheritdoc />
    public bool HasFsm(Type ownerType) => m_Fsms.ContainsKey(new TypeNamePair(CheckOwnerType(ownerType)));

    /// <inheritdoc />
    public bool HasFsm<T>(string name)
        where T : class
    {
        return m_Fsms.ContainsKey(new TypeNamePair(typeof(T), name));
    }

    /// <inheritdoc />
    public bool HasFsm(Type ownerType, string name) => m_Fsms.ContainsKey(new TypeNamePair(CheckOwnerType(ownerType), name));

    /// <inheritdoc />
    public IFsm<T>? GetFsm<T>()
        where T : class
    {
        return (IFsm<T>?)Find(new TypeNamePair(typeof(T)));
    }

    /// <inheritdoc />
    public FsmBase? GetFsm(Type ownerType) => Find(new TypeNamePair(CheckOwnerType(ownerType)));

    /// <inheritdoc />
    public IFsm<T>? GetFsm<T>(string name)
        where T : class
    {
        return (IFsm<T>?)Find(new TypeNamePair(typeof(T), name));
    }

    /// <inheritdoc />
    public FsmBase? GetFsm(Type ownerType, string name) => Find(new TypeNamePair(CheckOwnerType(ownerType), name));

    /// <inheritdoc />
    public FsmBase[] GetAllFsms() => m_Fsms.Values.ToArray();

    /// <inheritdoc />
    public void GetAllFsms(List<FsmBase> results)
    {
        if (results == null)
        {
            throw new TolvaneException("Results is invalid.");
        }

        results.Clear();
        results.AddRange(m_Fsms.Values);
    }

    /// <inheritdoc />
    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states)
        where T : class
    {
        return CreateFsm(string.Empty, owner, states);
    }

    /// <inheritdoc />
    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states)
        where T : class
    {
        return Register(FreeKey<T>(name), Fsm<T>.Create(name, owner, states));
    }

    /// <inheritdoc />
    public IFsm<T> CreateFsm<T>(T owner, List<FsmState<T>> states)
        where T : class
    {
        return CreateFsm(string.Empty, owner, states);
    }

    /// <inheritdoc />
    public IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states)
        where T : class
    {
        return Register(FreeKey<T>(name), Fsm<T>.Create(name, owner, states));
    }

    /// <inheritdoc />
    public bool DestroyFsm<T>()
        where T : class
    {
        return Destroy(new TypeNamePair(typeof(T)));
    }

    /// <inheritdoc />
    public bool DestroyFsm(Type ownerType) => Destroy(new TypeNamePair(CheckOwnerType(ownerType)));

    /// <inheritdoc />
    public bool DestroyFsm<T>(string name)
        where T : class
    {
        return Destroy(new TypeNamePair(typeof(T), name));
    }

    /// <inheritdoc />
    public bool DestroyFsm(Type ownerType, string name) => Destroy(new TypeNamePair(CheckOwnerType(ownerType), name));

    /// <inheritdoc />
    public bool DestroyFsm<T>(IFsm<T> fsm)
        where T : class
    {
        if (fsm == null)
        {
            throw new TolvaneException("FSM is invalid.");
        }

        return Destroy(new TypeNamePair(typeof(T), fsm.Name));
    }

    /// <inheritdoc />
    public bool DestroyFsm(FsmBase fsm)
    {
        if (fsm == null)
        {
            throw new TolvaneException("FSM is invalid.");
        }

        return Destroy(new TypeNamePair(fsm.OwnerType, fsm.Name));
    }

    private static Type CheckOwnerType(Type ownerType)
    {
        if (ownerType == null)
        {
            throw new TolvaneException("Owner type is invalid.");
        }

        return ownerType;
    }

    private FsmBase? Find(TypeNamePair key) => m_Fsms.TryGetValue(key, out FsmBase? fsm) ? fsm : null;

    private TypeNamePair FreeKey<T>(string name)
    {
        var key = new TypeNamePair(typeof(T), name);
        if (m_Fsms.ContainsKey(key))
        {
            throw new TolvaneException(Utility.Text.Format("Already exist FSM '{0}'.", key));
        }

        return key;
    }

    private Fsm<T> Register<T>(TypeNamePair key, Fsm<T> fsm)
        where T : class
    {
        m_Fsms.Add(key, fsm);
        fsm.RegisteredPass = m_UpdatePass;
        return fsm;
    }

    private bool Destroy(TypeNamePair key)
    {
        // The key goes first: a leave or destroy hook that destroys its own machine again must find nothing, or the
        // shutdown would recurse without end.
        if (!m_Fsms.Remove(key, out FsmBase? fsm))
        {
            return false;
        }

        fsm.Shutdown();
        return true;
    }
}
