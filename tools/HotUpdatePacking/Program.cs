using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Tolvane.CommandLine;
using Tolvane.HotUpdatePacking;

// dotnet run --project tools/HotUpdatePacking -- --module FILE --version VERSION --out DIR [--address NAME] [--signing-key FILE] [--deploy-setting FILE]
string? module = null, version = null, output = null, address = null;
string signingKey = Path.Combine(AppContext.BaseDirectory, "hot-update-signing-key.pem");
string deploySetting = Path.Combine(AppContext.BaseDirectory, "Resources", "GameSetting", "DeploySetting.json");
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
            case "--module":
                module = reader.Value();
                break;
            case "--version":
                version = reader.Value();
                break;
            case "--out":
                output = reader.Value();
                break;
            case "--address":
                address = reader.Value();
                break;
            case "--signing-key":
                signingKey = reader.Value();
                break;
            case "--deploy-setting":
                deploySetting = reader.Value();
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

string[] missing = new[] { ("--module", module), ("--version", version), ("--out", output) }
    .Where(o => o.Item2 is null)
    .Select(o => o.Item1)
    .ToArray();
if (missing.Length > 0)
{
    return Wrong(Mistake.Missing(missing));
}

address ??= Path.GetFileName(module!);

// The address becomes the payload's file name in --out, so it must not lead anywhere else.
if (address.Length == 0 || address is "." or ".." || address.IndexOfAny(['/', '\\']) >= 0)
{
    return Wrong($"--address '{address}' must be a plain file name such as GameData.dll");
}

if (PathCheck.File("--module", module!, mustExist: true) is { } moduleProblem)
{
    return Wrong(moduleProblem);
}

if (PathCheck.Folder("--out", output!, mustExist: false) is { } outputProblem)
{
    return Wrong(outputProblem);
}

if (PathCheck.File("--signing-key", signingKey, mustExist: false) is { } keyFileProblem)
{
    return Wrong(keyFileProblem);
}

if (!File.Exists(signingKey) && PathCheck.FileCanBeMade("--signing-key", signingKey) is { } keyPlace)
{
    return Wrong(keyPlace + " (a new key is made only in an existing folder)");
}

if (PathCheck.File("--deploy-setting", deploySetting, mustExist: true) is { } settingProblem)
{
    return Wrong(settingProblem);
}

// Whatever is packed is loaded by the app as code, so a file that is no code library is refused here rather than
// published for every device to download and throw away.
if (NotACodeLibrary(module!) is { } notCode)
{
    Console.Error.WriteLine("packing failed: " + notCode);
    return 1;
}

try
{
    PayloadKeys keys = PayloadKeys.FromDeploySetting(deploySetting);
    using PayloadSigner signer = PayloadSigner.LoadOrCreate(signingKey);
    if (signer.Created)
    {
        Console.Error.WriteLine($"notice: made a new hot-update signing key at {Path.GetFullPath(signingKey)}; a run trusts what it signs only with its public key (printed below)");
    }
    else if (PayloadSigner.AccessWarning(signingKey) is { } warning)
    {
        Console.Error.WriteLine("warning: " + warning);
    }

    Directory.CreateDirectory(output!);
    string payloadPath = Path.Combine(output!, address);
    PackedPayload packed = new HotUpdatePacker(keys, signer).PackFile(module!, payloadPath, address, version!);
    Console.WriteLine($"packed {address} for version {version}: {payloadPath} ({packed.Encrypted.Length} bytes) and {HotUpdatePacker.SignatureAddress(payloadPath)}");
    Console.WriteLine("public key (TOLVANE_HOTUPDATE_KEY): " + signer.PublicKey);
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("packing failed: " + PlainReason(e));
    return 1;
}

static string? NotACodeLibrary(string path)
{
    try
    {
        using var reader = new PEReader(File.OpenRead(path));
        return reader.HasMetadata && reader.GetMetadataReader().IsAssembly
            ? null
            : $"'{path}' is not a .NET code library (a built module or metadata image, such as GameData.dll)";
    }
    catch (BadImageFormatException)
    {
        return $"'{path}' is not a .NET code library (a built module or metadata image, such as GameData.dll)";
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        return $"'{path}' cannot be read";
    }
}

static int Wrong(string problem) => UsageError.Report("hot-update packing", problem, Usage());

// The platform's texts for file errors read as a stack of jargon; the path is what a user can act on.
static string PlainReason(Exception e) => e switch
{
    UnauthorizedAccessException => "permission denied" + QuotedPath(e.Message),
    FileNotFoundException missing => "the file " + missing.FileName + " does not exist",
    DirectoryNotFoundException => "a folder on the way does not exist" + QuotedPath(e.Message),
    _ => e.Message,
};

static string QuotedPath(string message)
{
    int start = message.IndexOf('\'');
    int end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
    return end > start ? " (" + message[(start + 1)..end] + ")" : string.Empty;
}

static string Usage() =>
    "usage: HotUpdatePacking --module FILE --version VERSION --out DIR [--address NAME] [--signing-key FILE] [--deploy-setting FILE]\n"
    + "  packs one hot-update module (or ahead-of-time metadata image): encrypted as the app decrypts it and signed\n"
    + "  for its address and resource version; writes DIR/NAME and DIR/NAME.sig\n"
    + "  --module          the built module file\n"
    + "  --version         the resource version it is published under (the content's \"resourceVersion\")\n"
    + "  --out             folder the payload and its signature are written to (made when missing)\n"
    + "  --address         the address the app loads it by (default: the module's file name, e.g. GameData.dll)\n"
    + "  --signing-key     private key (P-256, PKCS#8 PEM), made on first use in an existing folder\n"
    + "                    (default: hot-update-signing-key.pem beside the tool)\n"
    + "  --deploy-setting  the app's DeploySetting.json with the key tables (default: the one beside the tool)\n"
    + "exit codes: 0 packed, 1 failed (the reason on standard error), 2 wrong options";
