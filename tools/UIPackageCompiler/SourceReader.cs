/*
 * Turns the JSON root of a package source into a SourcePackage, loading and checking the item
 * files on the way. Read works in a fixed order: dependencies, atlases, images, components,
 * because images look up atlases, and elements look up dependencies and image sizes. Each Read
 * method wraps its entry in a SourceObject, checks it and throws a SourceException at the first
 * fault, so no partial package is returned. Claimed names and image sizes are kept in fields and
 * never cleared, so each package needs a new reader.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using UIPackage;

namespace Tolvane.UIPackageCompiler;

/// <summary>Reads a package source (the JSON format of this tool's README) and the item files it names.</summary>
internal sealed class SourceReader
{
    private static readonly Rgba s_DefaultPlaceholder = new(128, 128, 128, 128);

    // Spelled in camel case, as the engine's UI templates spell them.
    private static readonly Dictionary<string, TextAlign> s_Alignments = Enum.GetValues<TextAlign>()
        .ToDictionary(a => char.ToLowerInvariant(a.ToString()[0]) + a.ToString()[1..], StringComparer.Ordinal);
    private readonly string _folder;
    /// <summary>
    /// Item name to its kind. Atlases, images and components share this one set of names, so an
    /// image cannot be called the same as an atlas; the kind serves only the error message.
    /// </summary>
    private readonly Dictionary<string, string> _itemKinds = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by ReadImage for images only, and read by the elements of components: as the list of
    /// images they may show, and for the size an element takes when it gives none.
    /// </summary>
    private readonly Dictionary<string, Vector2> _imageSizes = new(StringComparer.Ordinal);
    private string[] _dependencies = [];

    public SourceReader(string folder)
    {
        _folder = folder;
    }

    public SourcePackage Read(JsonElement rootElement)
    {
        var root = new SourceObject(rootElement, "package", "name", "dependencies", "atlases", "images", "components");
        string name = Name(root, root.RequireString("name"), "name");
        // Set before any component is read, because ImageReference checks package names against
        // it. ToArray also forces the lazy sequence, so type errors appear here.
        _dependencies = root.Strings("dependencies").ToArray();
        for (int i = 0; i < _dependencies.Length; i++)
        {
            Name(root, _dependencies[i], "dependencies");
            // Searches only the i entries before this one, so an entry does not match itself: in
            // ["a", "b", "a"] the last one, at i = 2, is found at index 0 and refused.
            if (_dependencies[i] == name || Array.IndexOf(_dependencies, _dependencies[i], 0, i) >= 0)
            {
                throw root.Fail($"lists the dependency '{_dependencies[i]}' twice or as itself");
            }
        }

        // ToArray finishes this stage before the next begins. Left lazy, the atlases would be
        // read, and their names claimed, anew on each pass that ReadImage makes over them.
        SourceAtlas[] atlases = root.Array("atlases").Select(e => ReadAtlas(new SourceObject(e.Entry, e.Path, "name", "file", "size"))).ToArray();
        SourceImage[] images = root.Array("images")
            .Select(e => ReadImage(new SourceObject(e.Entry, e.Path, "name", "file", "atlas", "region", "size", "placeholder"), atlases))
            .ToArray();
        SourceComponent[] components = root.Array("components")
            .Select(e => ReadComponent(new SourceObject(e.Entry, e.Path, "name", "size", "children")))
            .ToArray();
        return new SourcePackage(name, _dependencies, atlases, images, components);
    }

    /// <summary>
    /// Returns the name unchanged if it is valid, so it can wrap a lookup or be called for its
    /// check alone, as for the dependencies.
    /// </summary>
    private static string Name(SourceObject owner, string name, string key)
    {
        return DescriptionFormat.IsValidName(name)
            ? name
            : throw owner.Fail($"'{key}' holds '{name}', which is not a valid name (1 to {DescriptionFormat.MaxNameLength} letters, digits, '_', '-', '.'; not starting with '.')");
    }

    /// <summary>
    /// A size stated in the source may repeat what the PNG file says but not contradict it; the
    /// file's own size is the one returned.
    /// </summary>
    private static int[] Checked(SourceObject item, int[]? pair, string key, int width, int height)
    {
        if (pair is not null && (pair[0] != width || pair[1] != height))
        {
            throw item.Fail($"gives the {key} {pair[0]} x {pair[1]}, but its PNG file is {width} x {height}");
        }

        return [width, height];
    }

    /// <summary>
    /// Must be called once per item, before its file is read; TryAdd leaves the first owner's kind
    /// in place, which the message then names.
    /// </summary>
    private void Claim(SourceObject item, string name, string kind)
    {
        if (!_itemKinds.TryAdd(name, kind))
        {
            throw item.Fail($"is named '{name}', the name of another item ({_itemKinds[name]}) of this package");
        }
    }

    private (string Extension, byte[] Bytes) ReadFile(SourceObject item, string file)
    {
        // Refuses rooted paths and ".." by their text alone, before the disk is touched. Links
        // cannot be seen in the text, which is why IsInside follows below.
        string plain = SourcePaths.Plain(file) ?? throw item.Fail($"names the file '{file}', which is not a plain relative path inside the source's folder");
        string extension = System.IO.Path.GetExtension(file);
        if (!DescriptionFormat.IsValidExtension(extension))
        {
            throw item.Fail($"names the file '{file}', whose extension '{extension}' is not a dot and letters or digits");
        }

        string path = System.IO.Path.Combine(_folder, plain);
        try
        {
            // A link in the folder must not publish a file from elsewhere on the machine.
            if (!SourcePaths.IsInside(_folder, path))
            {
                throw item.Fail($"names the file '{file}', which leads out of the source's folder through a link (to {SourcePaths.Resolve(path)})");
            }

            // The read comes after the link check, so a file outside the folder is refused before
            // its bytes are loaded.
            return (extension, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also receives the IOException that Resolve throws for a loop of links, so that too
            // is reported against the item that named the file.
            throw item.Fail($"names the file '{file}', which cannot be read ({path}): {e.Message}");
        }
    }

    private SourceAtlas ReadAtlas(SourceObject atlas)
    {
        string name = Name(atlas, atlas.RequireString("name"), "name");
        Claim(atlas, name, "atlas");
        (string extension, byte[] bytes) = ReadFile(atlas, atlas.RequireString("file"));
        // For a PNG file "size" is optional and must match; for other formats it is the only
        // source of the size and so is required.
        int[] size = PixelSize(atlas, bytes, atlas.Whole("size", 2), "size");
        // Whole lets zero through, so an empty atlas has to be refused here.
        if (size[0] == 0 || size[1] == 0)
        {
            throw atlas.Fail($"has no pixels ({size[0]} x {size[1]})");
        }

        return new SourceAtlas(name, extension, bytes, size[0], size[1]);
    }

    private SourceImage ReadImage(SourceObject image, SourceAtlas[] atlases)
    {
        string name = Name(image, image.RequireString("name"), "name");
        Claim(image, name, "image");
        Rgba placeholder = image.Colour("placeholder", s_DefaultPlaceholder);
        Vector2? size = image.Pair("size");
        string? file = image.String("file");
        string? atlasName = image.String("atlas");
        SourceImage result;
        // Equal answers mean both keys are given or neither is; one of each passes. From here on,
        // a null file implies an atlas name.
        if ((file is null) == (atlasName is null))
        {
            throw image.Fail("needs exactly one of 'file' (an image file of its own) and 'atlas' (a region of an atlas)");
        }

        if (file is not null)
        {
            // The constructor of SourceObject allows "region" for every image, so its use without
            // an atlas has to be caught here.
            if (image.Has("region"))
            {
                throw image.Fail("has a 'region' but no 'atlas'");
            }

            (string extension, byte[] bytes) = ReadFile(image, file);
            // A given size wins and is not compared with the file, unlike an atlas's, so an image
            // can be shown larger or smaller than its pixels. The file is examined only when no
            // size is given.
            Vector2 natural = size ?? PixelSizeOf(image, bytes, "size");
            result = new SourceImage(name, placeholder, natural, extension, bytes, null, []);
        }
        else
        {
            SourceAtlas atlas = atlases.FirstOrDefault(a => a.Name == atlasName)
                ?? throw image.Fail($"lies in the atlas '{atlasName}', which is not an atlas of this package");
            int[] region = image.Whole("region", 4) ?? throw image.Fail("needs the key 'region' ([x, y, width, height] in pixels, from the atlas's top-left)");
            // Whole has already ruled out negative values. The sums are made as long because two
            // large ints would wrap: 2000000000 + 2000000000 becomes -294967296 and would pass. A
            // region may touch the edge: in an atlas 256 wide, x 192 with width 64 fits, x 193
            // does not.
            if (region[2] == 0 || region[3] == 0 || (long)region[0] + region[2] > atlas.Width || (long)region[1] + region[3] > atlas.Height)
            {
                throw image.Fail($"takes the region {region[0]},{region[1]} {region[2]} x {region[3]}, which is empty or outside the atlas ({atlas.Width} x {atlas.Height})");
            }

            result = new SourceImage(name, placeholder, size ?? new Vector2(region[2], region[3]), null, null, atlas.Name, region);
        }

        // Only a size given in the source can be negative, as Pair takes any finite number. Zero
        // is allowed.
        if (result.Size.X < 0 || result.Size.Y < 0)
        {
            throw image.Fail("has a negative size");
        }

        // Recorded only after all checks, and needed before ReadComponent runs.
        _imageSizes[name] = result.Size;
        return result;
    }

    private SourceComponent ReadComponent(SourceObject component)
    {
        string name = Name(component, component.RequireString("name"), "name");
        Claim(component, name, "component");
        Vector2 size = component.Pair("size") ?? throw component.Fail("needs the key 'size' ([width, height])");
        if (size.X < 0 || size.Y < 0)
        {
            throw component.Fail("has a negative size");
        }

        // The component itself is not counted as an element: its direct children are at depth 1.
        return new SourceComponent(name, size, ReadChildren(component, 1));
    }

    private SourceNode[] ReadChildren(SourceObject parent, int depth)
    {
        SourceNode[] children = parent.Array("children").Select(e => ReadNode(e.Entry, e.Path, depth)).ToArray();
        // An element at the deepest allowed level still calls this with a depth one above the
        // limit, so only a list that is not empty is an error.
        if (children.Length > 0 && depth > DescriptionFormat.MaxDepth)
        {
            throw parent.Fail($"nests elements deeper than {DescriptionFormat.MaxDepth}");
        }

        return children;
    }

    private SourceNode ReadNode(JsonElement element, string path, int depth)
    {
        // The type is read from the raw element, ahead of SourceObject, because it decides which
        // keys are allowed. TryGetProperty throws on anything but an object, hence the kind test
        // first; an entry that fails any of these tests ends in the error for a missing type.
        string? typeName = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()
            : null;
        (ComponentNodeKind kind, string[] keys) = typeName switch
        {
            "group" => (ComponentNodeKind.Group, Array.Empty<string>()),
            "image" => (ComponentNodeKind.Image, new[] { "image", "color" }),
            "button" => (ComponentNodeKind.Button, new[] { "image", "color", "interactable" }),
            "text" => (ComponentNodeKind.Text, new[] { "text", "font", "fontSize", "color", "align" }),
            _ => throw new SourceException(path, $"needs a 'type' of group, image, button or text, not '{typeName}'"),
        };
        // Keys of another kind are refused here, such as "fontSize" on an image. The reads below
        // can therefore ask for every key whatever the kind, and get the default where it does not
        // apply.
        var node = new SourceObject(element, path, ["type", "name", "position", "size", "active", "children", .. keys]);
        string name = node.RequireString("name");
        if (name.Length == 0 || name.Contains('/'))
        {
            throw node.Fail($"has the name '{name}' (element names are not empty and hold no '/')");
        }

        (string imagePackage, string imageItem) = ImageReference(node);
        // An image of a dependency has no known size, since only this package's images are read,
        // so the element must state one.
        Vector2 size = node.Pair("size")
            ?? (imagePackage.Length == 0 && _imageSizes.TryGetValue(imageItem, out Vector2 natural)
                ? natural
                : throw node.Fail("needs the key 'size' ([width, height]); only an element showing an image of its own package takes the image's size"));
        if (size.X < 0 || size.Y < 0)
        {
            throw node.Fail("has a negative size");
        }

        // A button without an image is invisible unless it is given a colour; everything else
        // starts white.
        Rgba defaultColour = kind == ComponentNodeKind.Button && imageItem.Length == 0 ? Rgba.Transparent : Rgba.White;
        // The default also covers elements that are not text, so the test below can fail only for
        // a size written in the source.
        float fontSize = node.Number("fontSize", 24f);
        if (fontSize <= 0)
        {
            throw node.Fail($"has the font size {fontSize}");
        }

        // Matched by exact case: "center" is known, "Center" is not.
        string alignName = node.String("align") ?? "center";
        if (!s_Alignments.TryGetValue(alignName, out TextAlign align))
        {
            throw node.Fail($"has the alignment '{alignName}' (topLeft, top, topRight, left, center, right, bottomLeft, bottom, bottomRight)");
        }

        return new SourceNode(
            kind,
            name,
            node.Pair("position") ?? Vector2.Zero,
            size,
            node.Bool("active", true),
            node.Bool("interactable", true),
            imagePackage,
            imageItem,
            node.Colour("color", defaultColour),
            node.String("text") ?? string.Empty,
            node.String("font") ?? string.Empty,
            fontSize,
            align,
            ReadChildren(node, depth + 1));
    }

    /// <summary>
    /// Splits at the first separator: "icons:star" gives package "icons" and item "star", while
    /// "star" alone gives an empty package, which means this one. Two empty strings mean that the
    /// element shows no image.
    /// </summary>
    private (string Package, string Item) ImageReference(SourceObject node)
    {
        string? reference = node.String("image");
        if (reference is null)
        {
            return (string.Empty, string.Empty);
        }

        int separator = reference.IndexOf(DescriptionFormat.PackageSeparator);
        string package = separator < 0 ? string.Empty : reference[..separator];
        string item = separator < 0 ? reference : reference[(separator + 1)..];
        // With a separator present the package part must be valid too, so ":star" is not taken as
        // a short form of "star".
        if (!DescriptionFormat.IsValidName(item) || (separator >= 0 && !DescriptionFormat.IsValidName(package)))
        {
            throw node.Fail($"shows '{reference}', which is neither an image name nor \"package:image\"");
        }

        if (package.Length == 0)
        {
            // Holds images only, so the name of an atlas or a component is refused as well.
            if (!_imageSizes.ContainsKey(item))
            {
                throw node.Fail($"shows '{item}', which is not an image of this package (images are listed under 'images')");
            }
        }
        else if (Array.IndexOf(_dependencies, package) < 0)
        {
            // Only the package name is checked against the list; whether that package holds the
            // item is not looked up here.
            throw node.Fail($"shows an image of the package '{package}', which is not listed under 'dependencies'");
        }

        return (package, item);
    }

    private static int[] PixelSize(SourceObject item, byte[] bytes, int[]? given, string key)
    {
        var texture = new TextureResource(item.Path, bytes);
        // A width above zero is taken to mean that the size was read from the bytes as a PNG
        // file's; otherwise the size given in the source is all there is.
        if (texture.Width > 0)
        {
            return Checked(item, given, key, texture.Width, texture.Height);
        }

        return given ?? throw item.Fail($"needs the key '{key}' ([width, height] in pixels): only a PNG file's size is read from the file");
    }

    private static Vector2 PixelSizeOf(SourceObject item, byte[] bytes, string key)
    {
        // Passes no given size, as it is called only when the source has none; a file that is not
        // a PNG therefore fails with a request for the key.
        int[] size = PixelSize(item, bytes, null, key);
        return new Vector2(size[0], size[1]);
    }
}
