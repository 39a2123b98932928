using System.Numerics;

namespace Tolvane;

/// <summary>A colour as hue, saturation and value, each a float.</summary>
public struct HSV
{
    /// <summary>Hue.</summary>
    public float h;

    /// <summary>Saturation.</summary>
    public float s;

    /// <summary>Value (brightness).</summary>
    public float v;

    /// <summary>Creates the colour from its three components.</summary>
    public HSV(float h, float s, float v)
    {
        this.h = h;
        this.s = s;
        this.v = v;
    }

    /// <summary>The vector (h, s, v).</summary>
    public static implicit operator Vector3(HSV hsv) => new(hsv.h, hsv.s, hsv.v);

    /// <summary>Reads h, s and v from the vector's x, y and z.</summary>
    public static implicit operator HSV(Vector3 vector) => new(vector.X, vector.Y, vector.Z);

    /// <inheritdoc />
    public override readonly string ToString() => $"HSV({h}, {s}, {v})";
}
