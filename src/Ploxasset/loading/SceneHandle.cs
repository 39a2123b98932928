using Engine;

namespace AssetPackages;

/// <summary>
/// A load of a scene: a UI template placed as a scene, replacing the current one or beside it. A suspended load
/// reads the template and waits for <see cref="ActivateScene"/> before placing it.
/// </summary>
public sealed class SceneHandle : LoadHandle
{
    private UiTemplate? _template;
    private SceneObject? _root;
    private bool _waiting;
    private bool _activated;

    internal SceneHandle(AssetPackage package, AssetInfo info, LoadedAsset[] entries, SceneLoadMode sceneMode, ScenePhysicsMode physicsMode, bool suspendLoad, uint priority)
        : base(package, info, entries)
    {
        SceneMode = sceneMode;
        PhysicsMode = physicsMode;
        SuspendLoad = suspendLoad;
        Priority = priority;
        Begin();
    }

    /// <summary>How the scene joins the running one.</summary>
    public SceneLoadMode SceneMode { get; }

    /// <summary>The physics setting asked for.</summary>
    public ScenePhysicsMode PhysicsMode { get; }

    /// <summary>Whether the load waits for <see cref="ActivateScene"/>.</summary>
    public bool SuspendLoad { get; }

    /// <summary>The priority it was loaded with.</summary>
    public uint Priority { get; }

    /// <summary>True while a suspended load has its template and waits to be activated.</summary>
    public bool IsWaitingForActivation => _waiting;

    /// <summary>The scene's top object once placed; null before.</summary>
    public SceneObject? SceneRoot
    {
        get
        {
            CheckReadable();
            return _root;
        }
    }

    /// <summary>Places a suspended scene: at once when its template is read, else as soon as it is; false when the load is not suspended or was activated already.</summary>
    public bool ActivateScene()
    {
        CheckReadable();
        if (!SuspendLoad || _activated || IsDone)
        {
            return false;
        }

        _activated = true;
        if (_waiting)
        {
            _waiting = false;
            Place();
        }

        return true;
    }

    private protected override bool HoldsBack => _waiting;

    private protected override void OnLoaded()
    {
        _template = Entries[0].GetObject() as UiTemplate
            ?? throw new InvalidDataException($"'{GetAssetInfo().AssetPath}' is a {Entries[0].Asset.TypeName}, not a scene template.");
        if (SuspendLoad && !_activated)
        {
            _waiting = true;
            return;
        }

        _root = Instantiate(_template);
    }

    private void Place()
    {
        try
        {
            _root = Instantiate(_template!);
            SucceedLate();
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            FailLate($"Placing the scene '{GetAssetInfo().AssetPath}' failed: {e.Message}");
        }
    }

    private SceneObject? Instantiate(UiTemplate template)
    {
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("No engine host runs to place the scene in.");
        return SceneMode == SceneLoadMode.Single ? host.Scene.LoadScene(template) : template.Instantiate(null);
    }
}
