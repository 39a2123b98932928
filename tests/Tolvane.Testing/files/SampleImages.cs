namespace Tolvane.Testing;

/// <summary>The images of the built sample modules, read from the folder the build copies them to.</summary>
public static class SampleImages
{
    public const string GameData = "GameData";
    public const string OrvelGame = "OrvelGame";
    public const string AotMetadata = "AotMetadata";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "hotmodules");

    /// <summary>The image of a sample module, a new array on each call.</summary>
    public static byte[] Read(string name)
    {
        string path = Path.Combine(Folder, name + ".dll");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The sample module {name} was not built into {Folder}.", path);
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>The image followed by <paramref name="zeros"/> zero bytes.</summary>
    public static byte[] Padded(byte[] image, int zeros)
    {
        var padded = new byte[image.Length + zeros];
        image.CopyTo(padded, 0);
        return padded;
    }
}
