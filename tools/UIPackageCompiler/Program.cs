using Tolvane.UIPackageCompiler;

// dotnet run --project tools/UIPackageCompiler -- --source FILE --out DIR
string? source = null, output = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "-h" or "--help":
            Console.WriteLine(Usage());
            return 0;
        case "--source" or "--out":
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return BadOptions($"{args[i]} needs a value");
            }

            if (args[i] == "--source")
            {
                source = args[++i];
            }
            else
            {
                output = args[++i];
            }

            break;
        default:
            return BadOptions($"unknown option '{args[i]}'");
    }
}

if (source is null || output is null)
{
    return BadOptions(source is null
        ? "missing --source: the UI package source (a JSON file) to compile"
        : "missing --out: the folder the compiled files are written under");
}

if (Directory.Exists(source))
{
    return BadOptions($"--source: '{source}' is a folder, not a file");
}

if (!File.Exists(source))
{
    return BadOptions($"--source: there is no file '{source}'");
}

// The folders of the asset paths are made under --out as needed, which a file anywhere on its way stops.
for (string? part = Path.GetFullPath(output); part is not null && !Directory.Exists(part); part = Path.GetDirectoryName(part))
{
    if (File.Exists(part))
    {
        return BadOptions($"--out: '{part}' is a file, not a folder");
    }
}

CompiledPackage package;
try
{
    package = PackageCompiler.CompileFile(source);
}
catch (InvalidDataException e)
{
    return Refused(e.Message);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    return Refused($"the source '{source}' cannot be read: {e.Message}");
}

try
{
    package.WriteTo(output);
}
catch (UnauthorizedAccessException)
{
    return Refused($"no permission to write the compiled files under '{output}'");
}
catch (IOException)
{
    return Refused($"the compiled files cannot be written under '{output}'");
}

foreach (CompiledFile file in package.Files)
{
    Console.WriteLine(file.AssetPath);
}

Console.WriteLine($"compiled {package.Name}: {package.Items.Count + 1} files under {Path.GetFullPath(output)}");
return 0;

static int BadOptions(string reason)
{
    Console.Error.WriteLine(reason);
    Console.Error.WriteLine(Usage());
    return 2;
}

static int Refused(string reason)
{
    Console.Error.WriteLine("UI package not compiled: " + reason);
    return 1;
}

static string Usage() =>
    "usage: UIPackageCompiler --source FILE --out DIR\n"
    + "  --source  the UI package source (JSON, see tools/UIPackageCompiler/README.md); the item files it names\n"
    + "            are read relative to its folder\n"
    + "  --out     folder the description and item files are written under, at their asset paths\n"
    + "            (Assets/Res/RKUI/P/P_zeph.bytes, Assets/Res/RKUI/P/P_<item><extension>); folders are made as needed\n"
    + "exit codes: 0 compiled, 1 refused (the reason on standard error), 2 wrong options";
