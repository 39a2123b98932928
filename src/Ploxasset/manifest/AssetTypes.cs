using Engine;

namespace AssetPackages;

/// <summary>
/// The kinds of asset a manifest names, and the engine object each becomes when loaded: "text" a
/// <see cref="TextResource"/>, "texture" a <see cref="TextureResource"/> (its "sprite" sub-assets
/// <see cref="AssetPackages.Sprite"/>s), "font" a <see cref="FontResource"/>, "template" a <see cref="UiTemplate"/>
/// (also what a scene is) and "raw" a file read as bytes (loaded as an asset it is a <see cref="TextResource"/>).
/// </summary>
public static class AssetTypes
{
    /// <summary>A text or data file.</summary>
    public const string Text = "text";

    /// <summary>An image file.</summary>
    public const string Texture = "texture";

    /// <summary>A font file.</summary>
    public const string Font = "font";

    /// <summary>A UI template; also what a scene is.</summary>
    public const string Template = "template";

    /// <summary>A raw file, read as bytes.</summary>
    public const string Raw = "raw";

    /// <summary>A named region of a texture (sub-assets only).</summary>
    public const string Sprite = "sprite";

    /// <summary>Whether <paramref name="typeName"/> is a kind of asset.</summary>
    public static bool IsAssetType(string typeName) => typeName is Text or Texture or Font or Template or Raw;

    /// <summary>The object type an asset of <paramref name="typeName"/> (or sub-asset) becomes.</summary>
    public static Type ObjectType(string typeName) => typeName switch
    {
        Text or Raw => typeof(TextResource),
        Texture => typeof(TextureResource),
        Font => typeof(FontResource),
        Template => typeof(UiTemplate),
        Sprite => typeof(Sprite),
        _ => throw new InvalidDataException($"'{typeName}' is not a kind of asset."),
    };

    /// <summary>Makes the object of an asset from its bytes (main thread: templates read built-in textures).</summary>
    internal static object Create(ManifestAsset asset, byte[] bytes) => asset.TypeName switch
    {
        Text or Raw => new TextResource(asset.AssetPath, bytes),
        Texture => new TextureResource(asset.AssetPath, bytes),
        Font => new FontResource(asset.AssetPath, bytes),
        Template => UiTemplate.Parse(asset.AssetPath, asset.AssetPath, bytes, EngineHost.Current?.Resources),
        _ => throw new InvalidDataException($"'{asset.TypeName}' is not a kind of asset."),
    };

    /// <summary>The sub-asset objects of an asset whose main object is <paramref name="main"/>.</summary>
    internal static object[] CreateSubAssets(ManifestAsset asset, object main)
    {
        if (asset.SubAssets.Count == 0)
        {
            return [];
        }

        var parts = new object[asset.SubAssets.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            ManifestSubAsset sub = asset.SubAssets[i];
            if (sub.TypeName != Sprite || main is not TextureResource texture)
            {
                throw new InvalidDataException($"Sub-asset '{sub.Name}' of '{asset.AssetPath}' is a {sub.TypeName}; only textures have sub-assets, all sprites.");
            }

            parts[i] = new Sprite(sub.Name, texture, new RectF(sub.X, sub.Y, sub.Width, sub.Height));
        }

        return parts;
    }
}
