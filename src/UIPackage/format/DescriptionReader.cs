/*
 * Checks a packed description from the outside in and builds the entry records of a package from
 * it. Read tests the header, the body length and the checksum, then lets one DescriptionCursor
 * walk the body; ReadBody takes the name, the dependencies and the items, and ReadNodes and
 * ReadNode call each other down the element tree. The cursor's position is the state these methods
 * share, so the order of the read calls is the file layout. References between items are checked
 * in a second pass, once every item is known. Failures found here are thrown as
 * InvalidDataException through Invalid, directly or by way of the cursor's Fail.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine;

namespace UIPackage;

/// <summary>Turns description bytes into a <see cref="PackageDescription"/>, refusing anything malformed.</summary>
internal static class DescriptionReader
{
    /// <summary>
    /// The checks run from cheap to costly, and each relies on the one before: the length test
    /// makes the fixed header slices fit, and the length comparison makes the body and checksum
    /// slices fit. A null array is an ArgumentNullException, not a format error.
    /// </summary>
    public static PackageDescription Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // 12 header bytes and 4 checksum bytes, so a 20-byte file must announce a body of 4 bytes,
        // lying at 12 to 15 with the checksum at 16 to 19.
        int frame = DescriptionFormat.HeaderLength + DescriptionFormat.TrailerLength;
        if (bytes.Length < frame || !bytes.AsSpan(0, 4).SequenceEqual(DescriptionFormat.Mark))
        {
            throw Invalid($"it does not start with the mark \"TLUI\" of a UI package description ({bytes.Length} bytes)");
        }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4, 2));
        if (version != DescriptionFormat.Version)
        {
            throw Invalid($"it is of format version {version}; this runtime reads version {DescriptionFormat.Version}");
        }

        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6, 2)) != 0)
        {
            throw Invalid("the reserved header bytes are not zero");
        }

        // Read as signed: an announced length above int.MaxValue turns negative and fails the
        // comparison below, whose right side is at least 0 here.
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8, 4));
        if (bodyLength != bytes.Length - frame)
        {
            throw Invalid($"the header announces {bodyLength} body bytes but {bytes.Length - frame} are there (truncated or padded)");
        }

        ReadOnlySpan<byte> body = bytes.AsSpan(DescriptionFormat.HeaderLength, bodyLength);
        uint expected = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(DescriptionFormat.HeaderLength + bodyLength, 4));
        // Checked before parsing, so that accidental damage is reported as such and not as some
        // odd field. A match says nothing about the body's structure, which the cursor and the
        // checks below still test.
        if (DescriptionFormat.Checksum(body) != expected)
        {
            throw Invalid("the checksum does not match its bytes (the file is damaged)");
        }

        // The end is set before the checksum, so a field that runs past the body fails instead of
        // consuming the trailer.
        var cursor = new DescriptionCursor(bytes, DescriptionFormat.HeaderLength, DescriptionFormat.HeaderLength + bodyLength);
        PackageDescription description = ReadBody(cursor);
        // Leftover bytes mean that writer and reader disagree about the layout, even though each
        // item parsed.
        if (cursor.Remaining != 0)
        {
            throw cursor.Fail($"{cursor.Remaining} bytes follow the last item");
        }

        return description;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers write "throw" and the
    /// compiler sees the path end there. DescriptionCursor.Fail adds the byte position and ends
    /// here too; the header and reference checks call it directly.
    /// </summary>
    internal static InvalidDataException Invalid(string reason) => new($"UI package description is not valid: {reason}.");

    private static PackageDescription ReadBody(DescriptionCursor cursor)
    {
        string name = ReadName(cursor, "the package name");
        // ReadCount refuses a count above the bytes left, which keeps a tiny file from asking for
        // a huge array.
        var dependencies = new string[cursor.ReadCount("the dependency count")];
        for (int i = 0; i < dependencies.Length; i++)
        {
            dependencies[i] = ReadName(cursor, $"dependency {i}");
            // The search covers just the i slots filled before this one; with slot i included,
            // each name would find itself. Comparison is by exact characters, so "Common" and
            // "common" are two dependencies.
            if (dependencies[i] == name || Array.IndexOf(dependencies, dependencies[i], 0, i) >= 0)
            {
                throw cursor.Fail($"dependency '{dependencies[i]}' is the package itself or listed twice");
            }
        }

        var items = new ItemEntry[cursor.ReadCount("the item count")];
        var byName = new Dictionary<string, ItemEntry>(StringComparer.Ordinal);
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = ReadItem(cursor, i);
            // Items of all kinds share one set of names: an atlas and an image can't both be
            // called "icons", since references look items up by name alone.
            if (!byName.TryAdd(items[i].Name, items[i]))
            {
                throw cursor.Fail($"item name '{items[i].Name}' is used twice");
            }
        }

        var description = new PackageDescription(name, dependencies, items);
        // Waits until all items are read, so an image may come before its atlas and a component
        // before the images it shows.
        foreach (ItemEntry item in items)
        {
            CheckReferences(description, byName, item);
        }

        return description;
    }

    /// <summary>
    /// Reads the kind and name common to all items, then the fields of that kind. The cast accepts
    /// any byte; values without a case end in the default branch.
    /// </summary>
    private static ItemEntry ReadItem(DescriptionCursor cursor, int index)
    {
        byte kind = cursor.ReadByte($"the kind of item {index}");
        string name = ReadName(cursor, $"the name of item {index}");
        string where = $"item '{name}'";
        switch ((PackageItemKind)kind)
        {
            case PackageItemKind.Atlas:
                string extension = ReadExtension(cursor, where);
                int width = cursor.ReadNumber($"the width of {where}");
                int height = cursor.ReadNumber($"the height of {where}");
                if (width == 0 || height == 0)
                {
                    throw cursor.Fail($"{where} has no pixels ({width} x {height})");
                }

                return new AtlasEntry(name, extension, width, height);
            case PackageItemKind.Image:
                Rgba placeholder = cursor.ReadColour($"the placeholder colour of {where}");
                Vector2 size = ReadSize(cursor, where);
                byte source = cursor.ReadByte($"the source of {where}");
                // An entry gets either an extension or an atlas name, with null for the other;
                // CheckReferences tells the two sorts apart by that.
                if (source == DescriptionFormat.SourceOwnFile)
                {
                    return new ImageEntry(name, placeholder, size, ReadExtension(cursor, where), null, default);
                }

                if (source != DescriptionFormat.SourceAtlasRegion)
                {
                    throw cursor.Fail($"{where} has the unknown source code {source}");
                }

                string atlas = ReadName(cursor, $"the atlas of {where}");
                // C# evaluates arguments from left to right, so the four numbers are X, Y, width
                // and height in file order. Whether they fit is tested later, as the atlas may not
                // have been read yet.
                var region = new PixelRegion(
                    cursor.ReadNumber($"the region of {where}"),
                    cursor.ReadNumber($"the region of {where}"),
                    cursor.ReadNumber($"the region of {where}"),
                    cursor.ReadNumber($"the region of {where}"));
                return new ImageEntry(name, placeholder, size, null, atlas, region);
            case PackageItemKind.Component:
                Vector2 componentSize = ReadSize(cursor, where);
                return new ComponentEntry(name, componentSize, ReadNodes(cursor, where, 1));
            default:
                throw cursor.Fail($"item {index} has the unknown kind {kind}");
        }
    }

    /// <summary>
    /// Depth is 1 for a component's own children. Elements at depth 32 are accepted, and their
    /// child count is still read at depth 33, where it must be 0. The limit also bounds the
    /// recursion of CheckNodes, which walks the finished tree.
    /// </summary>
    private static ElementEntry[] ReadNodes(DescriptionCursor cursor, string where, int depth)
    {
        var nodes = new ElementEntry[cursor.ReadCount($"the element count of {where}")];
        if (nodes.Length > 0 && depth > DescriptionFormat.MaxDepth)
        {
            throw cursor.Fail($"{where} nests elements deeper than {DescriptionFormat.MaxDepth}");
        }

        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = ReadNode(cursor, where, depth);
        }

        return nodes;
    }

    /// <summary>
    /// Reads the fields shared by all element kinds, then those of its kind, and the children last.
    /// The initializers below run in written order, but ReadNodes moves the cursor, so every other
    /// field must be read before it.
    /// </summary>
    private static ElementEntry ReadNode(DescriptionCursor cursor, string parent, int depth)
    {
        byte kind = cursor.ReadByte($"the kind of an element of {parent}");
        string name = cursor.ReadString($"the name of an element of {parent}");
        // The slash is kept out of names because it joins them into the paths used in messages,
        // such as "item 'Panel'/Row/Icon".
        if (name.Length == 0 || name.Contains('/'))
        {
            throw cursor.Fail($"an element of {parent} has the name '{name}' (names are not empty and hold no '/')");
        }

        string where = $"{parent}/{name}";
        byte flags = cursor.ReadByte($"the flags of {where}");
        // Bits other than 1 and 2 are refused: 3 means active and interactable, while 4 fails.
        if ((flags & ~(DescriptionFormat.NodeActive | DescriptionFormat.NodeInteractable)) != 0)
        {
            throw cursor.Fail($"{where} has unknown flags {flags}");
        }

        var position = new Vector2(cursor.ReadFloat($"the position of {where}"), cursor.ReadFloat($"the position of {where}"));
        Vector2 size = ReadSize(cursor, where);
        bool active = (flags & DescriptionFormat.NodeActive) != 0;
        bool interactable = (flags & DescriptionFormat.NodeInteractable) != 0;
        switch ((ComponentNodeKind)kind)
        {
            case ComponentNodeKind.Group:
                return new ElementEntry
                {
                    Kind = ComponentNodeKind.Group, Name = name, Position = position, Size = size, Active = active,
                    Children = ReadNodes(cursor, where, depth + 1),
                };
            case ComponentNodeKind.Image:
            case ComponentNodeKind.Button:
                (string package, string item) = ReadImageReference(cursor, where);
                Rgba colour = cursor.ReadColour($"the colour of {where}");
                return new ElementEntry
                {
                    Kind = (ComponentNodeKind)kind, Name = name, Position = position, Size = size, Active = active,
                    Interactable = interactable, ImagePackage = package, ImageItem = item, Color = colour,
                    Children = ReadNodes(cursor, where, depth + 1),
                };
            case ComponentNodeKind.Text:
                string text = cursor.ReadString($"the text of {where}");
                string font = cursor.ReadString($"the font of {where}");
                float fontSize = cursor.ReadFloat($"the font size of {where}");
                // Zero is refused too. NaN, which would slip through this comparison, has already
                // been stopped by ReadFloat.
                if (fontSize <= 0)
                {
                    throw cursor.Fail($"{where} has the font size {fontSize}");
                }

                Rgba textColour = cursor.ReadColour($"the colour of {where}");
                byte align = cursor.ReadByte($"the alignment of {where}");
                // BottomRight serves as the highest accepted value; a TextAlign member numbered
                // above it would be refused here.
                if (align > (byte)TextAlign.BottomRight)
                {
                    throw cursor.Fail($"{where} has the unknown alignment {align}");
                }

                return new ElementEntry
                {
                    Kind = ComponentNodeKind.Text, Name = name, Position = position, Size = size, Active = active,
                    Text = text, Font = font, FontSize = fontSize, Color = textColour, Align = (TextAlign)align,
                    Children = ReadNodes(cursor, where, depth + 1),
                };
            default:
                throw cursor.Fail($"{where} has the unknown element kind {kind}");
        }
    }

    /// <summary>
    /// Checks the form of a reference, not its target. Both parts empty means no image, "" with
    /// "icon" means the element's own package, "Common" with "icon" another one; "Common" without
    /// an item is refused.
    /// </summary>
    private static (string Package, string Item) ReadImageReference(DescriptionCursor cursor, string where)
    {
        string package = cursor.ReadString($"the image package of {where}");
        string item = cursor.ReadString($"the image of {where}");
        if ((package.Length > 0 && !DescriptionFormat.IsValidName(package)) || (item.Length > 0 && !DescriptionFormat.IsValidName(item)) ||
            (package.Length > 0 && item.Length == 0))
        {
            throw cursor.Fail($"{where} refers to the image '{package}{DescriptionFormat.PackageSeparator}{item}'");
        }

        return (package, item);
    }

    /// <summary>
    /// Images with a file of their own have a null AtlasName and match no case, as do atlases: they
    /// refer to nothing.
    /// </summary>
    private static void CheckReferences(PackageDescription description, Dictionary<string, ItemEntry> byName, ItemEntry item)
    {
        switch (item)
        {
            case ImageEntry { AtlasName: { } atlasName } image:
                if (!byName.TryGetValue(atlasName, out ItemEntry? found) || found is not AtlasEntry atlas)
                {
                    throw Invalid($"image '{image.Name}' lies in '{atlasName}', which is not an atlas of package '{description.Name}'");
                }

                PixelRegion r = image.Region;
                // Added as long, because X = int.MaxValue plus a width of 1 would wrap to a
                // negative int and pass. In an atlas 64 wide, X 60 with width 4 reaches 64 and
                // fits; width 5 doesn't.
                if (r.Width == 0 || r.Height == 0 || (long)r.X + r.Width > atlas.Width || (long)r.Y + r.Height > atlas.Height)
                {
                    throw Invalid($"image '{image.Name}' takes the region {r.X},{r.Y} {r.Width} x {r.Height}, which is empty or outside atlas '{atlas.Name}' ({atlas.Width} x {atlas.Height})");
                }

                break;
            case ComponentEntry component:
                CheckNodes(description, byName, component.Name, component.Children);
                break;
        }
    }

    /// <summary>
    /// Follows the tree and tests each image reference. One into another package is tested for a
    /// listed dependency, not for the item, whose description isn't at hand. As ReadBody refuses a
    /// package as its own dependency, an element must leave the package empty to show an image of
    /// its own package.
    /// </summary>
    private static void CheckNodes(PackageDescription description, Dictionary<string, ItemEntry> byName, string where, ElementEntry[] nodes)
    {
        foreach (ElementEntry node in nodes)
        {
            string path = where + "/" + node.Name;
            if (node.ImageItem.Length > 0)
            {
                if (node.ImagePackage.Length == 0)
                {
                    if (!byName.TryGetValue(node.ImageItem, out ItemEntry? found) || found is not ImageEntry)
                    {
                        throw Invalid($"component element '{path}' shows '{node.ImageItem}', which is not an image of package '{description.Name}'");
                    }
                }
                else if (Array.IndexOf(description.Dependencies, node.ImagePackage) < 0)
                {
                    // The package manager loads exactly the listed dependencies, so a reference elsewhere could never resolve.
                    throw Invalid($"component element '{path}' shows an image of package '{node.ImagePackage}', which is not a dependency of '{description.Name}'");
                }
            }

            CheckNodes(description, byName, path, node.Children);
        }
    }

    private static string ReadName(DescriptionCursor cursor, string what)
    {
        string name = cursor.ReadString(what);
        if (!DescriptionFormat.IsValidName(name))
        {
            throw cursor.Fail($"{what} '{name}' is not a valid name (letters, digits, '_', '-', '.'; not starting with '.')");
        }

        return name;
    }

    private static string ReadExtension(DescriptionCursor cursor, string where)
    {
        string extension = cursor.ReadString($"the file extension of {where}");
        if (!DescriptionFormat.IsValidExtension(extension))
        {
            throw cursor.Fail($"{where} has the file extension '{extension}' (a dot and letters or digits)");
        }

        return extension;
    }

    /// <summary>
    /// Zero is allowed, unlike for an atlas; NaN and infinity are refused by ReadFloat before the
    /// sign is tested.
    /// </summary>
    private static Vector2 ReadSize(DescriptionCursor cursor, string where)
    {
        var size = new Vector2(cursor.ReadFloat($"the size of {where}"), cursor.ReadFloat($"the size of {where}"));
        if (size.X < 0 || size.Y < 0)
        {
            throw cursor.Fail($"{where} has the negative size {size.X} x {size.Y}");
        }

        return size;
    }
}
