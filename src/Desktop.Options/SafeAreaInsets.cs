using System.Globalization;

namespace Desktop;

/// <summary>
/// The parts of an emulated phone screen covered by a notch or rounded corners, as pixel distances from each edge.
/// The engine wants the uncovered rectangle (the window's ApplyTo); insets keep their meaning when the window is
/// resized. Reading them needs nothing of the engine, so the command line can be checked without it.
/// </summary>
public readonly record struct SafeAreaInsets(int Left, int Top, int Right, int Bottom)
{
    /// <summary>No inset: the whole screen is safe.</summary>
    public static SafeAreaInsets None => default;

    /// <summary>Whether every inset is zero.</summary>
    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;

    /// <summary>Reads "L,T,R,B" (four whole pixel counts, 0 or more).</summary>
    public static bool TryParse(string text, out SafeAreaInsets insets)
    {
        insets = default;
        string[] parts = text.Split(',');
        if (parts.Length != 4)
        {
            return false;
        }

        Span<int> values = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
            {
                return false;
            }
        }

        insets = new SafeAreaInsets(values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <inheritdoc />
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Left},{Top},{Right},{Bottom}");
}
