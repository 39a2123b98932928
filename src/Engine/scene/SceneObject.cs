using System.Collections.ObjectModel;
using System.Numerics;

namespace Engine;

/// <summary>
/// A named object in the scene: it has a parent and children, an active flag, a local placement (position,
/// rotation, scale) and components. UI elements also carry a <see cref="LayoutRect"/>. All members are for the main
/// thread. A destroyed object keeps its name but refuses every change.
/// </summary>
public sealed class SceneObject
{
    private readonly List<ObjectComponent> _components = new();
    private readonly List<SceneObject> _children = new();
    private readonly ReadOnlyCollection<ObjectComponent> _componentsView;
    private readonly ReadOnlyCollection<SceneObject> _childrenView;
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _alive = true;
    private bool _destroying;
    private bool _staged;
    private bool _keptAcrossLoads;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Makes a new active object in the running host's scene, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent?.Host ?? EngineHost.Running, staged: false)
    {
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            parent._children.Add(this);
            _parent = parent;
        }
        else
        {
            Host.Scene.AddRoot(this);
        }

        RefreshActiveState();
    }

    private SceneObject(string name, EngineHost host, bool staged)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Host = host;
        _staged = staged;
        _componentsView = _components.AsReadOnly();
        _childrenView = _children.AsReadOnly();
    }

    /// <summary>The object's name; names need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>The host whose scene holds this object.</summary>
    public EngineHost Host { get; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The topmost ancestor (the object itself for a root).</summary>
    public SceneObject Root
    {
        get
        {
            SceneObject node = this;
            while (node._parent is not null)
            {
                node = node._parent;
            }

            return node;
        }
    }

    /// <summary>The children in order (the order is the drawing order of UI elements).</summary>
    public IReadOnlyList<SceneObject> Children => _childrenView;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<ObjectComponent> Components => _componentsView;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active (and it is alive and placed in the scene).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object was destroyed.</summary>
    public bool IsDestroyed => !_alive;

    /// <summary>True when the object's root survives scene loads.</summary>
    public bool KeptAcrossLoads => Root._keptAcrossLoads;

    /// <summary>The layout rectangle of a UI element, or null for a plain object.</summary>
    public LayoutRect? Layout { get; private set; }

    /// <summary>True when the object is a UI element (it has a layout rectangle).</summary>
    public bool IsUiElement => Layout is not null;

    /// <summary>Position of this object among its siblings (or among the roots).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            ThrowIfDestroyed();
            List<SceneObject> siblings = Siblings;
            int index = Math.Clamp(value, 0, siblings.Count - 1);
            siblings.Remove(this);
            siblings.Insert(index, this);
        }
    }

    /// <summary>Position relative to the parent. For a UI element it follows from its layout rectangle.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            if (Layout is not null && Canvas is null)
            {
                Vector2 pivot = Layout.PivotInParent();
                return new Vector3(pivot, _localPosition.Z);
            }

            return _localPosition;
        }
        set
        {
            ThrowIfDestroyed();
            if (Layout is not null && Canvas is null)
            {
                Layout.SetPivotInParent(new Vector2(value.X, value.Y));
            }

            _localPosition = value;
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            ThrowIfDestroyed();
            _localRotation = value;
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThrowIfDestroyed();
            _localScale = value;
        }
    }

    /// <summary>Scale, then rotation, then translation relative to the parent.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Placement in the world. Under a canvas the world is the screen in pixels with the origin at the bottom-left
    /// corner and y pointing up.
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (Canvas is { } canvas)
            {
                return canvas.PlacementOnScreen();
            }

            Matrix4x4 local = LocalMatrix;
            return _parent is null ? local : local * _parent.WorldMatrix;
        }
    }

    /// <summary>Position in the world; setting it keeps the parent and changes the local position.</summary>
    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            ThrowIfDestroyed();
            if (_parent is null || !Matrix4x4.Invert(_parent.WorldMatrix, out Matrix4x4 inverse))
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion WorldRotation => _parent is null ? _localRotation : _localRotation * _parent.WorldRotation;

    /// <summary>Scale in the world (exact without rotation; an approximation under rotated, unevenly scaled parents).</summary>
    public Vector3 WorldScale => _parent is null ? _localScale : _localScale * _parent.WorldScale;

    /// <summary>The canvas on this object, when it is the root of a UI tree.</summary>
    internal UiCanvas? Canvas { get; set; }

    private List<SceneObject> Siblings => _parent?._children ?? Host.Scene.RootList;

    /// <summary>Null-safe test whether an object exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? sceneObject) => sceneObject is not null && sceneObject._alive;

    /// <summary>Makes a new UI element (an object with a layout rectangle) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateUiElement(string name, SceneObject? parent)
    {
        var element = new SceneObject(name, parent);
        element.AddLayout();
        return element;
    }

    /// <summary>Sets the object's own active flag; components below become live or stop being live accordingly.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveState();
    }

    /// <summary>Keeps the object's whole root tree alive when a scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        Root._keptAcrossLoads = true;
    }

    /// <summary>
    /// Gives the object a layout rectangle (making it a UI element) that keeps the object where it is; returns the
    /// existing one if it has one.
    /// </summary>
    public LayoutRect AddLayout()
    {
        ThrowIfDestroyed();
        if (Layout is null)
        {
            Layout = new LayoutRect(this);
            Layout.SetPivotInParent(new Vector2(_localPosition.X, _localPosition.Y));
        }

        return Layout;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its creation callback runs before this returns when the object is active.</summary>
    public T Add<T>()
        where T : ObjectComponent, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a new component of the given type (a concrete <see cref="ObjectComponent"/> with a constructor without arguments).</summary>
    public ObjectComponent Add(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ThrowIfDestroyed();
        if (!typeof(ObjectComponent).IsAssignableFrom(componentType) || componentType.IsAbstract ||
            componentType.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException(
                $"{componentType.FullName} is not a concrete ObjectComponent with a constructor without arguments.",
                nameof(componentType));
        }

        var component = (ObjectComponent)Activator.CreateInstance(componentType)!;
        Attach(component);
        return component;
    }

    /// <summary>The first live-or-not (but not destroyed) component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (ObjectComponent component in _components)
        {
            if (component is T match && component.Alive)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of the given type (or a subtype), or null.</summary>
    public ObjectComponent? Get(Type componentType)
    {
        foreach (ObjectComponent component in _components)
        {
            if (componentType.IsInstanceOfType(component) && component.Alive)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        foreach (ObjectComponent component in _components)
        {
            if (component is T match && component.Alive)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (Get<T>() is { } own)
        {
            return own;
        }

        foreach (SceneObject child in _children)
        {
            if (child.GetInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetAll(results);
        foreach (SceneObject child in _children)
        {
            child.GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// The child with this name, or the object at a path of child names separated by "/" ("Root/Title"); inactive
    /// children are found too. Null when there is none.
    /// </summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        SceneObject? node = this;
        int start = 0;
        while (node is not null && start <= nameOrPath.Length)
        {
            int slash = nameOrPath.IndexOf('/', start);
            int end = slash < 0 ? nameOrPath.Length : slash;
            node = node.DirectChild(nameOrPath.AsSpan(start, end - start));
            if (slash < 0)
            {
                return node;
            }

            start = slash + 1;
        }

        return node;
    }

    /// <summary>The first object with this name anywhere below this one, depth first; null when there is none.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (SceneObject child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.FindDescendant(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves the object under another parent (null: makes it a root) as its last child. With
    /// <paramref name="keepWorldPlacement"/> the object stays where it is in the world and its local placement
    /// changes; otherwise the local placement stays.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        ThrowIfDestroyed();
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            if (parent.Host != Host)
            {
                throw new ArgumentException("The new parent belongs to another engine host.", nameof(parent));
            }

            for (SceneObject? node = parent; node is not null; node = node._parent)
            {
                if (node == this)
                {
                    throw new ArgumentException($"'{Name}' cannot become a child of itself or of its own descendant '{parent.Name}'.", nameof(parent));
                }
            }
        }

        if (parent == _parent && !_staged)
        {
            return;
        }

        Matrix4x4 world = keepWorldPlacement ? WorldMatrix : default;
        Detach();
        _parent = parent;
        if (parent is null)
        {
            Host.Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPlacement && Canvas is null)
        {
            PlaceAt(world);
        }

        RefreshActiveState();
    }

    /// <summary>Destroys the object with its children and components: all are disabled first, then destroyed.</summary>
    public void Destroy()
    {
        if (!_alive || _destroying)
        {
            return;
        }

        MarkDestroying();
        FinishDestroying();
        Detach();
        MarkDead();
    }

    /// <summary>
    /// Makes a deep copy of this object, its children and its components under <paramref name="parent"/> (null: as a
    /// root). The copies keep the local placement and active flags; their components are created once the whole copy
    /// is in place.
    /// </summary>
    public SceneObject CopyTree(SceneObject? parent)
    {
        ThrowIfDestroyed();
        SceneObject copy = CopyStaged(this, Host);
        copy.Unstage(parent);
        return copy;
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    /// <summary>Makes an object outside the scene that builders fill before placing it with <see cref="Unstage"/>.</summary>
    internal static SceneObject CreateStaged(string name, EngineHost host) => new(name, host, staged: true);

    /// <summary>Puts a staged object into the scene and creates the components of its whole tree.</summary>
    internal void Unstage(SceneObject? parent)
    {
        _staged = false;
        _parent = parent;
        if (parent is null)
        {
            Host.Scene.AddRoot(this);
        }
        else
        {
            parent.ThrowIfDestroyed();
            parent._children.Add(this);
        }

        RefreshActiveState();
    }

    /// <summary>Adds an already-made child while staging (no callbacks run).</summary>
    internal void AddStagedChild(SceneObject child)
    {
        child._parent = this;
        child._staged = false;
        _children.Add(child);
    }

    /// <summary>Sets the own active flag while staging, without callbacks.</summary>
    internal void SetActiveStaged(bool active) => _activeSelf = active;

    internal void Attach(ObjectComponent component)
    {
        component.Bind(this);
        component.OnAttached();
        _components.Add(component);
        component.EnsureCreated();
    }

    internal void DetachComponent(ObjectComponent component) => _components.Remove(component);

    internal void ThrowIfDestroyed()
    {
        if (!_alive)
        {
            throw new InvalidOperationException($"The scene object '{Name}' was destroyed; test SceneObject.IsAlive before using it.");
        }
    }

    private static SceneObject CopyStaged(SceneObject source, EngineHost host)
    {
        SceneObject copy = CreateStaged(source.Name, host);
        copy._activeSelf = source._activeSelf;
        copy._localPosition = source._localPosition;
        copy._localRotation = source._localRotation;
        copy._localScale = source._localScale;
        if (source.Layout is not null)
        {
            copy.AddLayout().CopyFrom(source.Layout);
        }

        foreach (ObjectComponent component in source._components)
        {
            if (component.Alive && !component.Destroying)
            {
                copy.Attach(component.CopyFor(copy));
            }
        }

        foreach (SceneObject child in source._children)
        {
            if (child._alive && !child._destroying)
            {
                copy.AddStagedChild(CopyStaged(child, host));
            }
        }

        return copy;
    }

    private SceneObject? DirectChild(ReadOnlySpan<char> name)
    {
        foreach (SceneObject child in _children)
        {
            if (name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    private void PlaceAt(Matrix4x4 world)
    {
        Matrix4x4 parentWorld = _parent?.WorldMatrix ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(parentWorld, out Matrix4x4 inverse) ||
            !Matrix4x4.Decompose(world * inverse, out Vector3 scale, out Quaternion rotation, out Vector3 translation))
        {
            return;
        }

        _localScale = scale;
        _localRotation = rotation;
        LocalPosition = translation;
    }

    /// <summary>Recomputes whether the object is active in the hierarchy and tells its components and children.</summary>
    private void RefreshActiveState()
    {
        bool active = _alive && !_staged && _activeSelf && (_parent?.ActiveInHierarchy ?? true);
        if (active == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = active;

        // Callbacks may change the hierarchy under us; index loops tolerate additions and a stale flag stops the walk.
        for (int i = 0; i < _components.Count && ActiveInHierarchy == active; i++)
        {
            ObjectComponent component = _components[i];
            if (active)
            {
                component.EnsureCreated();
            }

            component.SyncLiveState();
        }

        for (int i = 0; i < _children.Count && ActiveInHierarchy == active; i++)
        {
            _children[i].RefreshActiveState();
        }
    }

    private void MarkDestroying()
    {
        _destroying = true;
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].BeginDestroy();
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDestroying();
        }
    }

    private void FinishDestroying()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].FinishDestroy();
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].FinishDestroying();
        }
    }

    private void MarkDead()
    {
        _alive = false;
        ActiveInHierarchy = false;
        _components.Clear();
        foreach (SceneObject child in _children)
        {
            child.MarkDead();
        }

        _children.Clear();
    }

    private void Detach()
    {
        if (_staged)
        {
            return;
        }

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            Host.Scene.RemoveRoot(this);
        }

        _parent = null;
    }
}
