using System.Text.Json;

namespace Tolvane.UIPackageCompiler;

/// <summary>
/// Compiles a readable UI package source (JSON, see this tool's README) into the description bytes and the item
/// files the app's package runtime loads. Every mistake in a source is an <see cref="InvalidDataException"/> that
/// names the source, the JSON path and the key.
/// </summary>
public static class PackageCompiler
{
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Compiles the source file at <paramref name="sourcePath"/>; the item files it names are read relative to its folder.</summary>
    public static CompiledPackage CompileFile(string sourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        string full = Path.GetFullPath(sourcePath);
        return Compile(File.ReadAllBytes(full), Path.GetDirectoryName(full)!, full);
    }

    /// <summary>
    /// Compiles a source given as UTF-8 JSON; the item files it names are read relative to
    /// <paramref name="sourceFolder"/>; <paramref name="sourceName"/> names the source in error messages.
    /// </summary>
    public static CompiledPackage Compile(ReadOnlyMemory<byte> sourceJson, string sourceFolder, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(sourceFolder);
        ArgumentNullException.ThrowIfNull(sourceName);
        try
        {
            using JsonDocument document = JsonDocument.Parse(sourceJson, s_Json);
            SourcePackage package = new SourceReader(sourceFolder).Read(document.RootElement);
            byte[] description = DescriptionWriter.Write(package);
            var items = new List<CompiledFile>();
            foreach (SourceAtlas atlas in package.Atlases)
            {
                items.Add(new CompiledFile(PackagePaths.Item(package.Name, atlas.Name, atlas.Extension), atlas.Bytes));
            }

            foreach (SourceImage image in package.Images)
            {
                if (image.Bytes is not null)
                {
                    items.Add(new CompiledFile(PackagePaths.Item(package.Name, image.Name, image.Extension!), image.Bytes));
                }
            }

            return new CompiledPackage(package.Name, description, items);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"UI package source '{sourceName}' is not valid JSON: {e.Message}", e);
        }
        catch (SourceException e)
        {
            throw new InvalidDataException($"UI package source '{sourceName}': {e.Message}.", e);
        }
    }
}
