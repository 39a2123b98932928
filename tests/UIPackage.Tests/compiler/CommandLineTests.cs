/*
 * Checks exit codes, standard output and error text of the compiler program. Each test prepares
 * files in the temporary folder that UiTest makes, starts the program through Run and compares
 * what comes back. Exit code 0 means success, 2 wrong options and 1 a source or output folder that
 * the compiler refuses. The package that UiTest compiled in process serves as the expected result
 * of a good run.
 */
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
        // Neither level is created here, so the compiler has to make the whole output path itself.
        string root = Path.Combine(SourceFolder, "out", "nested");

        (int code, string output, string error) = Run("--source", source, "--out", root);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        foreach (CompiledFile file in Lobby.Files)
        {
            // Lobby came from the same JSON text through a direct library call, so equal bytes
            // show that both ways in give one result.
            Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(root, file.AssetPath)));
            Assert.Contains(file.AssetPath, output, StringComparison.Ordinal);
        }

        // The 3 files are the description and the two item files, atlas0 and bg.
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

    /// <summary>
    /// The temporary folder is not known to this static data, so {folder} marks its place and the
    /// test fills it in, in arguments and reason alike. In the case "--source", "--out", "o" the
    /// next option must not be swallowed as the value of --source.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { [], "missing --source and --out" },
        { ["--source", "a.json"], "missing --out" },
        { ["--out", "o"], "missing --source" },
        { ["--source"], "--source needs a value" },
        { ["--source", "--out", "o"], "--source needs a value" },
        { ["--source", "a.json", "--out", "o", "--verbose"], "unknown option '--verbose'" },
        { ["--source", "{folder}/missing.json", "--out", "o"], "--source: there is no file '{folder}/missing.json'" },
        { ["--source", "{folder}", "--out", "o"], "--source: '{folder}' is a folder, not a file" },
        { ["--source={folder}", "--out=o"], "--source: '{folder}' is a folder, not a file" },
        { ["--source=", "--out", "o"], "--source needs a value" },
        { ["--source", "{folder}/Lobby.json", "--out", "{folder}/a-file"], "--out: '{folder}/a-file' is a file, not a folder" },
        { ["--source", "{folder}/Lobby.json", "--out", "{folder}/a-file/below"], "--out: '{folder}/a-file' is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Wrong_options_name_what_is_wrong_and_exit_with_2(string[] arguments, string reason)
    {
        // Both files are written for every case, so that the two a-file cases have a readable
        // source and fail on --out alone. For a-file/below the message must name a-file, the
        // parent that blocks the path.
        File.WriteAllText(Path.Combine(SourceFolder, "Lobby.json"), Fixtures.Lobby);
        File.WriteAllText(Path.Combine(SourceFolder, "a-file"), "not a folder");

        (int code, string output, string error) = Run(arguments.Select(a => a.Replace("{folder}", SourceFolder)).ToArray());

        Assert.Equal(2, code);
        // Only the start is compared, because the usage text follows the reason on the same
        // stream.
        Assert.StartsWith("UI package compiler: " + reason.Replace("{folder}", SourceFolder), error, StringComparison.Ordinal);
        Assert.Contains("usage: UIPackageCompiler", error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, output);
    }

    /// <summary>
    /// The options are well formed here and the fault lies in the source, hence exit code 1 and not
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("Bad.json", "{'name':'P','colour':1}", "UI package source '{folder}/Bad.json': package has the unknown key 'colour'")]
    [InlineData("Broken.json", "{\"name\":", "UI package source '{folder}/Broken.json' is not valid JSON")]
    public void A_source_that_cannot_be_compiled_is_refused_with_the_reason_and_exit_1(string name, string? json, string reason)
    {
        string source = Path.Combine(SourceFolder, name);
        if (json is not null)
        {
            // Single quotes stand for double ones to keep the test data readable; the Broken.json
            // text has none and is written unchanged.
            File.WriteAllText(source, json.Replace('\'', '"'));
        }

        (int code, string output, string error) = Run("--source", source, "--out", Path.Combine(SourceFolder, "out"));

        Assert.Equal(1, code);
        Assert.StartsWith("UI package not compiled: " + reason.Replace("{folder}", SourceFolder), error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, output);
        // The missing folder shows that the source is refused before the output path is created.
        Assert.False(Directory.Exists(Path.Combine(SourceFolder, "out")), "something was written for a refused source");
    }

    /// <summary>
    /// On Linux, /proc is a virtual file system in which even root cannot create a folder, so the
    /// write fails whichever user runs the tests.
    /// </summary>
    [Fact]
    public void An_output_folder_that_cannot_be_written_is_refused_with_exit_1_in_plain_words()
    {
        string source = Path.Combine(SourceFolder, "Lobby.json");
        File.WriteAllText(source, Fixtures.Lobby);

        (int code, _, string error) = Run("--source", source, "--out", "/proc/tolvane-ui");

        Assert.Equal(1, code);
        // The whole text is compared, so an exception's own message or a stack trace after it
        // would fail the test.
        Assert.Equal("UI package not compiled: the compiled files cannot be written under '/proc/tolvane-ui'\n", error);
    }

    /// <summary>
    /// The program started is the very assembly these tests reference, so the process and the
    /// in-process calls run the same build.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] arguments) =>
        ToolProcess.Run(typeof(PackageCompiler).Assembly.Location, "the compiler", arguments);
}
