namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Subclasses override the callbacks they need; the engine calls
/// them on the main thread and writes any exception they throw to the engine log, then carries on.
/// </summary>
/// <remarks>
/// Life of a component: <see cref="OnCreated"/> once, as soon as its object is active in the hierarchy (at once when
/// it is added to an active object, otherwise when the object first becomes active); then <see cref="OnEnabled"/>
/// and <see cref="OnDisabled"/> whenever it becomes live or stops being live (live = enabled, not destroyed, object
/// active in the hierarchy); <see cref="OnFirstFrame"/> once, at the start of the first frame after its creation in
/// which it is live; <see cref="OnFrame"/> and <see cref="OnImmediateGui"/> in every later frame while it is live;
/// <see cref="OnDestroyed"/> once when it or its object is destroyed (only if it was created).
/// </remarks>
public abstract class ObjectComponent
{
    private SceneObject? _owner;
    private bool _enabled = true;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException(
        $"This {GetType().Name} was made with 'new' and never added to a scene object; add components with SceneObject.Add<T>().");

    /// <summary>Whether the component wants to run; a disabled component gets no frame or GUI callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SyncLiveState();
        }
    }

    /// <summary>True while the component is live: enabled, not destroyed, its object active in the hierarchy.</summary>
    public bool IsLive => LiveRaised;

    /// <summary>True once the component was destroyed (directly or with its object).</summary>
    public bool IsDestroyed => !Alive;

    internal bool Alive { get; private set; } = true;

    internal bool Destroying { get; private set; }

    internal bool Created { get; private set; }

    internal bool LiveRaised { get; private set; }

    internal bool Started { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    /// <summary>Null-safe test whether a component exists and has not been destroyed.</summary>
    public static bool IsAlive(ObjectComponent? component) => component is not null && component.Alive;

    /// <summary>Removes the component from its object: it is disabled, then destroyed.</summary>
    public void Destroy()
    {
        if (!Alive || Destroying)
        {
            return;
        }

        BeginDestroy();
        FinishDestroy();
        _owner?.DetachComponent(this);
    }

    /// <summary>Text form: the type name and the object's name.</summary>
    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "(nothing)"}";

    /// <summary>Runs once when the component comes into being on an active object.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Runs whenever the component becomes live.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs whenever the component stops being live (also just before it is destroyed).</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once, before the first <see cref="OnFrame"/>, at the start of a frame in which the component is live.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame while the component is live.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Runs every frame while the component is live, to draw immediate-mode GUI through <paramref name="gui"/>.</summary>
    protected virtual void OnImmediateGui(ImmediateGui gui)
    {
    }

    /// <summary>Runs when the application gains or loses the input focus.</summary>
    protected virtual void OnFocusChanged(bool hasFocus)
    {
    }

    /// <summary>Runs when the application is paused (sent to the background) or resumed.</summary>
    protected virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>Runs when the application quits.</summary>
    protected virtual void OnQuitting()
    {
    }

    /// <summary>Runs once when the component is destroyed, if it was ever created.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Makes the copy that a deep copy of the object puts on the new object. The default copies every field
    /// (references are shared, not copied); override it to copy less or more.
    /// </summary>
    protected virtual ObjectComponent MakeCopy() => (ObjectComponent)MemberwiseClone();

    /// <summary>Engine-side hook run when the component is attached, before its creation callback.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Engine-side hook run after the component was destroyed.</summary>
    internal virtual void OnDetached()
    {
    }

    internal void Bind(SceneObject owner)
    {
        _owner = owner;
        TypeInfo = ComponentTypeInfo.For(GetType());
    }

    internal ObjectComponent CopyFor(SceneObject target)
    {
        ObjectComponent copy = MakeCopy();
        if (ReferenceEquals(copy, this) || copy.GetType() != GetType())
        {
            throw new InvalidOperationException($"{GetType().Name}.MakeCopy must return a new {GetType().Name}.");
        }

        copy._owner = null;
        copy.Alive = true;
        copy.Destroying = false;
        copy.Created = false;
        copy.LiveRaised = false;
        copy.Started = false;
        copy.Bind(target);
        return copy;
    }

    /// <summary>Creates the component once its object is active in the hierarchy, then makes it live if it may be.</summary>
    internal void EnsureCreated()
    {
        if (Created || !Alive || Destroying || _owner is null || !_owner.ActiveInHierarchy)
        {
            return;
        }

        Created = true;
        _owner.Host.Scene.Register(this);
        Invoke(Callback.Created);

        SyncLiveState();
    }

    /// <summary>Raises enable or disable when the live state differs from the one last raised.</summary>
    internal void SyncLiveState()
    {
        bool live = Alive && !Destroying && Created && _enabled && _owner is { ActiveInHierarchy: true };
        if (live == LiveRaised)
        {
            return;
        }

        LiveRaised = live;
        Invoke(live ? Callback.Enabled : Callback.Disabled);
    }

    /// <summary>First half of destruction: stop being live.</summary>
    internal void BeginDestroy()
    {
        Destroying = true;
        SyncLiveState();
    }

    /// <summary>Second half of destruction: the destroy callback, then the component is dead.</summary>
    internal void FinishDestroy()
    {
        if (!Alive)
        {
            return;
        }

        if (Created)
        {
            Invoke(Callback.Destroyed);
        }

        Alive = false;
        OnDetached();
    }

    /// <summary>Calls one callback; whatever it throws goes to the engine log and the caller carries on.</summary>
    internal void Invoke(Callback callback, bool flag = false, ImmediateGui? gui = null)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created: OnCreated(); break;
                case Callback.Enabled: OnEnabled(); break;
                case Callback.Disabled: OnDisabled(); break;
                case Callback.FirstFrame: OnFirstFrame(); break;
                case Callback.Frame: OnFrame(); break;
                case Callback.Gui: OnImmediateGui(gui!); break;
                case Callback.Focus: OnFocusChanged(flag); break;
                case Callback.Pause: OnPauseChanged(flag); break;
                case Callback.Quit: OnQuitting(); break;
                case Callback.Destroyed: OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}

/// <summary>The component callbacks, for <see cref="ObjectComponent.Invoke"/>.</summary>
internal enum Callback
{
    Created,
    Enabled,
    Disabled,
    FirstFrame,
    Frame,
    Gui,
    Focus,
    Pause,
    Quit,
    Destroyed,
}
