using Engine;

namespace Desktop.Tests;

/// <summary>Checks on captured frames.</summary>
internal static class Pixels
{
    /// <summary>Asserts a pixel's colour within a small tolerance per channel (the opacity is ignored).</summary>
    public static void AssertNear(Rgba expected, FrameCapture frame, float x, float y, int tolerance = 6)
    {
        Rgba actual = frame.PixelAt((int)x, (int)y);
        bool near = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(near, $"pixel ({(int)x}, {(int)y}) is {actual}, expected about {expected}");
    }

    /// <summary>Asserts the colour the X server shows at a pixel, within the same tolerance.</summary>
    public static void AssertNear(Rgba expected, (byte R, byte G, byte B) shown, int tolerance = 6)
    {
        bool near = Math.Abs(shown.R - expected.R) <= tolerance && Math.Abs(shown.G - expected.G) <= tolerance
            && Math.Abs(shown.B - expected.B) <= tolerance;
        Assert.True(near, $"the window shows {shown}, expected about {expected}");
    }

    /// <summary>How many pixels of a rectangle satisfy a test.</summary>
    public static int Count(FrameCapture frame, RectF rect, Func<Rgba, bool> test)
    {
        int count = 0;
        int x0 = Math.Max(0, (int)rect.X);
        int y0 = Math.Max(0, (int)rect.Y);
        int x1 = Math.Min(frame.Width, (int)(rect.X + rect.Width));
        int y1 = Math.Min(frame.Height, (int)(rect.Y + rect.Height));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(frame.PixelAt(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Whether a pixel is bright (text ink on the dark test backgrounds).</summary>
    public static bool Bright(Rgba p) => p.R > 170 && p.G > 170 && p.B > 170;
}
