using Tolvane.ContentBuilder;

// dotnet run --project tools/ContentBuilder -- --source DIR --out DIR [--builtin DIR] [--modules DIR] [--signing-key FILE]
string? source = null, output = null, builtin = null, modules = null, signingKey = null;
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
        case "--modules" when value is not null:
            modules = value;
            i++;
            break;
        case "--signing-key" when value is not null:
            signingKey = value;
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
    ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest
    {
        SourceFolder = source,
        OutputFolder = output,
        BuiltinFolder = builtin,
        ModulesFolder = modules,
        SigningKeyFile = signingKey,
    });
    foreach (BuiltPackage package in result.Packages)
    {
        Console.WriteLine($"{package.Name} {package.Version}: {package.Manifest.Assets.Count} assets in {package.Manifest.Files.Count} files"
            + (builtin is null ? string.Empty : $", {package.BuiltinFiles.Count} shipped"));
    }

    Console.WriteLine("wrote " + result.ResourceFolder);
    if (result.HotUpdatePublicKey is not null)
    {
        Console.WriteLine("hot-update payloads signed; the run trusts them with TOLVANE_HOTUPDATE_KEY=" + result.HotUpdatePublicKey
            + " (also in " + Path.Combine(Path.GetFullPath(output), HotUpdateTransforms.PublicKeyFileName) + ")");
    }

    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}

static string Usage() =>
    "usage: ContentBuilder --source DIR --out DIR [--builtin DIR] [--modules DIR] [--signing-key FILE]\n"
    + "  --source       folder with content.json and the files it names\n"
    + "  --out          where the host tree GameRes/... is written\n"
    + "  --builtin      where the copy shipped with the app is written (one folder per package)\n"
    + "  --modules      where sources under hotmodules/ (built hot-update modules) are read from\n"
    + "                 (default: hotmodules/ beside the builder, where its build puts the sample modules)\n"
    + "  --signing-key  private key the hot-update payloads are signed with, made on first use\n"
    + "                 (default: hot-update-signing-key.pem beside the builder)";
