using ContentBuilder.Tests;
using Tolvane.UIPackageCompiler;

namespace UIPackage.Tests.Compiler;

/// <summary>The compiler's command line, run as its own process the way a user runs it.</summary>
public sealed class CommandLineTests : UiTest
{
    [Fact]
    public void A_source_compiles_to_the_files_the_library_makes_at_their_asset_paths()
    {
        string source = Path.Combine(SourceFolder, "Lobby.json");
        File.WriteAllText(source, Fixtures.Lobby);
        string root = Path.Combine(SourceFolder, "out", "nested");

        (int code, string output, string error) = Run("--source", source, "--out", root);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        foreach (CompiledFile file in Lobby.Files)
        {
            Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(root, file.AssetPath)));
            Assert.Contains(file.AssetPath, output, StringComparison.Ordinal);
        }

        Assert.Contains("compiled Lobby: 3 files under " + root, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Help_prints_the_usage_and_succeeds(string option)
    {
        (int code, string output, _) = Run(option);

        Assert.Equal(0, code);
        Assert.StartsWith("usage: UIPackageCompiler --source FILE --out DIR", output, StringComparison.Ordinal);
    }

    public static TheoryData<string[], string> BadOptions => new()
    {
        { [], "missing --source: the UI package source (a JSON file) to compile" },
        { ["--source", "a.json"], "missing --out: the folder the compiled files are written under" },
        { ["--out", "o"], "missing --source" },
        { ["--source"], "option '--source' needs a value" },
        { ["--source", "--out", "o"], "option '--source' needs a value" },
        { ["--source", "a.json", "--out", "o", "--verbose"], "unknown option '--verbose'" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Wrong_options_name_what_is_wrong_and_exit_with_2(string[] arguments, string reason)
    {
        (int code, string output, string error) = Run(arguments);

        Assert.Equal(2, code);
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
        Assert.Contains("usage: UIPackageCompiler", error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, output);
    }

    [Theory]
    [InlineData("missing.json", null, "the source '{folder}/missing.json' does not exist")]
    [InlineData("", null, "'{folder}' is a folder; --source takes the package's JSON source file")]
    [InlineData("Bad.json", "{'name':'P','colour':1}", "UI package source '{folder}/Bad.json': package has the unknown key 'colour'")]
    [InlineData("Broken.json", "{\"name\":", "UI package source '{folder}/Broken.json' is not valid JSON")]
    public void A_source_that_cannot_be_compiled_is_refused_with_the_reason_and_exit_1(string name, string? json, string reason)
    {
        string source = Path.Combine(SourceFolder, name);
        if (json is not null)
        {
            File.WriteAllText(source, json.Replace('\'', '"'));
        }

        (int code, string output, string error) = Run("--source", source, "--out", Path.Combine(SourceFolder, "out"));

        Assert.Equal(1, code);
        Assert.StartsWith("UI package not compiled: " + reason.Replace("{folder}", SourceFolder), error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, output);
        Assert.False(Directory.Exists(Path.Combine(SourceFolder, "out")), "something was written for a refused source");
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_is_refused_with_exit_1()
    {
        string source = Path.Combine(SourceFolder, "Lobby.json");
        File.WriteAllText(source, Fixtures.Lobby);
        string blocked = Path.Combine(SourceFolder, "a-file");
        File.WriteAllText(blocked, "not a folder");

        (int code, _, string error) = Run("--source", source, "--out", blocked);

        Assert.Equal(1, code);
        Assert.StartsWith($"UI package not compiled: the compiled files cannot be written under '{blocked}': ", error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(params string[] arguments) =>
        ToolProcess.Run(typeof(PackageCompiler).Assembly.Location, "the compiler", arguments);
}
