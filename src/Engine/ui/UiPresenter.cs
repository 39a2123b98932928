using System.Numerics;

namespace Engine;

/// <summary>
/// Walks the canvases of the scene: builds the frame's UI draw list, and hit-tests pointer presses and releases to
/// raise button clicks. Only live canvases and active objects take part; a canvas below another canvas is its own
/// UI tree (drawn by its sort order), not part of its parent's.
/// </summary>
internal sealed class UiPresenter
{
    private readonly EngineHost _host;
    private readonly List<UiCanvas> _sorted = new();
    private readonly List<(RectF Rect, SceneObject Target)> _hits = new();
    private UiButton? _pressed;

    public UiPresenter(EngineHost host)
    {
        _host = host;
    }

    /// <summary>Fills the draw list for the current layout.</summary>
    public void Build(List<UiDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        float screenHeight = _host.Screen.Height;
        foreach (UiCanvas canvas in _sorted)
        {
            Walk(canvas.Owner, Matrix4x4.Identity, screenHeight, items, collectHits: false);
        }
    }

    /// <summary>The topmost element under a screen point that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        _hits.Clear();
        SortCanvases();
        float screenHeight = _host.Screen.Height;
        foreach (UiCanvas canvas in _sorted)
        {
            Walk(canvas.Owner, Matrix4x4.Identity, screenHeight, null, collectHits: true);
        }

        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i].Rect.Contains(point))
            {
                return _hits[i].Target;
            }
        }

        return null;
    }

    /// <summary>Turns this frame's pointer press and release into button clicks.</summary>
    public void DispatchPointer(FrameInput input, bool coveredByGui)
    {
        if (!input.PointerWentDown && !input.PointerWentUp)
        {
            return;
        }

        UiButton? target = coveredByGui ? null : ButtonAt(input.PointerPosition);
        if (input.PointerWentDown)
        {
            _pressed = target;
        }

        if (input.PointerWentUp)
        {
            UiButton? pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed == target)
            {
                pressed.Press();
            }
        }
    }

    private UiButton? ButtonAt(Vector2 point)
    {
        // The topmost element takes the click; it goes to the nearest button at or above it in the hierarchy.
        for (SceneObject? node = HitTest(point); node is not null; node = node.Parent)
        {
            if (node.Get<UiButton>() is { IsLive: true, Interactable: true } button)
            {
                return button;
            }

            if (node.Canvas is not null)
            {
                break;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (UiCanvas canvas in _host.Scene.Canvases)
        {
            if (canvas.IsLive)
            {
                _sorted.Add(canvas);
            }
        }

        // Insertion sort: stable (equal orders keep their creation order) and without allocation.
        for (int i = 1; i < _sorted.Count; i++)
        {
            UiCanvas current = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > current.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = current;
        }
    }

    private void Walk(SceneObject node, in Matrix4x4 parentWorld, float screenHeight, List<UiDrawItem>? items, bool collectHits)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        Matrix4x4 world = node.Canvas is { } canvas ? canvas.PlacementOnScreen() : node.LocalMatrix * parentWorld;
        if (node.Layout is { } layout)
        {
            RectF rect = LayoutRect.ToScreen(layout.LocalRect, world, screenHeight);
            float pixelsPerUnit = new Vector2(world.M11, world.M12).Length();
            bool catches = false;
            IReadOnlyList<ObjectComponent> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                ObjectComponent component = components[i];
                if (!component.IsLive)
                {
                    continue;
                }

                if (component is UiGraphic graphic)
                {
                    if (items is not null)
                    {
                        graphic.Emit(items, rect, pixelsPerUnit, _host.Fonts);
                    }

                    catches |= graphic.BlocksPointer;
                }
                else if (component is UiButton)
                {
                    catches = true;
                }
            }

            if (collectHits && catches)
            {
                _hits.Add((rect, node));
            }
        }

        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.Canvas is null)
            {
                Walk(child, world, screenHeight, items, collectHits);
            }
        }
    }
}
