namespace Tolvane.Fsm;

/// <summary>
/// One state of a machine owned by a T. Hooks run in this order: <see cref="OnInit"/> once at creation, then rounds
/// of <see cref="OnEnter"/>, <see cref="OnUpdate"/> and <see cref="OnLeave"/>, then <see cref="OnDestroy"/> once.
/// </summary>
public abstract class FsmState<T>
    where T : class
{
    /// <summary>Once, when the machine is created.</summary>
    protected virtual void OnInit(IFsm<T> fsm)
    {
    }

    /// <summary>When the state becomes current.</summary>
    protected virtual void OnEnter(IFsm<T> fsm)
    {
    }

    /// <summary>Every frame while current: the scaled and the real frame time.</summary>
    protected virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>When the state stops being current; <paramref name="isShutdown"/> is true while the machine is destroyed.</summary>
    protected virtual void OnLeave(IFsm<T> fsm, bool isShutdown)
    {
    }

    /// <summary>Once, when the machine is destroyed.</summary>
    protected virtual void OnDestroy(IFsm<T> fsm)
    {
    }

    // The machine calls the hooks through these, so that every state overrides them as plain protected members.
    internal void Init(IFsm<T> fsm) => OnInit(fsm);

    internal void Enter(IFsm<T> fsm) => OnEnter(fsm);

    internal void Tick(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) => OnUpdate(fsm, elapseSeconds, realElapseSeconds);

    internal void Leave(IFsm<T> fsm, bool isShutdown) => OnLeave(fsm, isShutdown);

    internal void Destroy(IFsm<T> fsm) => OnDestroy(fsm);

    /// <summary>Moves the machine to the state of class TState at once.</summary>
    protected void ChangeState<TState>(IFsm<T> fsm)
        where TState : FsmState<T>
    {
        if (fsm == null)
        {
            throw new TolvaneException("FSM is invalid.");
        }

        ((Fsm<T>)fsm).ChangeState<TState>();
    }

    /// <summary>Moves the machine to the state of that class at once.</summary>
    protected void ChangeState(IFsm<T> fsm, Type stateType)
    {
        if (fsm == null)
        {
            throw new TolvaneException("FSM is invalid.");
        }

        Fsm<T>.CheckStateType(stateType);
        ((Fsm<T>)fsm).ChangeState(stateType);
    }
}
