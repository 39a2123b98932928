using System.Text.Json;

namespace Engine;

/// <summary>
/// The built-in resources: a read-only folder shipped with the app. Resources are named by their path relative to
/// that folder, with "/" separators and without the file extension ("GameSetting/LogSetting"); each kind looks for
/// its own extensions. A missing resource gives null (and is looked for again next time); a loaded one is kept and
/// the same object is returned on every later load. The platform may supply a font for a font name the folder has no
/// file for (<see cref="SupplyFont"/>): a font the phone build ships with the app that another platform takes from
/// the system instead.
/// </summary>
public sealed class ResourceLibrary
{
    private static readonly string[] s_SettingsExtensions = [".json"];
    private static readonly string[] s_TemplateExtensions = [".ui.json"];
    private static readonly string[] s_TextureExtensions = [".png", ".jpg", ".jpeg", ".bmp"];
    private static readonly string[] s_FontExtensions = [".ttf", ".otf", ".ttc"];
    private static readonly string[] s_TextExtensions = [".txt", ".bytes", ".json", ".xml", ".csv", ".yaml", ".html", ""];

    private readonly Dictionary<(string Kind, string Path, Type? Type), object> _cache = new();
    private readonly List<LoadedResource> _loaded = new();
    private readonly Dictionary<string, FontResource> _suppliedFonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<FontResource?>> _fontFinders = new(StringComparer.Ordinal);
    private readonly HashSet<FontResource> _suppliedHandedOut = new();
    private readonly string _folderWithSeparator;

    internal ResourceLibrary(string folder)
    {
        Folder = Path.GetFullPath(folder);
        _folderWithSeparator = Path.EndsInDirectorySeparator(Folder) ? Folder : Folder + Path.DirectorySeparatorChar;
    }

    /// <summary>The folder the resources are read from.</summary>
    public string Folder { get; }

    /// <summary>Every resource loaded so far, in load order.</summary>
    public IReadOnlyList<LoadedResource> Loaded => _loaded;

    /// <summary>
    /// Loads a settings asset ("path.json") into a new <typeparamref name="T"/> with <see cref="SettingsJson.Options"/>.
    /// Null when the file is missing; <see cref="InvalidDataException"/> when it does not fit the class.
    /// </summary>
    public T? LoadSettings<T>(string path)
        where T : class => (T?)LoadSettings(typeof(T), path);

    /// <summary>Loads a settings asset into a new object of <paramref name="type"/>; see <see cref="LoadSettings{T}"/>.</summary>
    public object? LoadSettings(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Load("settings", path, type, s_SettingsExtensions, (file, bytes) =>
        {
            try
            {
                return JsonSerializer.Deserialize(bytes, type, SettingsJson.Options)
                       ?? throw new InvalidDataException($"Settings asset '{path}' ({file}) holds null instead of a {type.Name}.");
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"Settings asset '{path}' ({file}) does not fit {type.Name}: {e.Message}", e);
            }
        });
    }

    /// <summary>Loads a text asset (".txt", ".bytes", ".json", ".xml", ".csv", ".yaml", ".html" or no extension).</summary>
    public TextResource? LoadText(string path) =>
        Load("text", path, null, s_TextExtensions, (_, bytes) => new TextResource(path, bytes));

    /// <summary>Loads a texture (".png", ".jpg", ".jpeg" or ".bmp").</summary>
    public TextureResource? LoadTexture(string path) =>
        Load("texture", path, null, s_TextureExtensions, (_, bytes) => new TextureResource(path, bytes));

    /// <summary>
    /// Loads a font (".ttf", ".otf" or ".ttc"); without such a file, the font supplied for that name
    /// (<see cref="SupplyFont"/>), else null.
    /// </summary>
    public FontResource? LoadFont(string path)
    {
        FontResource? shipped = Load("font", path, null, s_FontExtensions, (_, bytes) => new FontResource(path, bytes));
        if (shipped is not null || (_suppliedFonts.Count == 0 && _fontFinders.Count == 0))
        {
            return shipped;
        }

        string normal = NormalizePath(path);
        if (_fontFinders.Remove(normal, out Func<FontResource?>? find) && find() is { } found)
        {
            _suppliedFonts[normal] = found;
        }

        if (!_suppliedFonts.TryGetValue(normal, out FontResource? supplied))
        {
            return null;
        }

        // Listed once, like a file read from the folder, so the app's memory views show what it holds.
        if (_suppliedHandedOut.Add(supplied))
        {
            _loaded.Add(new LoadedResource("font", normal, supplied.Bytes.LongLength));
        }

        return supplied;
    }

    /// <summary>
    /// Supplies the font <see cref="LoadFont"/> gives for <paramref name="path"/> while the folder holds no font file
    /// of that name (a shipped file always wins). For the platform under the app, before the app loads the font;
    /// replaces a font supplied earlier for the same name.
    /// </summary>
    public void SupplyFont(string path, FontResource font)
    {
        ArgumentNullException.ThrowIfNull(font);
        string normal = NormalizePath(path);
        _fontFinders.Remove(normal);
        _suppliedFonts[normal] = font;
    }

    /// <summary>
    /// As <see cref="SupplyFont(string, FontResource)"/>, with the font found only when it is first loaded: finding it
    /// may cost more than a start that never loads it should pay. <paramref name="find"/> runs once, on the loading
    /// thread; when it finds none, nothing is supplied for that name.
    /// </summary>
    public void SupplyFont(string path, Func<FontResource?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        string normal = NormalizePath(path);
        _suppliedFonts.Remove(normal);
        _fontFinders[normal] = find;
    }

    /// <summary>Loads a UI template (".ui.json"; format in the engine's README).</summary>
    public UiTemplate? LoadTemplate(string path) =>
        Load("template", path, null, s_TemplateExtensions, (file, bytes) => UiTemplate.Parse(path, file, bytes, this));

    /// <summary>
    /// Checks a resource path: relative, "/"-separated (backslashes are taken as "/"), no empty, "." or ".." parts.
    /// </summary>
    public static string NormalizePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string normal = path.Replace('\\', '/');
        if (normal.Length == 0 || normal[0] == '/' || Path.IsPathRooted(normal) || normal.Contains(':'))
        {
            throw new ArgumentException($"'{path}' is not a relative resource path.", nameof(path));
        }

        foreach (string part in normal.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                throw new ArgumentException($"'{path}' is not a valid resource path (empty, '.' or '..' part).", nameof(path));
            }
        }

        return normal;
    }

    private T? Load<T>(string kind, string path, Type? type, string[] extensions, Func<string, byte[], T> make)
        where T : class
    {
        string normal = NormalizePath(path);
        if (_cache.TryGetValue((kind, normal, type), out object? cached))
        {
            return (T)cached;
        }

        string? file = Find(normal, extensions);
        if (file is null)
        {
            return null;
        }

        byte[] bytes = File.ReadAllBytes(file);
        T resource = make(file, bytes);
        _cache[(kind, normal, type)] = resource;
        _loaded.Add(new LoadedResource(kind, normal, bytes.LongLength));
        return resource;
    }

    private string? Find(string normalPath, string[] extensions)
    {
        foreach (string extension in extensions)
        {
            string candidate = Path.GetFullPath(Path.Combine(Folder, normalPath + extension));

            // The path was checked already; this keeps any combination of it and an extension inside the folder.
            if (candidate.StartsWith(_folderWithSeparator, StringComparison.Ordinal) && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
