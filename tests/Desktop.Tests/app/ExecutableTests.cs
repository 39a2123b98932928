/*
 * Runs the built executable through AppProcess and judges it from outside: by exit code, printed
 * text and the files it leaves. Exit code 0 means the run or the help ended well, 1 that no window
 * could be opened, and 2 that the arguments or a folder were refused. Tests that need a window use
 * the display of the shared X server fixture; the others pass a null display. The tests of the
 * app's own launch go through RunTheApp, which adds a local content host.
 */
using Engine;
using Tolvane.ContentHost;

namespace Desktop.Tests;

/// <summary>The executable as a user runs it: its own process, its exit code and what it prints.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExecutableTests(XServerFixture server) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// of its own, and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-exe-").FullName;

    [WindowFact]
    public void A_screenshot_run_draws_the_test_scene_saves_it_and_exits()
    {
        // The folder "shots" does not exist yet and the name has no extension, so the run has to
        // make the folder and write the picture under exactly this name.
        string shot = Path.Combine(_folder, "shots", "scene");
        (int code, string output, string errors) = AppProcess.Run(server.Display, "--scene", "test", "--frames", "20", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.DoesNotContain("warning", output + errors, StringComparison.OrdinalIgnoreCase);
        byte[] png = File.ReadAllBytes(shot);
        // No size was given, so the picture must have the default width. Building the texture also
        // shows that the bytes can be read as an image.
        Assert.Equal(1334, new TextureResource("shot", png).Width);
        // A blank picture of this size compresses to very little, so the byte count tells a drawn
        // scene from an empty one.
        Assert.True(png.Length > 10_000, "the screenshot is too small to hold the scene");
        Assert.True(File.Exists(Path.Combine(_folder, "config", "preferences.json")), "the quit did not save the preferences");
    }

    [WindowFact]
    public void The_size_and_safe_area_options_shape_the_window()
    {
        string shot = Path.Combine(_folder, "small.png");
        (int code, _, string errors) = AppProcess.Run(server.Display, "--scene", "test", "--size", "800x450", "--safe-area", "40,0,40,0", "--frames", "3",
            "--screenshot", shot, "--data-dir", _folder);
        Assert.True(code == 0, $"exit {code}: {errors}");
        var png = new TextureResource("shot", File.ReadAllBytes(shot));
        // The safe area must not shrink the picture: it stays 800x450, although 80 of the 800
        // pixels lie inside the insets.
        Assert.Equal((800, 450), (png.Width, png.Height));
    }

    [WindowFact]
    public void A_window_scaled_to_fit_or_as_asked_still_shows_the_app_the_whole_screen()
    {
        // The first round leaves the scale to the program and the second asks for 0.5. The array
        // lengths, 0 and 2, go into the file names, so the second round cannot pass on the picture
        // saved by the first.
        foreach (string[] scale in new[] { Array.Empty<string>(), ["--scale", "0.5"] })
        {
            string shot = Path.Combine(_folder, $"large{scale.Length}.png");
            (int code, _, string errors) = AppProcess.Run(server.Display, [.. scale, "--scene", "test", "--size", "3000x1500", "--frames", "3",
                "--screenshot", shot, "--data-dir", _folder]);
            Assert.True(code == 0, $"exit {code}: {errors}");
            var png = new TextureResource("shot", File.ReadAllBytes(shot));
            // The picture is measured in the app's screen pixels, not the window's, so it stays
            // 3000x1500 even at a scale of 0.5.
            Assert.Equal((3000, 1500), (png.Width, png.Height));
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_suggests_headless()
    {
        (int code, string output, string errors) = AppProcess.Run(display: null, "--frames", "3", "--data-dir", _folder);
        Assert.Equal(1, code);
        string[] lines = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Both streams are joined before counting, so a stack trace or usage text on either of
        // them would fail the test.
        string line = Assert.Single(lines);
        Assert.Contains("cannot open a window", line);
        Assert.Contains("--headless", line);
    }

    [WindowTheory]
    // Mesa looks for its drivers only here, so the display opens but no OpenGL context can be made on it.
    [InlineData("LIBGL_DRIVERS_PATH=/proc/no-drivers LIBGL_ALWAYS_SOFTWARE=1", false)]
    [InlineData("LIBGL_DRIVERS_PATH=/proc/no-drivers LIBGL_ALWAYS_SOFTWARE=1", true)]
    // A driver that goes up to OpenGL 3.2 only, one short of what the window draws with.
    [InlineData("MESA_GL_VERSION_OVERRIDE=3.2", false)]
    [InlineData("MESA_GL_VERSION_OVERRIDE=3.2", true)]
    // Indirect rendering, whose contexts are of an old OpenGL.
    [InlineData("LIBGL_ALWAYS_INDIRECT=1", false)]
    [InlineData("LIBGL_ALWAYS_INDIRECT=1", true)]
    public void Without_a_working_OpenGL_driver_a_run_or_its_check_says_so_and_exits_with_1_instead_of_crashing(string driver, bool checkOnly)
    {
        // Turns "A=x B=1" into a dictionary with A as x and B as 1. The row's values must
        // therefore contain no space and no second equals sign.
        var environment = driver.Split(' ').Select(pair => pair.Split('=')).ToDictionary(pair => pair[0], string? (pair) => pair[1]);
        // The check has to give the same answer as the run, so it must find out whether an OpenGL
        // context can be made, not only whether the display opens.
        string[] check = checkOnly ? ["--check-options"] : [];

        (int code, string output, string errors) = AppProcess.Run(server.Display, environment, [.. check, "--scene", "test", "--frames", "3", "--data-dir", _folder]);

        Assert.True(code == 1, $"exit {code}: {output}{errors}");
        // The OpenGL library may say something of its own before.
        string line = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        Assert.StartsWith("tolvane: cannot open a window (", line);
        Assert.Contains("OpenGL", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_quits_in_order()
    {
        (int code, _, string errors) = AppProcess.Run(display: null, "--headless", "--frames", "5", "--data-dir", _folder);
        Assert.True(code == 0, $"exit {code}: {errors}");
        // The preferences are written on quitting, so this file shows that the run went through
        // its orderly end and did not merely stop.
        Assert.True(File.Exists(Path.Combine(_folder, "config", "preferences.json")));
    }

    /// <summary>
    /// The test writes "file" as a plain file, so nothing can be made below it. However deep the
    /// requested path goes, the message must name the file that is in the way.
    /// </summary>
    [Theory]
    [InlineData("file", "--data-dir: '{folder}/file' is a file, not a folder")]
    [InlineData("file/below", "--data-dir: '{folder}/file' is a file, not a folder")]
    [InlineData("file/below/deeper", "--data-dir: '{folder}/file' is a file, not a folder")]
    [InlineData("/proc/tolvane-data", "--data-dir: the folder '/proc/tolvane-data/config' cannot be made")]
    public void A_data_folder_that_cannot_be_used_is_refused_in_one_line_with_exit_code_2(string under, string why)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
        // Path.Combine drops its first part when the second is rooted, so the /proc row is used as
        // it stands while the others land in the test's folder.
        string data = Path.Combine(_folder, under);

        (int code, string output, string errors) = AppProcess.Run(display: null, "--headless", "--frames", "3", "--data-dir", data);

        Assert.Equal(2, code);
        string line = Assert.Single((output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("tolvane: " + why.Replace("{folder}", _folder, StringComparison.Ordinal), line);
    }

    [Theory]
    [InlineData("/proc/nope/x.png", "--screenshot: nothing can be written in the folder '/proc'")]
    [InlineData("{folder}/file/x.png", "--screenshot: '{folder}/file' is a file, not a folder")]
    public void A_screenshot_that_cannot_be_saved_is_refused_before_the_run_with_exit_code_2(string path, string why)
    {
        // Only the second row needs this file. Attribute arguments must be constants, so the rows
        // write {folder} where the path of the temporary folder is filled in at run time.
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");

        // No display: a refusal that came only at the end would be the missing window's exit 1 instead.
        (int code, string output, string errors) = AppProcess.Run(display: null, "--frames", "1", "--screenshot", path.Replace("{folder}", _folder, StringComparison.Ordinal));

        Assert.Equal(2, code);
        // The usage follows the message here, unlike a refused data folder, which prints its one
        // line alone.
        Assert.StartsWith("tolvane: " + why.Replace("{folder}", _folder, StringComparison.Ordinal) + "\nusage: tolvane", output + errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, "--frames", "nope")]
    [InlineData(2, "--what")]
    [InlineData(0, "--help")]
    public void Mistakes_and_help_print_the_usage(int expectedCode, params string[] args)
    {
        (int code, string output, string errors) = AppProcess.Run(display: null, args);
        Assert.Equal(expectedCode, code);
        Assert.Contains("usage: tolvane", output + errors);
    }

    [Fact]
    public async Task By_default_a_headless_run_starts_the_app_on_an_empty_data_folder_and_quits_cleanly()
    {
        // Only the path is chosen here; the folder is not created, so the run has to make it and
        // everything in it.
        string data = Path.Combine(_folder, "fresh");

        (int code, string errors) = await RunTheApp(display: null, data, "--headless");

        Assert.True(code == 0, $"exit {code}: {errors}");
        // Without a window the app is still told the default screen size, and its log goes to
        // standard error, where the test looks for it.
        Assert.Contains("[info] 屏幕改变,真实宽高:(1334.00, 750.00),屏幕宽高:1334,750", errors);
        Assert.DoesNotContain("[exception]", errors);
        Assert.True(File.Exists(Path.Combine(data, "data", "gorm_log.txt")), "the log file was not started: " + errors);
        Assert.True(File.Exists(Path.Combine(data, "config", "preferences.json")), "the quit did not save the preferences");

        // Headless too, the system's Chinese font stands in for the app's built-in font, so the launch finds one.
        Assert.False(errors.Contains("font is null!", StringComparison.Ordinal),
            "the launch found no font for its texts (install fonts-droid-fallback): " + errors);
        // Comes after the font check, so that a machine without the font fails with the install
        // hint first.
        Assert.DoesNotContain("[error]", errors);
        Assert.Contains("[info] RegisterFont Default Font", errors);
    }

    [WindowFact]
    public async Task In_a_window_the_apps_font_is_the_systems_chinese_font()
    {
        (int code, string errors) = await RunTheApp(server.Display, Path.Combine(_folder, "window"));

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains("[info] RegisterFont Default Font", errors);
        Assert.False(errors.Contains("font is null!", StringComparison.Ordinal),
            "the launch found no font for its texts (install fonts-droid-fallback): " + errors);
        Assert.DoesNotContain("[exception]", errors);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Runs the app itself for 180 frames (the launch's first answer can take a while on a busy machine) against a
    /// content host on this machine with nothing to serve, so the launch reaches no other address. Returns the exit
    /// code and what it wrote to standard error.
    /// </summary>
    private static async Task<(int Code, string Errors)> RunTheApp(string? display, string data, params string[] args)
    {
        // The served folder lies beside the data folder, not in it, so the app still starts
        // without any data.
        string content = Directory.CreateDirectory(data + "-content").FullName;
        // Run blocks until the process has exited, so the host is disposed of only when nothing
        // can be asking it any more.
        await using ContentHostServer host = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = content });
        // The null removes the key from the child's environment, so a value set on the developer's
        // machine cannot change the result.
        var environment = new Dictionary<string, string?> { ["TOLVANE_CONTENT_HOST"] = host.BaseUrl, ["TOLVANE_HOTUPDATE_KEY"] = null };
        (int code, _, string errors) = AppProcess.Run(display, environment, [.. args, "--frames", "180", "--data-dir", data]);
        return (code, errors);
    }
}
