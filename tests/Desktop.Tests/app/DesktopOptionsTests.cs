/*
 * Checks, inside the test process, how command-line arguments become DesktopOptions and what is
 * then derived from them: the frame limit, the scene, the window's scale and the safe rectangle.
 * TryParse either returns true with the options filled in, or false with a message for the user.
 * It also looks at the disk while parsing, so some rows name real paths under /proc and expect a
 * Linux machine.
 */
using Engine;

namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_opens_the_phone_sized_window_without_limits()
    {
        // The parser's message is handed to the assertion, so an unexpected refusal shows its
        // reason in the test report.
        Assert.True(DesktopOptions.TryParse([], out DesktopOptions options, out string? error), error);
        Assert.False(options.Headless);
        Assert.Equal((1334, 750), (options.Width, options.Height));
        Assert.Null(options.FrameLimit);
        Assert.True(options.SafeArea.IsNone);
        Assert.Equal(SceneKind.Launcher, options.Scene);
        // Null records that no scale was asked for, which is different from asking for 1.
        Assert.Null(options.Scale);
        Assert.IsType<LauncherScene>(SceneChoice.For(options));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Parsing refuses a font path that does not exist, so a real file is needed; an empty one
        // will do, because its contents are not judged here.
        string font = Path.GetTempFileName();
        try
        {
            // The size is joined to its option with an equals sign while the others stand apart,
            // so both spellings are covered.
            string[] args =
            [
                "--frames", "30", "--screenshot", "out.png", "--data-dir", "/tmp/d", "--size=2340x1080",
                "--safe-area", "80,0,60,20", "--font", font, "--scene", "test", "--scale", "0.5",
            ];
            Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string? error), error);
            Assert.Equal(30, o.Frames);
            Assert.Equal("out.png", o.ScreenshotPath);
            Assert.Equal("/tmp/d", o.DataDirectory);
            Assert.Equal((2340, 1080), (o.Width, o.Height));
            Assert.Equal(new SafeAreaInsets(80, 0, 60, 20), o.SafeArea);
            Assert.Equal(font, o.FontPath);
            Assert.Equal(SceneKind.Test, o.Scene);
            Assert.Equal(0.5f, o.Scale);
            Assert.Equal(0.5f, WindowSettings.From(o).Scale);
            Assert.IsType<TestScene>(SceneChoice.For(o));
        }
        finally
        {
            File.Delete(font);
        }
    }

    /// <summary>
    /// A screenshot without a frame count gets a limit of 60, one second's worth of frames; a given
    /// count wins over that, as the row with 5 shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, 60)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, 5)]
    [InlineData(new[] { "--headless", "--frames", "3" }, 3)]
    public void The_screenshot_is_taken_after_the_given_frames_or_one_second(string[] args, int limit)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string? error), error);
        Assert.Equal(limit, o.FrameLimit);
    }

    /// <summary>
    /// Each row pairs arguments with a part of the message expected. Insets of 700 and 700 add up
    /// to 1400, more than the default width of 1334. An option name following --data-dir is not
    /// swallowed as its value. For a path under a missing folder, the message names the existing
    /// folder above it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps" }, "unknown option '--fps'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--size", "1334" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "0x750" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "99999x750" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--safe-area", "1,2,3" }, "--safe-area needs four")]
    [InlineData(new[] { "--safe-area", "1,2,3,-4" }, "--safe-area needs four")]
    [InlineData(new[] { "--safe-area", "700,0,700,0" }, "leaves nothing of a 1334x750 screen")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--font", "/no/such/font.ttf" }, "--font: there is no file '/no/such/font.ttf'")]
    [InlineData(new[] { "--font", "/proc" }, "--font: '/proc' is a folder, not a file")]
    [InlineData(new[] { "--screenshot", "/proc/nope/x.png" }, "--screenshot: nothing can be written in the folder '/proc'")]
    [InlineData(new[] { "--screenshot", "/proc/version/x.png" }, "--screenshot: '/proc/version' is a file, not a folder")]
    [InlineData(new[] { "--screenshot", "/proc" }, "--screenshot: '/proc' is a folder, not a file")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--headless=no" }, "unknown option '--headless=no'")]
    [InlineData(new[] { "--scene", "lobby" }, "--scene needs launcher or test")]
    [InlineData(new[] { "--scale", "0" }, "--scale needs a number from 0.1 to 4")]
    [InlineData(new[] { "--scale", "5" }, "--scale needs a number from 0.1 to 4")]
    [InlineData(new[] { "--scale", "half" }, "--scale needs a number from 0.1 to 4")]
    [InlineData(new[] { "--scale", "NaN" }, "--scale needs a number from 0.1 to 4")]
    [InlineData(new[] { "--headless", "--scale", "2" }, "--scale needs the window")]
    public void Mistakes_are_told_in_one_line(string[] args, string expected)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string? error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// The expected scale is the smaller of the two ratios of nine tenths of the monitor to the
    /// screen, capped at 1. For 2340x1080 on a 1920x1080 monitor the width gives 1728 / 2340, about
    /// 0.74, and the height 972 / 1080 = 0.9, so the width decides. A monitor size of 0x0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 1920, 1200, 1f)]
    [InlineData(1334, 750, 1366, 768, 0.9f * 1366 / 1334)]
    [InlineData(2340, 1080, 1920, 1080, 0.9f * 1920 / 2340)]
    [InlineData(750, 1334, 1920, 1080, 0.9f * 1080 / 1334)]
    [InlineData(2340, 1080, 0, 0, 1f)]
    public void The_window_is_scaled_down_to_fit_the_monitor_with_its_aspect_kept(int width, int height, int monitorWidth, int monitorHeight, float scale)
    {
        // A tenth of the monitor is left for panels and the title bar; the window never grows past the screen's pixels.
        Assert.Equal(scale, WindowSettings.FitScale(width, height, monitorWidth, monitorHeight), 4);
    }

    /// <summary>
    /// Insets are left, top, right, bottom. With 80,0,60,20 on 1334x750 the width is 1334 - 80 - 60
    /// = 1194 and the height 750 - 20 = 730. In the last row 300 + 300 exceeds the width of 500,
    /// and the width stops at 1 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1334, 750, 0, 0, 0, 0)]
    [InlineData(80, 0, 60, 20, 1334, 750, 80, 0, 1194, 730)]
    [InlineData(80, 0, 60, 20, 2340, 1080, 80, 0, 2200, 1060)]
    [InlineData(300, 0, 300, 0, 500, 400, 300, 0, 1, 400)]
    public void Insets_become_the_safe_rectangle_of_the_current_size(
        int l, int t, int r, int b, int width, int height, float x, float y, float w, float h)
    {
        // An empty rectangle tells the engine "the whole screen"; crossing insets must not read as that.
        Assert.Equal(new RectF(x, y, w, h), new SafeAreaInsets(l, t, r, b).ApplyTo(width, height));
    }
}
