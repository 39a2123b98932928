using System.Numerics;
using Engine;
using GameBase;

namespace OrvelGame;

/// <summary>
/// Stretches the lobby's background over the whole height of the canvas the lobby's root lies on. The root keeps the
/// design ratio, so on a screen taller than the design it is a band across the middle; the lobby's content stays in
/// that band, while its background covers the screen above and below it, and is fitted again at every layout.
/// </summary>
public sealed class LobbyBackdrop : ObjectComponent
{
    private readonly Action<object?> m_onScreenChange;

    /// <summary>Made by the engine when the component is added.</summary>
    public LobbyBackdrop()
    {
        m_onScreenChange = _ => Fit();
    }

    /// <summary>The root the lobby fills, whose band the background reaches past.</summary>
    public SceneObject? Root { get; set; }

    /// <summary>Fits the background to the canvas around <see cref="Root"/> now.</summary>
    public void Fit()
    {
        LayoutRect? background = Owner.Layout;
        LayoutRect? root = Root?.Layout;
        LayoutRect? canvas = CanvasOf(Root)?.Layout;
        if (background is null || root is null || canvas is null || !SceneObject.IsAlive(Root))
        {
            return;
        }

        RectF band = root.ScreenRect;
        RectF screen = canvas.ScreenRect;
        if (band.Height <= 0)
        {
            return;
        }

        // Screen pixels (rows from the top) into the root's own units.
        float units = root.Height / band.Height;
        float below = (screen.Y + screen.Height - (band.Y + band.Height)) * units;
        float above = (band.Y - screen.Y) * units;
        background.Set(Vector2.Zero, Vector2.One, new Vector2(0f, -below), new Vector2(0f, above));
    }

    private static SceneObject? CanvasOf(SceneObject? element)
    {
        for (SceneObject? each = element; each is not null; each = each.Parent)
        {
            if (each.Get<UiCanvas>() is not null)
            {
                return each;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        GameDispatcher.Instance.AddListener(BaseGameMsgId.ScreenChange, m_onScreenChange);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        GameDispatcher.Instance.RemoveListener(BaseGameMsgId.ScreenChange, m_onScreenChange);
    }
}
