using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle of floats: position of its first corner and its size.</summary>
public readonly struct RectF : IEquatable<RectF>
{
    /// <summary>Makes a rectangle from its first corner and its size.</summary>
    public RectF(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Horizontal position of the first corner.</summary>
    public float X { get; }

    /// <summary>Vertical position of the first corner.</summary>
    public float Y { get; }

    /// <summary>Horizontal extent.</summary>
    public float Width { get; }

    /// <summary>Vertical extent.</summary>
    public float Height { get; }

    /// <summary>The first corner (smallest x and y).</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The opposite corner (largest x and y).</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The size as a vector.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the point lies inside; the lower edges are inside, the upper edges are not.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The overlap of two rectangles (empty size when they do not overlap).</summary>
    public RectF Intersect(RectF other)
    {
        float x0 = MathF.Max(X, other.X);
        float y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(X + Width, other.X + other.Width);
        float y1 = MathF.Min(Y + Height, other.Y + other.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The same rectangle moved by an offset.</summary>
    public RectF Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    /// <summary>Every component multiplied by a factor.</summary>
    public RectF Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <inheritdoc />
    public bool Equals(RectF other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RectF other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>Equality of all four components.</summary>
    public static bool operator ==(RectF left, RectF right) => left.Equals(right);

    /// <summary>Inequality of any component.</summary>
    public static bool operator !=(RectF left, RectF right) => !left.Equals(right);

    /// <summary>Text form "(x:80.00, y:0.00, width:2180.00, height:1080.00)", culture-independent.</summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", X, Y, Width, Height);
}
