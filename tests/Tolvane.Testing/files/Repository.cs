/*
 * Finds the repository by climbing from the test assembly's folder to the nearest one holding
 * Tolvane.slnx, and builds other paths on that.
 */
namespace Tolvane.Testing;

/// <summary>Where the repository's files are, found from the test assembly's folder.</summary>
public static class Repository
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search therefore surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    public static string SampleContent => Path.Combine(Root, "samples", "content");

    private static string Find()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tolvane.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Tolvane.slnx) is not above " + AppContext.BaseDirectory);
    }
}
