/*
 * Wraps one JsonElement so that every getter returns a converted value or throws a SourceException
 * that carries Path. The constructor checks the keys once, against the list its caller passes, and
 * the getters then check the type of one value at a time. A missing key gives null, the fallback
 * or an empty sequence, and only RequireString makes it an error; a key that is present with JSON
 * null counts as a wrong type. Array pairs each entry with a longer path, from which callers build
 * the next SourceObject, so paths grow as reading descends.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Tolvane.UIPackageCompiler;

/// <summary>
/// One JSON object of a package source, read strictly: a key it does not know, or a value of the wrong type, is an
/// error that names the object's path and the key, so that a typo never compiles into a silently wrong package.
/// </summary>
internal sealed class SourceObject
{
    private readonly JsonElement _element;

    /// <summary>
    /// The keys are matched exactly, including case. A key that a caller reads but leaves out of
    /// this list can only ever look missing, because an object that holds it is refused here; a new
    /// key must therefore be added to the list as well as read.
    /// </summary>
    public SourceObject(JsonElement element, string path, params string[] keys)
    {
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SourceException(path, $"is a {Describe(element)}, not an object");
        }

        _element = element;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // System.Array is written out because the plain name Array means this class's own
            // method here.
            if (System.Array.IndexOf(keys, property.Name) < 0)
            {
                throw new SourceException(path, $"has the unknown key '{property.Name}' (known: {string.Join(", ", keys)})");
            }
        }
    }

    public string Path { get; }

    /// <summary>
    /// True also for a key whose value is null or of a wrong type, as only its presence is tested.
    /// </summary>
    public bool Has(string key) => _element.TryGetProperty(key, out _);

    public string RequireString(string key) =>
        String(key) ?? throw new SourceException(Path, $"needs the key '{key}'");

    public string? String(string key)
    {
        if (!_element.TryGetProperty(key, out JsonElement value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(key, value, "a text");
    }

    public bool Bool(string key, bool fallback)
    {
        if (!_element.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(key, value, "true or false"),
        };
    }

    public float Number(string key, float fallback)
    {
        if (!_element.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        return ToFloat(key, value);
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, or null when the key is missing.</summary>
    public float[]? Numbers(string key, int count)
    {
        if (!_element.TryGetProperty(key, out JsonElement value))
        {
            return null;
        }

        // The kind is tested first because GetArrayLength throws on anything but an array. A wrong
        // count gets the same error as a wrong type.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw Wrong(key, value, $"an array of {count} numbers");
        }

        var numbers = new float[count];
        int i = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            numbers[i++] = ToFloat(key, entry);
        }

        return numbers;
    }

    public Vector2? Pair(string key) => Numbers(key, 2) is { } n ? new Vector2(n[0], n[1]) : null;

    /// <summary>An array of <paramref name="count"/> whole numbers from 0 up, or null when the key is missing.</summary>
    public int[]? Whole(string key, int count)
    {
        // Goes through Numbers, so the count and the finiteness of each entry are already settled
        // and only sign, fraction and range are left to test: 3 and 3.0 pass, -1 and 1.5 do not.
        float[]? numbers = Numbers(key, count);
        if (numbers is null)
        {
            return null;
        }

        var whole = new int[count];
        for (int i = 0; i < count; i++)
        {
            if (numbers[i] < 0 || numbers[i] != MathF.Floor(numbers[i]) || numbers[i] > int.MaxValue)
            {
                throw new SourceException(Path, $"'{key}' must hold whole numbers from 0 up, not {numbers[i].ToString(CultureInfo.InvariantCulture)}");
            }

            whole[i] = (int)numbers[i];
        }

        return whole;
    }

    public Rgba Colour(string key, Rgba fallback)
    {
        string? text = String(key);
        if (text is null)
        {
            return fallback;
        }

        return Rgba.TryParse(text, out Rgba colour)
            ? colour
            : throw new SourceException(Path, $"'{key}' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{text}\"");
    }

    public IEnumerable<string> Strings(string key)
    {
        // This is an iterator, as is Array: nothing is read or checked until the caller enumerates
        // it, so a wrong type surfaces only then.
        foreach ((JsonElement entry, string path) in Array(key))
        {
            yield return entry.ValueKind == JsonValueKind.String
                ? entry.GetString()!
                : throw new SourceException(path, $"is a {Describe(entry)}, not a text");
        }
    }

    /// <summary>The entries of an array with their paths; none when the key is missing.</summary>
    public IEnumerable<(JsonElement Entry, string Path)> Array(string key)
    {
        if (!_element.TryGetProperty(key, out JsonElement value))
        {
            yield break;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(key, value, "an array");
        }

        int i = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            // Entry 2 of "images" in the object "package" gets the path package.images[2].
            yield return (entry, $"{Path}.{key}[{i++}]");
        }
    }

    public SourceException Fail(string message) => new(Path, message);

    private static string Describe(JsonElement value) => value.ValueKind.ToString().ToLowerInvariant();

    private float ToFloat(string key, JsonElement value)
    {
        // TryGetSingle throws on a value that is not a number, so the kind goes first. The finite
        // test catches a number too large for a float, such as 1e39, which can parse to infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
        {
            throw Wrong(key, value, "a finite number");
        }

        return number;
    }

    private SourceException Wrong(string key, JsonElement value, string expected) =>
        new(Path, $"'{key}' must be {expected}, not a {Describe(value)}");
}
