using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The pixels of one drawn frame: RGBA, rows from the top.</summary>
public sealed class FrameCapture
{
    /// <summary>Wraps pixels read from the window.</summary>
    public FrameCapture(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width < 0 || height < 0 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"{pixels.Length} bytes are not {width}x{height} RGBA pixels.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, opacity), rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>The colour of one pixel (origin top-left).</summary>
    public Rgba PixelAt(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}x{Height} frame.");
        }

        int i = (y * Width + x) * 4;
        return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes the frame as a PNG file, whatever its name ends with (its folder is made when missing).</summary>
    public unsafe void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The encoder picks the format by the name's extension; a temporary name fixes it and makes the write atomic.
        string temporary = full + ".writing.png";
        fixed (byte* data = Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, temporary))
            {
                File.Delete(temporary);
                throw new IOException($"The screenshot could not be written to {full}.");
            }
        }

        File.Move(temporary, full, overwrite: true);
    }
}
