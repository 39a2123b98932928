using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units with y pointing up.
/// <see cref="AnchorLow"/> and <see cref="AnchorHigh"/> are fractions of the parent's rectangle (0 = left/bottom,
/// 1 = right/top) to which the element's low (bottom-left) and high (top-right) corners are tied;
/// <see cref="OffsetLow"/> and <see cref="OffsetHigh"/> move those corners away from their anchors.
/// <see cref="Pivot"/> is the point of the element (as fractions of its own size) that its position refers to.
/// </summary>
public sealed class LayoutRect
{
    private static readonly Vector2 s_Half = new(0.5f, 0.5f);

    internal LayoutRect(SceneObject owner)
    {
        Owner = owner;
    }

    /// <summary>The UI element this rectangle belongs to.</summary>
    public SceneObject Owner { get; }

    /// <summary>Anchor of the low (bottom-left) corner, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorLow { get; set; } = s_Half;

    /// <summary>Anchor of the high (top-right) corner, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorHigh { get; set; } = s_Half;

    /// <summary>Point of the element, as fractions of its own size, that its position and rotation refer to.</summary>
    public Vector2 Pivot { get; set; } = s_Half;

    /// <summary>Offset of the low corner from its anchor, in canvas units.</summary>
    public Vector2 OffsetLow { get; set; } = new(-50, -50);

    /// <summary>Offset of the high corner from its anchor, in canvas units.</summary>
    public Vector2 OffsetHigh { get; set; } = new(50, 50);

    /// <summary>
    /// Position of the pivot relative to the point between the anchors that the pivot refers to. Setting it moves
    /// both offsets, so the size stays.
    /// </summary>
    public Vector2 AnchorPosition
    {
        get => OffsetLow + (OffsetHigh - OffsetLow) * Pivot;
        set
        {
            Vector2 delta = value - AnchorPosition;
            OffsetLow += delta;
            OffsetHigh += delta;
        }
    }

    /// <summary>
    /// How much larger the element is than the span between its anchors (its whole size when both anchors are
    /// equal). Setting it keeps the pivot where it is.
    /// </summary>
    public Vector2 SizeAdjust
    {
        get => OffsetHigh - OffsetLow;
        set
        {
            Vector2 position = AnchorPosition;
            OffsetLow = position - value * Pivot;
            OffsetHigh = OffsetLow + value;
        }
    }

    /// <summary>The element's size in canvas units (a canvas's rectangle is the canvas size).</summary>
    public Vector2 Size => Owner.Canvas is { } canvas ? canvas.Size : ParentSize * (AnchorHigh - AnchorLow) + SizeAdjust;

    /// <summary>Width in canvas units.</summary>
    public float Width => Size.X;

    /// <summary>Height in canvas units.</summary>
    public float Height => Size.Y;

    /// <summary>The rectangle relative to the pivot, in the element's own units (y up).</summary>
    public RectF LocalRect
    {
        get
        {
            Vector2 size = Size;
            Vector2 pivot = Owner.Canvas is null ? Pivot : s_Half;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin top-left (bounds of the corners when rotated).</summary>
    public RectF ScreenRect => ToScreen(LocalRect, Owner.WorldMatrix, Owner.Host.Screen.Height);

    /// <summary>Sets the size in canvas units, keeping the pivot where it is.</summary>
    public void SetSize(Vector2 size) => SizeAdjust = size - ParentSize * (AnchorHigh - AnchorLow);

    /// <summary>Sets all four layout values at once.</summary>
    public void Set(Vector2 anchorLow, Vector2 anchorHigh, Vector2 offsetLow, Vector2 offsetHigh)
    {
        AnchorLow = anchorLow;
        AnchorHigh = anchorHigh;
        OffsetLow = offsetLow;
        OffsetHigh = offsetHigh;
    }

    /// <summary>Maps a rectangle in an element's own units to screen pixels (origin top-left) through its world placement.</summary>
    internal static RectF ToScreen(RectF local, in Matrix4x4 world, float screenHeight)
    {
        Vector2 a = Vector2.Transform(local.Min, world);
        Vector2 b = Vector2.Transform(local.Max, world);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), world);
        Vector2 d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), world);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));

        // World y points up from the bottom of the screen; the screen's y points down from the top.
        return new RectF(minX, screenHeight - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>Where the pivot sits in the parent's own coordinates (origin at the parent's pivot).</summary>
    internal Vector2 PivotInParent() => AnchorReference() + AnchorPosition;

    /// <summary>Moves the element so that its pivot sits at a point in the parent's own coordinates.</summary>
    internal void SetPivotInParent(Vector2 point) => AnchorPosition = point - AnchorReference();

    internal void CopyFrom(LayoutRect other)
    {
        AnchorLow = other.AnchorLow;
        AnchorHigh = other.AnchorHigh;
        Pivot = other.Pivot;
        OffsetLow = other.OffsetLow;
        OffsetHigh = other.OffsetHigh;
    }

    private Vector2 ParentSize => Owner.Parent?.Layout?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference()
    {
        LayoutRect? parent = Owner.Parent?.Layout;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        Vector2 size = parent.Size;
        Vector2 parentPivot = parent.Owner.Canvas is null ? parent.Pivot : s_Half;
        Vector2 parentLow = -parentPivot * size;
        return parentLow + size * (AnchorLow + (AnchorHigh - AnchorLow) * Pivot);
    }
}
