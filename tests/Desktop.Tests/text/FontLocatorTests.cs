/*
 * Tests how candidate fonts are found and which of them are loaded. The Locator helper replaces
 * the fontconfig tools with canned output and the file system with a list of existing paths, so
 * the tests that only ask for candidates touch no file. The tests that go through SystemFonts.Load
 * write real font files, made by FontFileBuilder, to a temporary folder. The last one follows the
 * font found into the engine's built-in resources.
 */
using Engine;
using static Desktop.Tests.FontFileBuilder;

namespace Desktop.Tests;

public class FontLocatorTests
{
    private const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Fact]
    public void Fontconfigs_best_match_is_taken_only_when_it_really_covers_chinese()
    {
        // With few Chinese fonts installed, fontconfig's sorted match for Chinese starts with a Latin font.
        var locator = Locator(new()
        {
            ["fc-list"] = $"{Droid}\t0\n",
            ["fc-match -s"] = $"{DejaVu}\t0\n{Droid}\t0\n{DejaVu}\t0\n",
        }, Droid, DejaVu);

        // DejaVu leads the sorted match, but fc-list does not name it, so it is dropped; Droid
        // appears in both outputs and is returned once.
        Assert.Equal([new FontCandidate(Droid, 0)], locator.ChineseCandidates(null));
    }

    [Fact]
    public void Fontconfigs_order_of_preference_decides_among_chinese_fonts()
    {
        // fc-list names Droid first and fc-match names Noto first, which shows whose order wins.
        // "/gone.ttf" is listed but is not among the existing files, so it must not come back. The
        // number after the tab is the font's index in its file.
        var locator = Locator(new()
        {
            ["fc-list"] = $"{Droid}\t0\n{Noto}\t2\n/gone.ttf\t0\n",
            ["fc-match -s"] = $"{Noto}\t2\n{Droid}\t0\n",
        }, Droid, Noto);

        Assert.Equal([new FontCandidate(Noto, 2), new FontCandidate(Droid, 0)], locator.ChineseCandidates(null));
    }

    [Fact]
    public void The_configured_font_comes_first()
    {
        // No tool names the configured path; it is found only because it was passed in, and it
        // gets index 0.
        var locator = Locator(new() { ["fc-list"] = $"{Droid}\t0\n" }, Droid, "/home/u/my.ttf");
        IReadOnlyList<FontCandidate> found = locator.ChineseCandidates("/home/u/my.ttf");
        Assert.Equal(new FontCandidate("/home/u/my.ttf", 0), found[0]);
        Assert.Equal(new FontCandidate(Droid, 0), found[1]);
    }

    [Fact]
    public void Without_fontconfig_the_well_known_paths_that_exist_are_tried()
    {
        // With no canned output each tool yields null. The existing files are given as Noto, Droid
        // but expected as Droid, Noto, so the order is the locator's own.
        var locator = Locator(new(), Noto, Droid);
        Assert.Equal([new FontCandidate(Droid, 0), new FontCandidate(Noto, 0)], locator.ChineseCandidates(null));
        Assert.Empty(Locator(new()).ChineseCandidates(null));
    }

    [Fact]
    public void Latin_text_takes_fontconfigs_sans_serif_first()
    {
        const string liberation = "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        // DejaVu is in no tool's output; it follows as an existing file at a well-known path.
        var locator = Locator(new() { ["fc-match"] = $"{liberation}\t0\n" }, liberation, DejaVu);
        Assert.Equal([new FontCandidate(liberation, 0), new FontCandidate(DejaVu, 0)], locator.LatinCandidates());
    }

    [Fact]
    public void A_configured_font_without_chinese_glyphs_is_passed_over_with_a_warning()
    {
        using var folder = new TempFiles();
        string mine = folder.Write("mine.ttf", Font([new Segment('A', 'Z')]));
        // Only the collection's second font, index 1, has Chinese characters, which is the index
        // fc-list reports below.
        string chinese = folder.Write("cjk.ttc", Collection(Font([new Segment('A', 'Z')]), Font([new Segment(0x4E00, 0x9FFF)])));
        string latin = folder.Write("latin.ttf", Font([new Segment(' ', '~')]));
        var locator = Locator(new()
        {
            ["fc-list"] = $"{chinese}\t1\n",
            ["fc-match"] = $"{latin}\t0\n",
        }, mine, chinese, latin);

        // Recording starts before the load, since the warning is logged during it.
        using var log = new LogRecorder();
        IReadOnlyList<FontFace> faces = SystemFonts.Load(mine, locator).Faces;

        Assert.Equal([chinese, latin], faces.Select(f => f.Name));
        // True only if the face at index 1 was read: the collection's first font covers just A to
        // Z.
        Assert.True(faces[0].Coverage.Contains('中'));
        Assert.Contains(log.Messages(LogKind.Warning), w => w.Contains(mine) && w.Contains("no Chinese glyphs"));
    }

    [Fact]
    public void With_no_chinese_font_the_warning_names_the_package_and_latin_text_still_works()
    {
        using var folder = new TempFiles();
        // Three bytes are too few for a font header, so fontconfig offers a file that exists but
        // cannot be loaded as a font.
        string broken = folder.Write("broken.ttf", [1, 2, 3]);
        string latin = folder.Write("latin.ttf", Font([new Segment(' ', '~')]));
        var locator = Locator(new()
        {
            ["fc-list"] = $"{broken}\t0\n",
            ["fc-match"] = $"{latin}\t0\n",
        }, broken, latin);

        using var log = new LogRecorder();
        IReadOnlyList<FontFace> faces = SystemFonts.Load(null, locator).Faces;

        Assert.Equal([latin], faces.Select(f => f.Name));
        Assert.Contains(SystemFonts.NoChineseFont, log.Messages(LogKind.Warning));
        Assert.Contains("fonts-droid-fallback", SystemFonts.NoChineseFont);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chinese_font_found_is_what_the_builtin_font_Han_loads_as(bool chineseInstalled)
    {
        using var folder = new TempFiles();
        byte[] collection = Collection(Font([new Segment('A', 'Z')]), Font([new Segment(0x4E00, 0x9FFF)]));
        string chinese = folder.Write("cjk.ttc", collection);
        string latin = folder.Write("latin.ttf", Font([new Segment(' ', '~')]));
        // The Chinese file exists in both cases; only fc-list's answer decides whether it counts
        // as installed.
        var locator = Locator(new()
        {
            ["fc-list"] = chineseInstalled ? $"{chinese}\t1\n" : "",
            ["fc-match"] = $"{latin}\t0\n",
        }, chinese, latin);
        using var log = new LogRecorder();
        SystemFontStack fonts = SystemFonts.Load(null, locator);
        using var host = EngineHost.CreateHeadless();

        // The font has to be supplied before it is looked up by name below.
        DesktopApp.SupplyBuiltinFonts(host.Resources, fonts.ChineseFont);

        FontResource? han = BuiltinResources.LoadFont(DesktopApp.ChineseFontName);
        if (chineseInstalled)
        {
            Assert.NotNull(han);
            // The same object, not an equal one: the font is handed on and not loaded a second
            // time.
            Assert.Same(fonts.ChineseFont, han);
            Assert.Equal(chinese, han.Name);
            // The collection's second font as a file of its own: what the window draws with, not the whole collection.
            Assert.Equal(TrueTypeFont.ExtractFont(collection, 1), han.Bytes);
            Assert.Empty(log.Messages(LogKind.Warning));
        }
        else
        {
            Assert.Null(fonts.ChineseFont);
            Assert.Null(han);
            Assert.Contains(SystemFonts.NoChineseFont, log.Messages(LogKind.Warning));
        }
    }

    /// <summary>A locator over canned tool output ("fc-list", "fc-match -s" for the sorted match, "fc-match") and a set of existing files.</summary>
    private static FontLocator Locator(Dictionary<string, string> outputs, params string[] existing) => new(
        (program, arguments) =>
        {
            // fc-match is asked in two ways, for the sorted list and for the single best match,
            // and only the "-s" tells them apart.
            string key = program == "fc-match" && arguments.Contains("-s") ? "fc-match -s" : program;
            // A tool without canned output gives null, not an empty string.
            return outputs.GetValueOrDefault(key);
        },
        existing.Contains);

    /// <summary>
    /// Tests declare this before their other disposables; those are disposed in reverse order, so
    /// the folder goes last.
    /// </summary>
    private sealed class TempFiles : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("desktop-fonts-").FullName;

        public string Write(string name, byte[] bytes)
        {
            string path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, bytes);
            return path;
        }

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }
}
