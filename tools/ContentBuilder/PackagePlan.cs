using AssetPackages;
using Engine;
using Tolvane.UIPackageCompiler;

namespace Tolvane.ContentBuilder;

/// <summary>
/// One package worked out in memory before anything is written: its files (raw files alone, other assets grouped
/// by bundle and laid back to back in asset-path order), its manifest, and which files go into the built-in copy.
/// </summary>
internal sealed class PackagePlan
{
    private readonly Dictionary<string, byte[]> _files;
    private readonly HashSet<string> _shipped;

    private PackagePlan(string name, PackageManifest manifest, Dictionary<string, byte[]> files, HashSet<string> shipped)
    {
        Name = name;
        Manifest = manifest;
        _files = files;
        _shipped = shipped;
    }

    public string Name { get; }

    public PackageManifest Manifest { get; }

    public static PackagePlan Make(PackageDescription package, string version, SourceFolders sources, IReadOnlyDictionary<string, IRawFileTransform> transforms)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var addresses = new HashSet<string>(StringComparer.Ordinal);
        var groups = new SortedDictionary<string, List<(AssetDescription Asset, byte[] Bytes)>>(StringComparer.Ordinal);
        foreach ((AssetDescription asset, byte[]? compiled) in package.Assets.Select(a => (a, (byte[]?)null)).Concat(UiPackageAssets(package, sources)))
        {
            string where = $"{package.Name}: asset '{asset.Path}'";
            if (asset.Path.Length == 0 || !paths.Add(asset.Path))
            {
                throw new InvalidDataException($"{package.Name}: an asset has no \"path\", or the path '{asset.Path}' appears twice.");
            }

            if (!string.IsNullOrEmpty(asset.Address) && !addresses.Add(asset.Address))
            {
                throw new InvalidDataException($"{where}: the address '{asset.Address}' is taken.");
            }

            byte[] bytes = compiled ?? Prepare(package.Name, version, asset, where, sources, transforms);
            if (compiled is not null)
            {
                CheckContent(asset, bytes, where);
            }

            string group = asset.Type == AssetTypes.Raw ? "raw\n" + asset.Path : "bundle\n" + (asset.Bundle ?? asset.Path);
            if (!groups.TryGetValue(group, out var members))
            {
                groups[group] = members = new List<(AssetDescription, byte[])>();
            }

            members.Add((asset, bytes));
        }

        // Lay each group out; a file is named by its content, so equal groups share one file.
        var fileBytes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var placed = new List<(AssetDescription Asset, string File, long Offset, long Length)>();
        var shipped = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string group, var members) in groups)
        {
            members.Sort((a, b) => string.CompareOrdinal(a.Asset.Path, b.Asset.Path));
            byte[] content = members.Count == 1 ? members[0].Bytes : members.SelectMany(m => m.Bytes).ToArray();
            string name = ContentBuild.Sha256Name(content) + (group.StartsWith("raw\n", StringComparison.Ordinal) ? ".raw" : ".bundle");
            fileBytes[name] = content;
            long offset = 0;
            foreach ((AssetDescription asset, byte[] bytes) in members)
            {
                placed.Add((asset, name, offset, bytes.Length));
                offset += bytes.Length;
                if (asset.Builtin)
                {
                    shipped.Add(name);
                }
            }
        }

        string[] fileNames = fileBytes.Keys.Order(StringComparer.Ordinal).ToArray();
        var fileIndex = fileNames.Select((n, i) => (n, i)).ToDictionary(x => x.n, x => x.i, StringComparer.Ordinal);
        ManifestFile[] files = fileNames
            .Select(n => new ManifestFile(n, fileBytes[n].LongLength, ContentBuild.Sha256Name(fileBytes[n])))
            .ToArray();
        ManifestAsset[] assets = placed
            .OrderBy(p => p.Asset.Path, StringComparer.Ordinal)
            .Select(p => new ManifestAsset
            {
                Address = p.Asset.Address ?? string.Empty,
                AssetPath = p.Asset.Path,
                TypeName = p.Asset.Type,
                FileIndex = fileIndex[p.File],
                Offset = p.Offset,
                Length = p.Length,
                Tags = p.Asset.Tags.ToArray(),
                SubAssets = p.Asset.Sprites.Select(s => new ManifestSubAsset(s.Name, AssetTypes.Sprite, s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3])).ToArray(),
            })
            .ToArray();
        PackageManifest manifest;
        try
        {
            manifest = new PackageManifest(package.Name, version, files, assets);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{package.Name}: {e.Message}", e);
        }

        return new PackagePlan(package.Name, manifest, fileBytes, shipped);
    }

    /// <summary>Writes the version file, the manifest and the files (all, or only the shipped ones); returns the file names written.</summary>
    public IReadOnlyList<string> WriteTo(string folder, bool shippedOnly)
    {
        Directory.CreateDirectory(folder);
        ContentBuild.Write(Path.Combine(folder, ManifestFormat.VersionFileName(Name)), System.Text.Encoding.UTF8.GetBytes(Manifest.PackageVersion));
        ContentBuild.Write(Path.Combine(folder, ManifestFormat.FileName(Name, Manifest.PackageVersion)), ManifestFormat.Write(Manifest));
        var written = new List<string>();
        foreach (ManifestFile file in Manifest.Files)
        {
            if (!shippedOnly || _shipped.Contains(file.Name))
            {
                ContentBuild.Write(Path.Combine(folder, file.Name), _files[file.Name]);
                written.Add(file.Name);
            }
        }

        return written;
    }

    // Compiles each UI package source; its description becomes a text asset and its item files textures, one bundle.
    private static IEnumerable<(AssetDescription Asset, byte[]? Bytes)> UiPackageAssets(PackageDescription package, SourceFolders sources)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (UiPackageDescription ui in package.UiPackages)
        {
            string where = $"{package.Name}: UI package '{ui.Source}'";
            if (ui.Tags.Any(string.IsNullOrEmpty))
            {
                throw new InvalidDataException($"{where}: a tag is empty.");
            }

            CompiledPackage compiled;
            try
            {
                compiled = PackageCompiler.CompileFile(sources.PathOf(ui.Source, where));
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{where}: {e.Message}", e);
            }

            if (!names.Add(compiled.Name))
            {
                throw new InvalidDataException($"{where}: the UI package '{compiled.Name}' is built twice.");
            }

            string bundle = ui.Bundle ?? "rkui/" + compiled.Name;
            foreach (CompiledFile file in compiled.Files)
            {
                string type = ReferenceEquals(file, compiled.Description) ? AssetTypes.Text : AssetTypes.Texture;
                var asset = new AssetDescription { Path = file.AssetPath, Type = type, Tags = ui.Tags, Bundle = bundle, Builtin = ui.Builtin };
                yield return (asset, file.Bytes);
            }
        }
    }

    private static byte[] Prepare(string packageName, string version, AssetDescription asset, string where, SourceFolders sources, IReadOnlyDictionary<string, IRawFileTransform> transforms)
    {
        if (!AssetTypes.IsAssetType(asset.Type))
        {
            throw new InvalidDataException($"{where}: \"type\" '{asset.Type}' is none of text, texture, font, template, raw.");
        }

        if (asset.Tags.Any(string.IsNullOrEmpty))
        {
            throw new InvalidDataException($"{where}: a tag is empty.");
        }

        byte[] bytes = File.ReadAllBytes(sources.PathOf(asset.Source ?? asset.Path, where));
        if (asset.Type == AssetTypes.Raw)
        {
            if (asset.Bundle is not null || asset.Sprites.Count > 0)
            {
                throw new InvalidDataException($"{where}: a raw file is a file of its own, without \"bundle\" or \"sprites\".");
            }

            if (asset.Transform is not null)
            {
                if (!transforms.TryGetValue(asset.Transform, out IRawFileTransform? transform))
                {
                    string known = transforms.Count == 0 ? "none is registered" : "registered: " + string.Join(", ", transforms.Keys.Order(StringComparer.Ordinal));
                    throw new InvalidDataException($"{where}: no transform named '{asset.Transform}' ({known}).");
                }

                bytes = transform.Apply(new RawFileContext(packageName, asset.Path, asset.Address ?? string.Empty, asset.Tags, version), bytes);
            }

            return bytes;
        }

        if (asset.Transform is not null)
        {
            throw new InvalidDataException($"{where}: only raw files have a \"transform\".");
        }

        if (asset.Sprites.Count > 0 && asset.Type != AssetTypes.Texture)
        {
            throw new InvalidDataException($"{where}: only textures have \"sprites\".");
        }

        CheckContent(asset, bytes, where);
        return bytes;
    }

    // Catches at build time what would otherwise fail on every device at load time.
    private static void CheckContent(AssetDescription asset, byte[] bytes, string where)
    {
        switch (asset.Type)
        {
            case AssetTypes.Texture:
                var texture = new TextureResource(asset.Path, bytes);
                bool png = texture.Width > 0;
                bool known = png || bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) || bytes.AsSpan().StartsWith("BM"u8);
                if (!known)
                {
                    throw new InvalidDataException($"{where}: the file is not a PNG, JPEG or BMP image.");
                }

                foreach (SpriteDescription sprite in asset.Sprites)
                {
                    if (sprite.Rect.Length != 4 || sprite.Rect[2] <= 0 || sprite.Rect[3] <= 0 || sprite.Rect[0] < 0 || sprite.Rect[1] < 0)
                    {
                        throw new InvalidDataException($"{where}: sprite '{sprite.Name}' needs \"rect\": [x, y, width, height] with a positive size.");
                    }

                    if (png && (sprite.Rect[0] + sprite.Rect[2] > texture.Width || sprite.Rect[1] + sprite.Rect[3] > texture.Height))
                    {
                        throw new InvalidDataException($"{where}: sprite '{sprite.Name}' reaches outside the {texture.Width}x{texture.Height} image.");
                    }
                }

                break;
            case AssetTypes.Template:
                UiTemplate.Parse(asset.Path, where, bytes, null);
                break;
        }
    }
}
