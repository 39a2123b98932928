using System.Globalization;

namespace Engine;

/// <summary>A colour with 8-bit red, green, blue and opacity channels.</summary>
public readonly struct Rgba : IEquatable<Rgba>
{
    /// <summary>Makes a colour from its four channels.</summary>
    public Rgba(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Red channel.</summary>
    public byte R { get; }

    /// <summary>Green channel.</summary>
    public byte G { get; }

    /// <summary>Blue channel.</summary>
    public byte B { get; }

    /// <summary>Opacity: 0 transparent, 255 opaque.</summary>
    public byte A { get; }

    /// <summary>Opaque white.</summary>
    public static Rgba White => new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static Rgba Black => new(0, 0, 0);

    /// <summary>Fully transparent.</summary>
    public static Rgba Transparent => new(0, 0, 0, 0);

    /// <summary>Opaque red.</summary>
    public static Rgba Red => new(255, 64, 64);

    /// <summary>Opaque yellow.</summary>
    public static Rgba Yellow => new(255, 230, 64);

    /// <summary>Opaque green.</summary>
    public static Rgba Green => new(96, 220, 96);

    /// <summary>Opaque middle grey.</summary>
    public static Rgba Gray => new(128, 128, 128);

    /// <summary>The same colour with another opacity.</summary>
    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the "#" is optional).</summary>
    public static Rgba Parse(string text)
    {
        if (TryParse(text, out Rgba colour))
        {
            return colour;
        }

        throw new FormatException($"'{text}' is not a colour; write it as #RRGGBB or #RRGGBBAA");
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; false when the text is neither.</summary>
    public static bool TryParse(string? text, out Rgba colour)
    {
        colour = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        ReadOnlySpan<char> hex = text.AsSpan();
        if (hex[0] == '#')
        {
            hex = hex[1..];
        }

        if ((hex.Length != 6 && hex.Length != 8) ||
            !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        colour = new Rgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <inheritdoc />
    public bool Equals(Rgba other) => R == other.R && G == other.G && B == other.B && A == other.A;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Rgba other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Equality of all four channels.</summary>
    public static bool operator ==(Rgba left, Rgba right) => left.Equals(right);

    /// <summary>Inequality of any channel.</summary>
    public static bool operator !=(Rgba left, Rgba right) => !left.Equals(right);

    /// <summary>Text form "#RRGGBBAA".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
}
