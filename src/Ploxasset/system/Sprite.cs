using Engine;

namespace AssetPackages;

/// <summary>A named region of a texture (pixels, origin top-left): one picture of a sprite atlas.</summary>
public sealed class Sprite
{
    /// <summary>A region of <paramref name="texture"/>.</summary>
    public Sprite(string name, TextureResource texture, RectF region)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        Region = region;
    }

    /// <summary>The sprite's name within its atlas.</summary>
    public string Name { get; }

    /// <summary>The texture the region lies in.</summary>
    public TextureResource Texture { get; }

    /// <summary>The region in pixels, origin at the texture's top-left corner.</summary>
    public RectF Region { get; }

    /// <inheritdoc />
    public override string ToString() => $"sprite {Name} of {Texture.Name}";
}
