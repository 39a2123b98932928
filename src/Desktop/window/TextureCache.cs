using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Textures made from the engine's image resources, by resource id. A texture not drawn for a while is freed (the
/// resource may long be gone); drawing it again loads it again. An image that cannot be decoded, or whose header
/// declares more pixels than allowed, is reported once and then drawn as its plain colour.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before it is freed.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _expired = new();
    private readonly long _maxPixels;

    /// <param name="maxPixels">The most pixels an image may declare to be decoded.</param>
    public TextureCache(long maxPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxPixels);
        _maxPixels = maxPixels;
    }

    /// <summary>Number of textures held (failed images included).</summary>
    public int Count => _entries.Count;

    /// <summary>The texture for a resource, loading it on first use; false when the image cannot be decoded.</summary>
    public bool TryGet(TextureResource resource, int frame, out Texture2D texture)
    {
        if (!_entries.TryGetValue(resource.Id, out Entry entry))
        {
            entry = new Entry { Texture = Load(resource) };
        }

        entry.LastFrame = frame;
        _entries[resource.Id] = entry;
        texture = entry.Texture;
        return texture.Id != 0;
    }

    /// <summary>Frees the textures not drawn for <see cref="IdleFrames"/> frames; meant to run every so often.</summary>
    public void FreeIdle(int frame)
    {
        _expired.Clear();
        foreach (KeyValuePair<int, Entry> pair in _entries)
        {
            if (frame - pair.Value.LastFrame > IdleFrames)
            {
                _expired.Add(pair.Key);
            }
        }

        foreach (int id in _expired)
        {
            if (_entries.Remove(id, out Entry entry) && entry.Texture.Id != 0)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Texture.Id != 0)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
        }

        _entries.Clear();
    }

    /// <summary>The file type the image bytes start like, as the decoder names it.</summary>
    internal static string FileType(ReadOnlySpan<byte> bytes) => ImageHeader.FormatOf(bytes) switch
    {
        ImageFormat.Jpeg => ".jpg",
        ImageFormat.Bmp => ".bmp",
        ImageFormat.Gif => ".gif",
        ImageFormat.Qoi => ".qoi",
        _ => ".png",
    };

    private Texture2D Load(TextureResource resource)
    {
        byte[] bytes = resource.Bytes;

        // The decoder sizes its output from the header alone, so the header is judged before a byte is decoded.
        if (!ImageHeader.TryReadSize(bytes, out int width, out int height))
        {
            EngineLog.Warning($"The image '{resource.Name}' cannot be decoded (its header declares no size); it is drawn as a plain colour.");
            return default;
        }

        if ((long)width * height > _maxPixels)
        {
            EngineLog.Warning($"The image '{resource.Name}' declares {width} x {height} pixels, more than the {_maxPixels} an image may have; it is not decoded and is drawn as a plain colour.");
            return default;
        }

        Image image;
        fixed (byte* data = bytes)
        {
            string type = FileType(bytes);
            fixed (byte* typeText = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
            {
                image = Raylib.LoadImageFromMemory((sbyte*)typeText, data, bytes.Length);
            }
        }

        if (image.Data == null)
        {
            EngineLog.Warning($"The image '{resource.Name}' cannot be decoded; it is drawn as a plain colour.");
            return default;
        }

        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // UI images are stretched over their rectangle, never tiled: repeating would blend in the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int LastFrame;
    }
}
