using System.Text.Json;
using Tolvane.CommandLine;
using Tolvane.ContentBuilder;
using Tolvane.HotUpdatePacking;

// dotnet run --project tools/ContentBuilder -- --source DIR --out DIR [--builtin DIR] [--modules DIR] [--signing-key FILE]
string? source = null, output = null, builtin = null, modules = null, signingKey = null;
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
            case "--builtin":
                builtin = reader.Value();
                break;
            case "--modules":
                modules = reader.Value();
                break;
            case "--signing-key":
                signingKey = reader.Value();
                break;
            default:
                throw reader.Unknown();
        }
    }
}
catch (UsageException e)
{
    return Wrong(e.Message);
}

string[] missing = new[] { ("--source", source), ("--out", output) }.Where(o => o.Item2 is null).Select(o => o.Item1).ToArray();
if (missing.Length > 0)
{
    return Wrong(Mistake.Missing(missing));
}

if (PathCheck.Folder("--source", source!, mustExist: true) is { } sourceProblem)
{
    return Wrong(sourceProblem);
}

foreach ((string option, string? folder) in new[] { ("--out", output), ("--builtin", builtin), ("--modules", modules) })
{
    if (folder is not null && PathCheck.Folder(option, folder, mustExist: option == "--modules") is { } problem)
    {
        return Wrong(problem);
    }
}

if (signingKey is not null && PathCheck.File("--signing-key", signingKey, mustExist: false) is { } keyFileProblem)
{
    return Wrong(keyFileProblem);
}

// A mistyped folder would otherwise get a new key, and content that a run trusting the real key refuses.
if (signingKey is not null && !File.Exists(signingKey) && PathCheck.FileCanBeMade("--signing-key", signingKey) is { } keyPlace)
{
    return Wrong(keyPlace + " (a new key is made only in an existing folder)");
}

var request = new ContentBuildRequest
{
    SourceFolder = source!,
    OutputFolder = output!,
    BuiltinFolder = builtin,
    ModulesFolder = modules,
    SigningKeyFile = signingKey,
};
try
{
    if (ContentBuild.SigningKeyProblem(request) is { } keyProblem)
    {
        return Wrong("--signing-key: " + keyProblem);
    }

    ContentBuildResult result = ContentBuild.Run(request);
    if (result.NewSigningKeyFile is not null)
    {
        Console.Error.WriteLine($"notice: made a new hot-update signing key at {Path.GetFullPath(result.NewSigningKeyFile)}; "
            + "a run that trusts its public key (printed below) no longer trusts what an earlier key signed");
    }

    foreach (BuiltPackage package in result.Packages)
    {
        Console.WriteLine($"{package.Name} {package.Version}: {package.Manifest.Assets.Count} assets in {package.Manifest.Files.Count} files"
            + (builtin is null ? string.Empty : $", {package.BuiltinFiles.Count} shipped"));
    }

    Console.WriteLine("wrote " + result.ResourceFolder);
    if (result.HotUpdatePublicKey is not null)
    {
        if (PayloadSigner.AccessWarning(signingKey ?? TransformRegistry.DefaultSigningKeyFile) is { } warning)
        {
            Console.Error.WriteLine("warning: " + warning);
        }

        Console.WriteLine("hot-update payloads signed; the run trusts them with TOLVANE_HOTUPDATE_KEY=" + result.HotUpdatePublicKey
            + " (also in " + Path.Combine(Path.GetFullPath(output!), HotUpdateTransforms.PublicKeyFileName) + ")");
    }

    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or JsonException)
{
    Console.Error.WriteLine("content build failed: " + PlainReason(e, source!));
    return 1;
}

static int Wrong(string problem) => UsageError.Report("content builder", problem, Usage());

// The platform's texts for file errors ("Could not find a part of the path ...") say little a user can act on; the
// reason in plain words and the path do.
static string PlainReason(Exception e, string source) => e switch
{
    FileNotFoundException missing when string.Equals(Path.GetFileName(missing.FileName), ContentBuild.DescriptionFileName, StringComparison.Ordinal) =>
        $"the source folder {source} has no {ContentBuild.DescriptionFileName}",
    FileNotFoundException missing => "the file " + (missing.FileName ?? QuotedPath(e.Message)) + " does not exist",
    DirectoryNotFoundException => "a folder on the way to " + QuotedPath(e.Message) + " does not exist",
    UnauthorizedAccessException => "no permission to write or read " + QuotedPath(e.Message),
    PathTooLongException => "a path is too long: " + QuotedPath(e.Message),
    IOException when QuotedPath(e.Message) is { Length: > 0 } path => "cannot write or read " + path + " (" + e.Message.Split(" : ")[0].TrimEnd('.') + ")",
    _ => e.Message,
};

static string QuotedPath(string message)
{
    int start = message.IndexOf('\'');
    int end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
    return end > start ? message[(start + 1)..end] : string.Empty;
}

static string Usage() =>
    "usage: ContentBuilder --source DIR --out DIR [--builtin DIR] [--modules DIR] [--signing-key FILE]\n"
    + "  --source       folder with content.json and the files it names\n"
    + "  --out          where the host tree GameRes/... is written\n"
    + "  --builtin      where the copy shipped with the app is written (one folder per package)\n"
    + "  --modules      where sources under hotmodules/ (built hot-update modules) are read from\n"
    + "                 (default: hotmodules/ beside the builder, where its build puts the sample modules)\n"
    + "  --signing-key  private key the hot-update payloads are signed with, made on first use in an existing folder\n"
    + "                 (default: hot-update-signing-key.pem beside the builder)\n"
    + "exit codes: 0 built, 1 refused (the reason on standard error), 2 wrong options";
