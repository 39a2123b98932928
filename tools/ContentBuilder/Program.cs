using System.Text.Json;
using Tolvane.ContentBuilder;
using Tolvane.HotUpdatePacking;

// dotnet run --project tools/ContentBuilder -- --source DIR --out DIR [--builtin DIR] [--modules DIR] [--signing-key FILE]
string? source = null, output = null, builtin = null, modules = null, signingKey = null;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "-h" or "--help":
            Console.WriteLine(Usage());
            return 0;
        case "--source" or "--out" or "--builtin" or "--modules" or "--signing-key" when value is null || value.StartsWith("--", StringComparison.Ordinal):
            return Wrong($"{args[i]} needs a value");
        case "--source":
            source = value;
            i++;
            break;
        case "--out":
            output = value;
            i++;
            break;
        case "--builtin":
            builtin = value;
            i++;
            break;
        case "--modules":
            modules = value;
            i++;
            break;
        case "--signing-key":
            signingKey = value;
            i++;
            break;
        default:
            return Wrong($"unknown option '{args[i]}'");
    }
}

string[] missing = new[] { ("--source", source), ("--out", output) }.Where(o => o.Item2 is null).Select(o => o.Item1).ToArray();
if (missing.Length > 0)
{
    return Wrong("missing " + string.Join(" and ", missing));
}

if (FolderProblem("--source", source!, mustExist: true) is { } sourceProblem)
{
    return Wrong(sourceProblem);
}

foreach ((string option, string? folder) in new[] { ("--out", output), ("--builtin", builtin), ("--modules", modules) })
{
    if (folder is not null && FolderProblem(option, folder, mustExist: option == "--modules") is { } problem)
    {
        return Wrong(problem);
    }
}

if (signingKey is not null && Directory.Exists(signingKey))
{
    return Wrong($"--signing-key: '{signingKey}' is a folder, not a file");
}

// A mistyped folder would otherwise get a new key, and content that a run trusting the real key refuses.
if (signingKey is not null && !File.Exists(signingKey) && Path.GetDirectoryName(Path.GetFullPath(signingKey)) is { } keyFolder && !Directory.Exists(keyFolder))
{
    return Wrong($"--signing-key: there is no folder '{keyFolder}' (a new key is made only in an existing folder)");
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

// A folder option given a file, or a folder that must be there and is not.
static string? FolderProblem(string option, string folder, bool mustExist) =>
    File.Exists(folder) ? $"{option}: '{folder}' is a file, not a folder"
    : mustExist && !Directory.Exists(folder) ? $"{option}: there is no folder '{folder}'"
    : null;

static int Wrong(string problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Usage());
    return 2;
}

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
