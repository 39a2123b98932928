/*
 * Starts DesktopApp headless inside the test process and asks its host's resources for the font
 * registered under ChineseFontName. The cases cover the system's font, a font given as an option,
 * and no usable font. The latter two write small generated fonts to the temporary folder and pass
 * their own FontLocator, so the fonts installed on the machine do not affect them.
 */
using Engine;
using static Desktop.Tests.FontFileBuilder;

namespace Desktop.Tests;

/// <summary>Without a window the app still gets a Chinese font of the system as its built-in font, found as the window finds it.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeadlessFontTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-headless-font-").FullName;

    [Fact]
    public void A_headless_run_supplies_the_systems_chinese_font_as_the_built_in_font()
    {
        using DesktopApp app = DesktopApp.Start(new DesktopOptions { Headless = true, DataDirectory = _folder });

        FontResource? font = app.Host.Resources.LoadFont(DesktopApp.ChineseFontName);

        Assert.True(font is not null, "no font with Chinese glyphs was found on this machine; install fonts-droid-fallback");
        // The resource's name doubles as the path of the file it was read from.
        Assert.True(File.Exists(font.Name), $"the font's name is not the file it came from: {font.Name}");
        Assert.True(FontFace.FromBytes(font.Name, font.Bytes).Coverage.Contains('载'));
    }

    [Fact]
    public void A_headless_run_takes_the_font_option_first()
    {
        string file = Path.Combine(_folder, "cjk.ttf");
        // The range 4E00 to 9FFF includes '中', which is 4E2D, so this generated font counts as a
        // Chinese one.
        File.WriteAllBytes(file, Font([new Segment(0x4E00, 0x9FFF)]));
        // This locator finds nothing, so the font can only have come from the option.
        var nothingElse = new FontLocator((_, _) => null, _ => false);

        using DesktopApp app = DesktopApp.Start(new DesktopOptions { Headless = true, DataDirectory = _folder, FontPath = file }, nothingElse);

        FontResource? font = app.Host.Resources.LoadFont(DesktopApp.ChineseFontName);
        Assert.NotNull(font);
        Assert.Equal(file, font.Name);
        Assert.True(FontFace.FromBytes(font.Name, font.Bytes).Coverage.Contains('中'));
    }

    [Fact]
    public void Without_a_chinese_font_nothing_is_supplied_so_the_launch_still_says_the_font_is_missing()
    {
        string latinOnly = Path.Combine(_folder, "latin.ttf");
        // Covers only the printable ASCII characters, so the font is refused for want of Chinese
        // glyphs even though the option names it.
        File.WriteAllBytes(latinOnly, Font([new Segment(' ', '~')]));
        var onlyLatin = new FontLocator((_, _) => null, path => path == latinOnly);

        using DesktopApp app = DesktopApp.Start(new DesktopOptions { Headless = true, DataDirectory = _folder, FontPath = latinOnly }, onlyLatin);

        Assert.Null(app.Host.Resources.LoadFont(DesktopApp.ChineseFontName));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
