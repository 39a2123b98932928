using Engine;

namespace Desktop;

/// <summary>Insets as the engine takes them; apart from the insets, whose library knows nothing of the engine.</summary>
public static class SafeAreaInsetsScreen
{
    /// <summary>
    /// The safe rectangle of a screen of this size (origin top-left); the empty rectangle (the engine's "whole
    /// screen") without insets. Insets that meet or cross leave a one-pixel rectangle rather than an empty one, which
    /// the engine would read as the whole screen.
    /// </summary>
    public static RectF ApplyTo(this SafeAreaInsets insets, int width, int height)
    {
        if (insets.IsNone)
        {
            return default;
        }

        float x = Math.Min(insets.Left, Math.Max(0, width - 1));
        float y = Math.Min(insets.Top, Math.Max(0, height - 1));
        float w = Math.Max(1, width - insets.Left - insets.Right);
        float h = Math.Max(1, height - insets.Top - insets.Bottom);
        return new RectF(x, y, w, h);
    }
}
