/*
 * Runs as a sequence of gates: read the options, check that both are present, check the paths,
 * compile, write, then list the results. Each gate returns early on failure, through BadOptions
 * for mistakes in the command line and through Refused once compiling or writing has failed.
 */
using Tolvane.CommandLine;
using Tolvane.UIPackageCompiler;

// dotnet run --project tools/UIPackageCompiler -- --source FILE --out DIR
string? source = null, output = null;
try
{
    var reader = new ArgumentReader(args);
    while (reader.MoveNext())
    {
        switch (reader.Name)
        {
            case "-h" or "--help":
                reader.Flag();
                Console.WriteLine(Usage());
                return 0;
            case "--source":
                source = reader.Value();
                break;
            case "--out":
                output = reader.Value();
                break;
            default:
                throw reader.Unknown();
        }
    }
}
catch (UsageException e)
{
    return BadOptions(e.Message);
}

// Null marks an option that was not given; with only --source present the array holds just
// "--out". Past this check both values are non-null, which the later "!" operators rely on.
string[] missing = new[] { ("--source", source), ("--out", output) }.Where(o => o.Item2 is null).Select(o => o.Item1).ToArray();
if (missing.Length > 0)
{
    return BadOptions(Mistake.Missing(missing));
}

if (PathCheck.File("--source", source!, mustExist: true) is { } sourceProblem)
{
    return BadOptions(sourceProblem);
}

// The folders of the asset paths are made under --out as needed, which a file anywhere on its way stops.
if (PathCheck.FolderCanBeMade("--out", output!) is { } outputProblem)
{
    return BadOptions(outputProblem);
}

CompiledPackage package;
// InvalidDataException is not an IOException, so it needs its own catch; its message already names
// the source.
try
{
    package = PackageCompiler.CompileFile(source!);
}
catch (InvalidDataException e)
{
    return Refused(e.Message);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    return Refused($"the source '{source}' cannot be read: {e.Message}");
}

// Files are written one after another, so those written before a failure remain under the output
// folder.
try
{
    package.WriteTo(output!);
}
catch (UnauthorizedAccessException)
{
    return Refused($"no permission to write the compiled files under '{output}'");
}
catch (IOException)
{
    return Refused($"the compiled files cannot be written under '{output}'");
}

// Reached only when every file has been written; the description's path comes first.
foreach (CompiledFile file in package.Files)
{
    Console.WriteLine(file.AssetPath);
}

// Items leaves out the description, hence the added one.
Console.WriteLine($"compiled {package.Name}: {package.Items.Count + 1} files under {Path.GetFullPath(output!)}");
return 0;

static int BadOptions(string reason) => UsageError.Report("UI package compiler", reason, Usage());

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
