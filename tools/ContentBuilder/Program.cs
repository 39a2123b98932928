using Tolvane.ContentBuilder;

// dotnet run --project tools/ContentBuilder -- --source DIR --out DIR [--builtin DIR]
string? source = null, output = null, builtin = null;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--source" when value is not null:
            source = value;
            i++;
            break;
        case "--out" when value is not null:
            output = value;
            i++;
            break;
        case "--builtin" when value is not null:
            builtin = value;
            i++;
            break;
        case "-h" or "--help":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}

if (source is null || output is null)
{
    Console.Error.WriteLine(Usage());
    return 2;
}

try
{
    ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = output, BuiltinFolder = builtin });
    foreach (BuiltPackage package in result.Packages)
    {
        Console.WriteLine($"{package.Name} {package.Version}: {package.Manifest.Assets.Count} assets in {package.Manifest.Files.Count} files"
            + (builtin is null ? string.Empty : $", {package.BuiltinFiles.Count} shipped"));
    }

    Console.WriteLine("wrote " + result.ResourceFolder);
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}

static string Usage() =>
    "usage: ContentBuilder --source DIR --out DIR [--builtin DIR]\n"
    + "  --source   folder with content.json and the files it names\n"
    + "  --out      where the host tree GameRes/... is written\n"
    + "  --builtin  where the copy shipped with the app is written (one folder per package)";
