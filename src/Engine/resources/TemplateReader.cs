/*
 * Turns parsed JSON into the TemplateNode tree that UiTemplate keeps and builds scene objects
 * from. UiTemplate.Parse hands the top element to ReadNode, which calls itself for children,
 * ReadLayout for the rect and ReadComponent for each component. The helpers below them check
 * single values and supply defaults. A text saying where the reader stands is passed down and
 * begins the message of a TemplateException, which Parse rethrows as InvalidDataException with the
 * template's name. The finished tree holds no JsonElement, so it stays usable after Parse disposes
 * the document.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A mistake in a UI template file, with the place where it was found.</summary>
internal sealed class TemplateException(string message) : Exception(message);

/// <summary>
/// Reads the JSON of a UI template strictly: unknown keys, wrong types and unknown component kinds are errors, so a
/// typing mistake in a hand-written template shows up when it is loaded rather than as a silently missing element.
/// </summary>
internal sealed class TemplateReader(ResourceLibrary? resources)
{
    /// <summary>
    /// These tables list the keys CheckKeys lets through at each level. A key that is read below
    /// but not listed here makes the template fail to load.
    /// </summary>
    private static readonly string[] s_NodeKeys = ["name", "active", "rect", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] s_RectKeys = ["anchorLow", "anchorHigh", "pivot", "position", "size", "offsetLow", "offsetHigh"];
    private static readonly string[] s_ImageKeys = ["type", "color", "blocksPointer", "texture", "fillMode", "fill"];
    private static readonly string[] s_TextKeys = ["type", "color", "blocksPointer", "text", "font", "size", "align"];
    private static readonly string[] s_ButtonKeys = ["type", "interactable"];
    private static readonly string[] s_CanvasKeys = ["type", "mode", "referenceSize", "match", "fixedScale", "sortOrder"];
    private static readonly string[] s_SkeletalKeys = ["type", "color", "blocksPointer", "animations"];
    private static readonly string[] s_AnimationKeys = ["name", "frames", "fps"];

    /// <summary>
    /// parentPath is the slash-joined chain of names above this object, empty for the top one.
    /// Parse leaves JsonDocument's default nesting limit of 64 in place, which also bounds this
    /// recursion.
    /// </summary>
    public UiTemplate.TemplateNode ReadNode(JsonElement element, string parentPath)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{Where(parentPath, "?")}: an object must be a JSON object.");
        }

        // The name is read before the key check so that later messages can give the object's path.
        // Until it is known a "?" stands in, as in "Menu/?" for a nameless child of Menu.
        string name = element.TryGetProperty("name", out JsonElement nameElement) && nameElement.ValueKind == JsonValueKind.String
            ? nameElement.GetString()!
            : throw new TemplateException($"{Where(parentPath, "?")}: every object needs a \"name\" text.");
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        CheckKeys(element, s_NodeKeys, path);

        bool hasRect = element.TryGetProperty("rect", out JsonElement rect);
        // Build ignores Position when there is a layout, so a position beside a rect is refused
        // instead of being silently lost.
        if (hasRect && element.TryGetProperty("position", out _))
        {
            throw new TemplateException($"{path}: a UI element is placed by \"rect\"; write its position as rect.position.");
        }

        // Two-number vectors are completed differently: position [2, 3] becomes (2, 3, 0), while
        // scale [2, 3] becomes (2, 3, 1) so that depth keeps its size.
        var node = new UiTemplate.TemplateNode
        {
            Name = name,
            Active = ReadBool(element, "active", true, path),
            Layout = hasRect ? ReadLayout(rect, path) : null,
            Position = element.TryGetProperty("position", out JsonElement position) ? ReadVector3(position, path + ": position") : Vector3.Zero,
            RotationDegrees = ReadFloat(element, "rotation", 0f, path),
            Scale = element.TryGetProperty("scale", out JsonElement scale) ? ReadVector3(scale, path + ": scale", 1f) : Vector3.One,
        };

        if (element.TryGetProperty("components", out JsonElement components))
        {
            // The index only serves messages, as in "Menu/Title: components[0]". Build adds
            // components in the order of this list.
            int index = 0;
            foreach (JsonElement component in Array(components, path + ": components"))
            {
                node.Components.Add(ReadComponent(component, $"{path}: components[{index++}]"));
            }
        }

        if (element.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in Array(children, path + ": children"))
            {
                // The child gets this object's path, since ReadNode appends the child's own name
                // itself.
                node.Children.Add(ReadNode(child, path));
            }
        }

        return node;
    }

    /// <summary>
    /// Brings both ways of writing a rect into the one form LayoutSpec stores: anchors, pivot and
    /// two corner offsets. An empty rect takes the position/size way and gives offsets (-50, -50)
    /// and (50, 50) around centred anchors.
    /// </summary>
    private static UiTemplate.LayoutSpec ReadLayout(JsonElement rect, string path)
    {
        string where = path + ": rect";
        if (rect.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{where} must be a JSON object.");
        }

        CheckKeys(rect, s_RectKeys, where);
        var half = new Vector2(0.5f, 0.5f);
        Vector2 anchorLow = ReadVector2(rect, "anchorLow", half, where);
        Vector2 anchorHigh = ReadVector2(rect, "anchorHigh", half, where);
        Vector2 pivot = ReadVector2(rect, "pivot", half, where);
        // Presence decides, not value: a size equal to the default still counts as position/size
        // and clashes with an offset key.
        bool byOffsets = rect.TryGetProperty("offsetLow", out _) || rect.TryGetProperty("offsetHigh", out _);
        bool byPosition = rect.TryGetProperty("position", out _) || rect.TryGetProperty("size", out _);
        if (byOffsets && byPosition)
        {
            throw new TemplateException($"{where}: give either offsetLow/offsetHigh or position/size, not both.");
        }

        // One offset key is enough to choose this way; the other offset is then zero.
        if (byOffsets)
        {
            return new UiTemplate.LayoutSpec(anchorLow, anchorHigh, pivot,
                ReadVector2(rect, "offsetLow", Vector2.Zero, where), ReadVector2(rect, "offsetHigh", Vector2.Zero, where));
        }

        Vector2 position = ReadVector2(rect, "position", Vector2.Zero, where);
        Vector2 size = ReadVector2(rect, "size", new Vector2(100, 100), where);
        // The pivot is the point of the rect that lands on position. With position (10, 20), size
        // (100, 40) and pivot (0.5, 0.5), offsetLow is (-40, 0) and offsetHigh is (60, 40).
        Vector2 offsetLow = position - size * pivot;
        return new UiTemplate.LayoutSpec(anchorLow, anchorHigh, pivot, offsetLow, offsetLow + size);
    }

    private UiTemplate.ComponentSpec ReadComponent(JsonElement element, string where)
    {
        // The object test must come first, because TryGetProperty throws on other kinds of
        // element.
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out JsonElement typeElement) ||
            typeElement.ValueKind != JsonValueKind.String)
        {
            throw new TemplateException($"{where}: a component must be an object with a \"type\" text.");
        }

        string type = typeElement.GetString()!;
        // Type names match by exact case. The type picks the key table, so a key valid for one
        // component, such as "font", is an error on another. A new component kind needs a case
        // here, a key table and a ComponentSpec.
        switch (type)
        {
            case "image":
                CheckKeys(element, s_ImageKeys, where);
                return new UiTemplate.ImageSpec
                {
                    Color = ReadColor(element, Rgba.White, where),
                    BlocksPointer = ReadBool(element, "blocksPointer", true, where),
                    Texture = ReadTexture(element, "texture", where),
                    FillMode = ReadEnum(element, "fillMode", FillMode.Whole, where),
                    Fill = ReadFloat(element, "fill", 1f, where),
                };
            case "text":
                CheckKeys(element, s_TextKeys, where);
                return new UiTemplate.TextSpec
                {
                    Color = ReadColor(element, Rgba.White, where),
                    BlocksPointer = ReadBool(element, "blocksPointer", true, where),
                    Text = ReadString(element, "text", where) ?? string.Empty,
                    Font = ReadString(element, "font", where),
                    Size = ReadPositive(element, "size", 24f, where),
                    Align = ReadEnum(element, "align", TextAlign.Center, where),
                };
            case "button":
                CheckKeys(element, s_ButtonKeys, where);
                return new UiTemplate.ButtonSpec { Interactable = ReadBool(element, "interactable", true, where) };
            case "canvas":
                CheckKeys(element, s_CanvasKeys, where);
                Vector2 reference = ReadVector2(element, "referenceSize", new Vector2(800, 600), where);
                // Both axes must be above zero, so [800, 0] is refused. Written as a negated test,
                // the condition would refuse NaN too.
                if (!(reference.X > 0) || !(reference.Y > 0))
                {
                    throw new TemplateException($"{where}: referenceSize must be positive.");
                }

                return new UiTemplate.CanvasSpec
                {
                    Mode = ReadEnum(element, "mode", CanvasScaleMode.FitReference, where),
                    ReferenceSize = reference,
                    Match = ReadFloat(element, "match", 0f, where),
                    FixedScale = ReadPositive(element, "fixedScale", 1f, where),
                    SortOrder = (int)ReadFloat(element, "sortOrder", 0f, where),
                };
            case "skeletal":
                CheckKeys(element, s_SkeletalKeys, where);
                // Pointer blocking is off unless the template asks for it, whereas images and
                // texts block by default.
                var skeletal = new UiTemplate.SkeletalSpec
                {
                    Color = ReadColor(element, Rgba.White, where),
                    BlocksPointer = ReadBool(element, "blocksPointer", false, where),
                };
                if (element.TryGetProperty("animations", out JsonElement animations))
                {
                    foreach (JsonElement animation in Array(animations, where + ": animations"))
                    {
                        skeletal.Animations.Add(ReadAnimation(animation, where + ": animations"));
                    }
                }

                return skeletal;
            default:
                throw new TemplateException($"{where}: unknown component type \"{type}\" (image, text, button, canvas or skeletal).");
        }
    }

    /// <summary>
    /// An animation without "frames" is accepted and gets an empty array; only the name is
    /// required.
    /// </summary>
    private (string Name, TextureResource[] Frames, float Fps) ReadAnimation(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{where}: an animation must be a JSON object.");
        }

        CheckKeys(element, s_AnimationKeys, where);
        string name = ReadString(element, "name", where) ?? throw new TemplateException($"{where}: an animation needs a \"name\".");
        var frames = new List<TextureResource>();
        if (element.TryGetProperty("frames", out JsonElement list))
        {
            foreach (JsonElement frame in Array(list, where + ": frames"))
            {
                if (frame.ValueKind != JsonValueKind.String)
                {
                    throw new TemplateException($"{where}: frames must be texture paths.");
                }

                // A texture that isn't found is left out with a warning, so the array can be
                // shorter than the list in the template and later frames move up.
                if (LoadTexture(frame.GetString()!, where) is { } texture)
                {
                    frames.Add(texture);
                }
            }
        }

        return (name, frames.ToArray(), ReadPositive(element, "fps", 12f, where));
    }

    private TextureResource? ReadTexture(JsonElement element, string key, string where) =>
        ReadString(element, key, where) is { } path ? LoadTexture(path, where) : null;

    /// <summary>
    /// Separates two outcomes: an ArgumentException from the library fails the whole template,
    /// while a null result only logs a warning and is passed on to the caller.
    /// </summary>
    private TextureResource? LoadTexture(string path, string where)
    {
        TextureResource? texture;
        try
        {
            // Without a library the result is null, so every texture path ends in the warning
            // below.
            texture = resources?.LoadTexture(path);
        }
        catch (ArgumentException e)
        {
            // Rewrapped because Parse only catches JsonException and TemplateException; this way
            // the message also gains the place and the template's name.
            throw new TemplateException($"{where}: {e.Message}");
        }

        if (texture is null)
        {
            EngineLog.Warning($"UI template texture '{path}' was not found ({where}); it shows as a plain colour.");
        }

        return texture;
    }

    /// <summary>
    /// The element must already be known to be an object, as EnumerateObject throws otherwise.
    /// Names are compared by exact case, so "Name" is refused where "name" is expected.
    /// </summary>
    private static void CheckKeys(JsonElement element, string[] allowed, string where)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // System.Array is spelled out because the method named Array below hides the type
            // inside this class.
            if (System.Array.IndexOf(allowed, property.Name) < 0)
            {
                throw new TemplateException($"{where}: unknown key \"{property.Name}\" (expected one of {string.Join(", ", allowed)}).");
            }
        }
    }

    /// <summary>
    /// Here where must already include the key, since the message adds no name of its own.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw new TemplateException($"{where} must be a JSON array.");

    /// <summary>
    /// An explicit null counts as a missing key, so colours and enums read through here fall back
    /// to their defaults. ReadBool and ReadFloat refuse null instead.
    /// </summary>
    private static string? ReadString(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new TemplateException($"{where}: {key} must be a text.");
    }

    private static bool ReadBool(JsonElement element, string key, bool fallback, string where)
    {
        if (!element.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new TemplateException($"{where}: {key} must be true or false."),
        };
    }

    private static float ReadFloat(JsonElement element, string key, float fallback, string where)
    {
        if (!element.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        // The kind is tested first because TryGetSingle throws on anything but a number. IsFinite
        // catches values too large for a float, such as 1e99, which can parse as infinity.
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number) && float.IsFinite(number)
            ? number
            : throw new TemplateException($"{where}: {key} must be a number.");
    }

    private static float ReadPositive(JsonElement element, string key, float fallback, string where)
    {
        float value = ReadFloat(element, key, fallback, where);
        // The fallback passes through the same test, so a caller's default must itself be above
        // zero.
        return value > 0 ? value : throw new TemplateException($"{where}: {key} must be positive.");
    }

    private static Rgba ReadColor(JsonElement element, Rgba fallback, string where)
    {
        string? text = ReadString(element, "color", where);
        if (text is null)
        {
            return fallback;
        }

        return Rgba.TryParse(text, out Rgba colour) ? colour : throw new TemplateException($"{where}: color must be #RRGGBB or #RRGGBBAA.");
    }

    private static T ReadEnum<T>(JsonElement element, string key, T fallback, string where)
        where T : struct, Enum
    {
        string? text = ReadString(element, key, where);
        if (text is null)
        {
            return fallback;
        }

        // TryParse also accepts numbers, so the digit test refuses "0" even when that value is
        // defined. IsDefined refuses combined names whose value isn't a member. An empty text
        // fails in TryParse, so text[0] is never reached for it.
        return Enum.TryParse(text, ignoreCase: true, out T value) && Enum.IsDefined(value) && !char.IsDigit(text[0])
            ? value
            : throw new TemplateException($"{where}: {key} must be one of {string.Join(", ", Enum.GetNames<T>())}.");
    }

    private static Vector2 ReadVector2(JsonElement element, string key, Vector2 fallback, string where)
    {
        if (!element.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        // NaN marks a missing third number. ReadVector3 only accepts finite values, so a Z that
        // isn't NaN proves that the template wrote [x, y, z], which is refused here.
        Vector3 v = ReadVector3(value, $"{where}: {key}", float.NaN);
        return float.IsNaN(v.Z) ? new Vector2(v.X, v.Y) : throw new TemplateException($"{where}: {key} must be [x, y].");
    }

    private static Vector3 ReadVector3(JsonElement value, string where, float missingZ = 0f)
    {
        // The length limit also keeps the index below within the three slots of parts.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 3)
        {
            throw new TemplateException($"{where} must be [x, y] or [x, y, z].");
        }

        Span<float> parts = stackalloc float[3];
        // Set before the loop, so a third number in the array overwrites it and a two-number array
        // keeps it.
        parts[2] = missingZ;
        int i = 0;
        foreach (JsonElement part in value.EnumerateArray())
        {
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetSingle(out parts[i]) || !float.IsFinite(parts[i]))
            {
                throw new TemplateException($"{where} must hold numbers.");
            }

            i++;
        }

        return new Vector3(parts[0], parts[1], parts[2]);
    }

    private static string Where(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;
}
