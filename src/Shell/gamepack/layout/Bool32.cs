using System.Runtime.InteropServices;

namespace Tolvane.GamePack;

/// <summary>A truth value held in a 32-bit integer, as the records carry it: 1 true, 0 false, any non-zero reads as true.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Bool32
{
    /// <summary>The raw integer as it travels; servers may send values other than 0 and 1.</summary>
    public int Value;

    /// <summary>Reads the value: true for any non-zero integer.</summary>
    public static implicit operator bool(Bool32 value) => value.Value != 0;

    /// <summary>Writes the value as 1 or 0.</summary>
    public static implicit operator Bool32(bool value) => new() { Value = value ? 1 : 0 };

    /// <inheritdoc />
    public override readonly string ToString() => (Value != 0).ToString();
}
