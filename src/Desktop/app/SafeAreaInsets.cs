using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// The parts of an emulated phone screen covered by a notch or rounded corners, as pixel distances from each edge.
/// The engine wants the uncovered rectangle; insets keep their meaning when the window is resized.
/// </summary>
public readonly record struct SafeAreaInsets(int Left, int Top, int Right, int Bottom)
{
    /// <summary>No inset: the whole screen is safe.</summary>
    public static SafeAreaInsets None => default;

    /// <summary>Whether every inset is zero.</summary>
    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;

    /// <summary>
    /// The safe rectangle of a screen of this size (origin top-left); the empty rectangle (the engine's "whole
    /// screen") without insets. Insets that meet or cross leave a one-pixel rectangle rather than an empty one, which
    /// the engine would read as the whole screen.
    /// </summary>
    public RectF ApplyTo(int width, int height)
    {
        if (IsNone)
        {
            return default;
        }

        float x = Math.Min(Left, Math.Max(0, width - 1));
        float y = Math.Min(Top, Math.Max(0, height - 1));
        float w = Math.Max(1, width - Left - Right);
        float h = Math.Max(1, height - Top - Bottom);
        return new RectF(x, y, w, h);
    }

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
