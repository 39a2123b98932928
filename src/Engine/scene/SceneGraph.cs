namespace Engine;

/// <summary>
/// The scene of one host: its root objects and the per-pass lists of components that the frame loop visits.
/// The lists are kept across frames and cleaned up lazily, so an idle frame allocates nothing.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<ObjectComponent> _pendingFirstFrame = new();
    private readonly List<ObjectComponent> _frame = new();
    private readonly List<ObjectComponent> _gui = new();
    private readonly List<ObjectComponent> _appEvents = new();
    private readonly List<UiCanvas> _canvases = new();

    internal SceneGraph()
    {
    }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    internal List<UiCanvas> Canvases => _canvases;

    /// <summary>The first root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (SceneObject root in _roots)
        {
            if (root.Name == name)
            {
                return root;
            }
        }

        return null;
    }

    /// <summary>The first object with this name anywhere in the scene (roots first, then depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        if (FindRoot(name) is { } root)
        {
            return root;
        }

        foreach (SceneObject candidate in _roots)
        {
            if (candidate.FindDescendant(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads a scene: every root not kept across loads is destroyed, then the template (if any) is placed as a new
    /// root.
    /// </summary>
    public SceneObject? LoadScene(UiTemplate? scene = null)
    {
        SceneObject[] roots = _roots.ToArray();
        foreach (SceneObject root in roots)
        {
            if (!root.KeptAcrossLoads)
            {
                root.Destroy();
            }
        }

        return scene?.Instantiate(null);
    }

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    /// <summary>Puts a newly created component on the lists of the passes it takes part in.</summary>
    internal void Register(ObjectComponent component)
    {
        _pendingFirstFrame.Add(component);
        ComponentTypeInfo info = component.TypeInfo;
        if (info.HasFrame)
        {
            _frame.Add(component);
        }

        if (info.HasGui)
        {
            _gui.Add(component);
        }

        if (info.HasAppEvents)
        {
            _appEvents.Add(component);
        }

        if (component is UiCanvas canvas)
        {
            _canvases.Add(canvas);
        }
    }

    /// <summary>First-frame callbacks of the components created before this frame that are live now.</summary>
    internal void RunFirstFrames()
    {
        int count = _pendingFirstFrame.Count;
        if (count == 0)
        {
            return;
        }

        // Components created during this pass wait for the next frame: only the first `count` entries are visited.
        bool done = false;
        for (int i = 0; i < count; i++)
        {
            ObjectComponent component = _pendingFirstFrame[i];
            if (!component.Alive)
            {
                done = true;
                continue;
            }

            if (!component.LiveRaised)
            {
                continue;
            }

            component.Started = true;
            done = true;
            if (component.TypeInfo.HasFirstFrame)
            {
                component.Invoke(Callback.FirstFrame);
            }
        }

        if (done)
        {
            _pendingFirstFrame.RemoveAll(static c => c.Started || !c.Alive);
        }
    }

    internal void RunFrame() => RunPass(_frame, Callback.Frame, null);

    internal void RunGui(ImmediateGui gui) => RunPass(_gui, Callback.Gui, gui);

    /// <summary>One per-frame pass over the started, live components of a list; dead ones are dropped afterwards.</summary>
    private static void RunPass(List<ObjectComponent> list, Callback callback, ImmediateGui? gui)
    {
        bool dead = false;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            ObjectComponent component = list[i];
            if (!component.Alive)
            {
                dead = true;
            }
            else if (component.Started && component.LiveRaised)
            {
                gui?.ResetStyle();
                component.Invoke(callback, gui: gui);
            }
        }

        if (dead)
        {
            list.RemoveAll(static c => !c.Alive);
        }
    }

    /// <summary>Focus, pause or quit, to every live component that listens for them.</summary>
    internal void RaiseAppEvent(Callback callback, bool flag)
    {
        int count = _appEvents.Count;
        for (int i = 0; i < count; i++)
        {
            ObjectComponent component = _appEvents[i];
            if (component.Alive && component.LiveRaised)
            {
                component.Invoke(callback, flag);
            }
        }

        _appEvents.RemoveAll(static c => !c.Alive);
    }

    internal void UnregisterCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void DestroyAll()
    {
        // A destroy callback may make new objects; a few rounds catch those without risking an endless loop.
        for (int round = 0; round < 3 && _roots.Count > 0; round++)
        {
            foreach (SceneObject root in _roots.ToArray())
            {
                root.Destroy();
            }
        }
    }

    /// <summary>Total number of objects in the scene (walks the whole tree; for diagnostics and tests).</summary>
    public int CountObjects()
    {
        int total = 0;
        foreach (SceneObject root in _roots)
        {
            total += Count(root);
        }

        return total;

        static int Count(SceneObject node)
        {
            int n = 1;
            for (int i = 0; i < node.ChildCount; i++)
            {
                n += Count(node.Children[i]);
            }

            return n;
        }
    }
}
