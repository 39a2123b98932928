using GameBase;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace HotUpdate.Tests.Packing;

/// <summary>The packing tool's command line, run as its own process.</summary>
public sealed class CommandLineTests : IDisposable
{
    private static readonly string Tool = Path.Combine(AppContext.BaseDirectory, "Tolvane.HotUpdatePacking.dll");
    private static readonly string Module = Path.Combine(SampleImages.Folder, "GameData.dll");
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void It_packs_one_module_signed_for_its_address_and_version_and_says_so_when_it_made_a_new_key()
    {
        string key = _folder["keys/signing.pem"];
        Directory.CreateDirectory(Path.GetDirectoryName(key)!);
        string output = _folder["out"];

        (int code, string stdout, string stderr) = Run("--module", Module, "--version", "2026.1.1", "--out", output, "--signing-key", key);
        (int again, _, string quiet) = Run("--module", Module, "--version", "2026.1.1", "--out", output, "--signing-key", key, "--address", "Other.dll");

        Assert.True(code == 0, stderr);
        Assert.Equal(0, again);
        Assert.Contains("notice: made a new hot-update signing key at " + key, stderr);
        Assert.DoesNotContain("notice", quiet);
        string publicKey = stdout.Split('\n').Single(l => l.StartsWith("public key (TOLVANE_HOTUPDATE_KEY): ", StringComparison.Ordinal)).Split(": ")[1].Trim();
        byte[] payload = File.ReadAllBytes(Path.Combine(output, "GameData.dll"));
        byte[] signature = File.ReadAllBytes(Path.Combine(output, "GameData.dll.sig"));
        Assert.Equal(HotFixSignatureResult.Valid, HotFixSignature.Check("GameData.dll", "2026.1.1", payload, signature, publicKey));
        Assert.Equal(HotFixSignatureResult.Mismatch, HotFixSignature.Check("GameData.dll", "2026.1.2", payload, signature, publicKey));
        Assert.Equal(HotFixSignatureResult.Valid,
            HotFixSignature.Check("Other.dll", "2026.1.1", File.ReadAllBytes(Path.Combine(output, "Other.dll")), File.ReadAllBytes(Path.Combine(output, "Other.dll.sig")), publicKey));

        PayloadKeys keys = PayloadKeys.FromDeploySetting(Path.Combine(AppContext.BaseDirectory, "Resources", "GameSetting", "DeploySetting.json"));
        byte[] image = File.ReadAllBytes(Module);
        Assert.Equal(image, Utility.Encryption.DecryptByte(payload, keys.Key.ToArray(), keys.IV.ToArray())[..image.Length]);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        (int code, string stdout, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.StartsWith("usage: HotUpdatePacking --module FILE --version VERSION --out DIR", stdout);
        Assert.Contains("exit codes: 0 packed, 1 failed", stdout);
    }

    public static TheoryData<string[], int, string> Refusals => new()
    {
        { [], 2, "hot-update packing: missing --module, --version and --out\nusage: HotUpdatePacking" },
        { ["--module", "M", "--out", "OUT"], 2, "missing --version" },
        { ["--module", "M", "--version"], 2, "--version needs a value" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--fast"], 2, "unknown option '--fast'" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--address", "../GameData.dll"], 2, "--address '../GameData.dll' must be a plain file name" },
        { ["--module", "TMP/none.dll", "--version", "1", "--out", "OUT"], 2, "--module: there is no file 'TMP/none.dll'" },
        { ["--module", "TMP", "--version", "1", "--out", "OUT"], 2, "--module: 'TMP' is a folder, not a file" },
        { ["--module", "M", "--version", "1", "--out", "TMP/broken.json"], 2, "--out: 'TMP/broken.json' is a file, not a folder" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--signing-key", "TMP/no/such/folder/key.pem"], 2, "--signing-key: there is no folder 'TMP/no/such/folder'" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--signing-key", "TMP"], 2, "--signing-key: 'TMP' is a folder, not a file" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--deploy-setting", "TMP/none.json"], 2, "--deploy-setting: there is no file 'TMP/none.json'" },
        { ["--module", "TMP/notes.txt", "--version", "1", "--out", "OUT"], 1, "packing failed: 'TMP/notes.txt' is not a .NET code library" },
        { ["--module", "TMP/native.so", "--version", "1", "--out", "OUT"], 1, "packing failed: 'TMP/native.so' is not a .NET code library" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--signing-key", "TMP/key.pem", "--deploy-setting", "TMP/broken.json"], 1, "packing failed: TMP/broken.json is not a readable DeploySetting: its JSON is broken" },
        { ["--module", "M", "--version", "1", "--out", "OUT", "--signing-key", "TMP/not-a-key.pem"], 1, "packing failed: TMP/not-a-key.pem holds no hot-update signing key" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_options_exit_2_and_failures_exit_1_with_one_line_that_says_why_and_nothing_written(string[] arguments, int expected, string reason)
    {
        File.WriteAllText(_folder["broken.json"], "{ \"randomChar\": ");
        File.WriteAllText(_folder["not-a-key.pem"], "not a key");
        File.WriteAllText(_folder["notes.txt"], "9 bytes.\n");
        File.Copy("/bin/true", _folder["native.so"]);
        string output = _folder["out"];
        string[] resolved = arguments.Select(a => a == "M" ? Module : a == "OUT" ? output : a.Replace("TMP", _folder.Path, StringComparison.Ordinal)).ToArray();

        (int code, string stdout, string stderr) = Run(resolved);

        Assert.Equal(expected, code);
        Assert.Contains(reason.Replace("TMP", _folder.Path, StringComparison.Ordinal), stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(string.Empty, stdout);
        Assert.False(Directory.Exists(output), "something was written");
        Assert.False(Directory.Exists(_folder["no"]), "a folder was made for the key");
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] arguments) =>
        ToolProcess.Run(Tool, "the packing tool", arguments);
}
