using Tolvane.UIPackageCompiler;

namespace Tolvane.ContentBuilder;

/// <summary>
/// Where a description's sources are read from: the source folder, except sources under "hotmodules/", which are
/// built hot-update modules and come from the modules folder (they are build output, not part of the source).
/// </summary>
/// <param name="Source">The source folder.</param>
/// <param name="Modules">The modules folder.</param>
internal sealed record SourceFolders(string Source, string Modules)
{
    /// <summary>The file of a source named in the description; refused unless it is a plain relative path to a file that exists.</summary>
    public string PathOf(string relative, string where)
    {
        string normal = SourcePaths.Plain(relative)
            ?? throw new InvalidDataException($"{where}: the source '{relative}' is not a plain relative path inside the source folder.");

        if (normal.StartsWith(TransformRegistry.ModulesPrefix, StringComparison.Ordinal))
        {
            string module = Path.Combine(Modules, normal[TransformRegistry.ModulesPrefix.Length..]);
            if (!File.Exists(module))
            {
                throw new InvalidDataException(
                    $"{where}: the built module '{relative}' is not in the modules folder {Modules} (build the modules first, or name their folder with --modules).");
            }

            return Inside(Modules, module, relative, where, "the modules folder");
        }

        string path = Path.Combine(Source, normal);
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{where}: the source file '{relative}' does not exist.");
        }

        return Inside(Source, path, relative, where, "the source folder");
    }

    // Whatever a source names is published; a link in the folder must not publish a file from elsewhere (a private
    // key, a user's file).
    private static string Inside(string folder, string path, string relative, string where, string what)
    {
        if (!SourcePaths.IsInside(folder, path))
        {
            throw new InvalidDataException(
                $"{where}: the source '{relative}' leads out of {what} through a link (to {SourcePaths.Resolve(path)}); only files inside it are published.");
        }

        return path;
    }
}
