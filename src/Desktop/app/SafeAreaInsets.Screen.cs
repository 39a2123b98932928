using Engine;

namespace Desktop;

public readonly partial record struct SafeAreaInsets
{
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
}
