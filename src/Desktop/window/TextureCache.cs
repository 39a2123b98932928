using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Textures made from the engine's image resources, by resource id. A texture not drawn for a while is freed (the
/// resource may long be gone); drawing it again loads it again. An image that cannot be decoded is reported once and
/// then drawn as its plain colour.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before it is freed.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _expired = new();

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
    internal static string FileType(ReadOnlySpan<byte> bytes) => bytes switch
    {
        [0x89, (byte)'P', (byte)'N', (byte)'G', ..] => ".png",
        [0xFF, 0xD8, 0xFF, ..] => ".jpg",
        [(byte)'B', (byte)'M', ..] => ".bmp",
        [(byte)'G', (byte)'I', (byte)'F', ..] => ".gif",
        [(byte)'q', (byte)'o', (byte)'i', (byte)'f', ..] => ".qoi",
        _ => ".png",
    };

    private static Texture2D Load(TextureResource resource)
    {
        byte[] bytes = resource.Bytes;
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
