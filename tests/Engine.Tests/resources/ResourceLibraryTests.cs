/*
 * Writes small files into the resource folder of a headless host and loads them back through
 * BuiltinResources by path without extension. The host owns that folder, the supplied fonts and
 * the list of loaded resources, so each test starts with a fresh host and nothing carries over.
 * Settings, text, textures and fonts are checked as loaded. Templates go further: they are
 * instantiated as scene objects, and some are clicked or drawn by running frames.
 */
using System.Numerics;

namespace Engine.Tests.resources;

public sealed class ResourceLibraryTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(backend: new HeadlessBackend(1334, 750));
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_settings_asset_fills_the_public_fields_of_its_class()
    {
        // Besides the values, this covers two things strict JSON forbids and the reader must
        // accept: a comment and a comma after the last entry.
        Write("GameSetting/LogSetting.json", """
            {
              // written by hand
              "logFileName": "gorm_log.txt",
              "reportLimit": 5,
              "reportUrl": "https://report.example/api",
              "tint": "#FF000080",
            }
            """);

        LogSetting? setting = BuiltinResources.LoadSettings<LogSetting>("GameSetting/LogSetting");

        Assert.NotNull(setting);
        Assert.Equal("gorm_log.txt", setting.logFileName);
        Assert.Equal(5, setting.reportLimit);
        Assert.Equal("https://report.example/api", setting.reportUrl);
        // The colour text is red, green, blue, alpha, so the last pair, 80 in hex, becomes an
        // alpha of 128.
        Assert.Equal(new Rgba(255, 0, 0, 128), setting.tint);
        // A backslash path names the same resource, so the instance already loaded comes back.
        // That is why the list of loaded resources below holds one entry, under the forward-slash
        // name and with the file's length on disk.
        Assert.Same(setting, BuiltinResources.LoadSettings<LogSetting>("GameSetting\\LogSetting"));
        Assert.Equal(new LoadedResource("settings", "GameSetting/LogSetting", new FileInfo(Path.Combine(_host.Resources.Folder, "GameSetting/LogSetting.json")).Length),
            Assert.Single(_host.Resources.Loaded));
    }

    [Fact]
    public void A_missing_resource_is_null_and_is_found_once_it_exists()
    {
        // A miss must not be remembered: the same path is loaded again below, after the file has
        // been written, and has to succeed.
        Assert.Null(BuiltinResources.LoadSettings<LogSetting>("GameSetting/LogSetting"));
        Assert.Null(BuiltinResources.LoadTemplate("MsgFrom"));

        Write("GameSetting/LogSetting.json", "{\"reportLimit\": 2}");

        Assert.Equal(2, BuiltinResources.LoadSettings<LogSetting>("GameSetting/LogSetting")!.reportLimit);
    }

    [Fact]
    public void A_settings_file_that_does_not_fit_its_class_names_the_file()
    {
        // The text cannot become the int field. The error must carry both the path the caller
        // asked for and the name of the actual file.
        Write("GameSetting/LogSetting.json", "{\"reportLimit\": \"many\"}");

        var error = Assert.Throws<InvalidDataException>(() => BuiltinResources.LoadSettings<LogSetting>("GameSetting/LogSetting"));

        Assert.Contains("GameSetting/LogSetting", error.Message);
        Assert.Contains("LogSetting.json", error.Message);
    }

    /// <summary>
    /// A path must consist of plain relative segments. Doubled slashes and single dots are refused
    /// even though they stay inside the folder, and so is the empty path. The result is an
    /// exception and not null, because null means that the file does not exist.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("GameSetting//LogSetting")]
    [InlineData("GameSetting/./LogSetting")]
    [InlineData("C:/Windows")]
    [InlineData("")]
    public void Paths_that_could_leave_the_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => BuiltinResources.LoadText(path));
    }

    [Fact]
    public void Text_textures_and_fonts_load_by_path_without_extension()
    {
        // The text starts with a byte order mark, which must be gone from the loaded string.
        Write("notes/readme.txt", "\uFEFF你好");
        byte[] png = PngHeaders.Declaring(64, 32);
        Write("ui/panel.png", png);
        Write("fonts/Han.ttf", new byte[] { 0, 1, 0, 0 });

        Assert.Equal("你好", BuiltinResources.LoadText("notes/readme")!.Text);
        TextureResource texture = BuiltinResources.LoadTexture("ui/panel")!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.Equal(png, texture.Bytes);
        Assert.Equal(4, BuiltinResources.LoadFont("fonts/Han")!.Bytes.Length);
        // Ids belong to the resource and not to its content: two textures with the same bytes
        // still differ.
        Assert.NotEqual(texture.Id, new TextureResource("other", png).Id);
    }

    /// <summary>
    /// Null stands for no shipped file; the other rows cover the extensions under which a font file
    /// is found.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(".ttf")]
    [InlineData(".otf")]
    [InlineData(".ttc")]
    public void A_supplied_font_stands_in_for_a_font_file_only_while_none_is_shipped(string? shippedExtension)
    {
        var supplied = new FontResource("/usr/share/fonts/system.ttf", [9, 9, 9, 9, 9]);
        // Supplied before the file is written, yet the file wins, because the choice is made when
        // the font is loaded.
        _host.Resources.SupplyFont("Han", supplied);
        if (shippedExtension is not null)
        {
            Write("Han" + shippedExtension, new byte[] { 0, 1, 0, 0 });
        }

        FontResource? font = BuiltinResources.LoadFont("Han");

        Assert.NotNull(font);
        Assert.Same(font, BuiltinResources.LoadFont("Han"));
        if (shippedExtension is null)
        {
            Assert.Same(supplied, font);
        }
        else
        {
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, font.Bytes);
        }

        // Two loads give one entry, with the size of the font really used: 5 bytes for the
        // supplied one, 4 for the shipped file.
        Assert.Equal(new LoadedResource("font", "Han", font.Bytes.Length), Assert.Single(_host.Resources.Loaded));
    }

    [Fact]
    public void Without_a_file_or_a_supplied_font_of_that_name_a_font_is_null()
    {
        Assert.Null(BuiltinResources.LoadFont("Han"));

        // The backslash is normalised, so this registers fonts/Han. A font supplied under a folder
        // does not answer to its bare name, and the earlier miss for Han stays a miss.
        _host.Resources.SupplyFont("fonts\\Han", new FontResource("system", [1]));

        Assert.Null(BuiltinResources.LoadFont("Han"));
        Assert.Equal([1], BuiltinResources.LoadFont("fonts/Han")!.Bytes);
        // Names of supplied fonts follow the same path rules as loads.
        Assert.Throws<ArgumentException>(() => _host.Resources.SupplyFont("../Han", new FontResource("system", [1])));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_font_supplied_by_a_finder_is_looked_for_once_and_only_when_it_is_first_loaded(bool found)
    {
        int looks = 0;
        var supplied = new FontResource("/usr/share/fonts/system.ttf", [9, 9, 9]);
        // The finder counts its calls. Neither registering it nor loading another name may run it,
        // so a costly search happens only for a font that is really requested.
        _host.Resources.SupplyFont("Han", () =>
        {
            looks++;
            return found ? supplied : null;
        });

        Assert.Equal(0, looks);
        Assert.Null(BuiltinResources.LoadFont("Other"));
        Assert.Equal(0, looks);

        FontResource? first = BuiltinResources.LoadFont("Han");
        FontResource? again = BuiltinResources.LoadFont("Han");

        // One call for two loads, in both rows: an answer of null is remembered just as a found
        // font is.
        Assert.Equal(1, looks);
        Assert.Same(found ? supplied : null, first);
        Assert.Same(first, again);
        // A search that found nothing adds no entry to the loaded resources.
        Assert.Equal(found ? 1 : 0, _host.Resources.Loaded.Count);
    }

    [Fact]
    public void A_font_supplied_later_replaces_a_finder_of_the_same_name_and_a_finder_a_font()
    {
        var direct = new FontResource("direct", [1]);
        // Throws if it is ever called, so the test fails unless the font supplied next has fully
        // replaced it.
        _host.Resources.SupplyFont("Han", () => throw new InvalidOperationException("replaced, never asked"));
        _host.Resources.SupplyFont("Han", direct);
        Assert.Same(direct, BuiltinResources.LoadFont("Han"));

        var lateFound = new FontResource("found", [2]);
        // The opposite order: the later finder wins over the font supplied directly. For one name
        // the last call counts.
        _host.Resources.SupplyFont("Kai", new FontResource("early", [3]));
        _host.Resources.SupplyFont("Kai", () => lateFound);
        Assert.Same(lateFound, BuiltinResources.LoadFont("Kai"));
    }

    [Fact]
    public void A_template_builds_the_tree_with_its_ui_components()
    {
        WriteMessageForm();
        UiCanvas canvas = new SceneObject("canvas_noraml").Add<UiCanvas>();
        // Same size as the headless screen, so canvas units and pixels match when the click is
        // placed.
        canvas.ReferenceSize = new Vector2(1334, 750);

        UiTemplate template = BuiltinResources.LoadTemplate("MsgFrom")!;
        SceneObject form = template.Instantiate(canvas.Owner);

        Assert.Equal("MsgFrom", form.Name);
        Assert.Same(canvas.Owner, form.Parent);
        UiText title = form.FindChild("Root/Title")!.Get<UiText>()!;
        Assert.Equal("温馨提示", title.Text);
        Assert.Equal("Han", title.FontName);
        Assert.Equal(TextAlign.Top, title.Align);
        // Inactive objects can still be found by path; only their own active flag is off.
        Assert.False(form.FindChild("Root/model2")!.ActiveSelf);
        Assert.Equal(new Vector2(600, 360), form.FindChild("Root")!.Layout!.Size);
        // The template gives Root a size of 600 by 360 and no position. Its low corner therefore
        // lies half the size below and left of the anchor, at (-300, -180).
        Assert.Equal(new Vector2(-300, -180), form.FindChild("Root")!.Layout!.OffsetLow);
        Assert.Equal(new Rgba(0, 0, 0, 0xC0), form.FindChild("Root")!.Get<UiImage>()!.Color);
        // Only model1 has a cancel button, so the lookup must not stray into the sibling branch.
        Assert.Null(form.FindChild("Root/model2/cancel"));

        UiButton ok = form.FindChild("Root/model1/ok")!.Get<UiButton>()!;
        int clicks = 0;
        ok.Clicked += () => clicks++;
        // The click lands on the label, which has no button of its own, and must reach the button
        // on its parent.
        _host.Headless.ClickElement(ok.Owner.FindChild("label")!);
        _host.RunFrame(0.016f);
        Assert.Equal(1, clicks);
        Assert.Equal("确定", ok.Owner.GetInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Each_instance_of_a_template_is_its_own_tree_and_components_are_created_once_it_is_whole()
    {
        WriteMessageForm();
        UiTemplate template = BuiltinResources.LoadTemplate("MsgFrom")!;
        // A null parent makes the instance a root object, so the form can be built without a
        // canvas.
        SceneObject first = template.Instantiate(null);
        SceneObject second = template.Instantiate(null);

        // Changing one instance must alter neither the template nor the other instance.
        first.FindChild("Root/Title")!.Get<UiText>()!.Text = "changed";

        Assert.Equal("温馨提示", second.FindChild("Root/Title")!.Get<UiText>()!.Text);
        Assert.True(second.FindChild("Root/Title")!.Get<UiText>()!.IsLive);
        // The button under the inactive model2 exists and can be fetched, but it is not live,
        // unlike the title in the active part of the tree.
        Assert.False(second.FindChild("Root/model2/ok")!.Get<UiButton>()!.IsLive);
    }

    /// <summary>
    /// Each row holds one mistake and the start of its report: the path of the object from the
    /// root, then the key or the component's index counted from 0. A nameless object shows as a
    /// question mark. Broken JSON has no object path, since nothing could be read.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"x","colour":"#fff"}""", "x: unknown key \"colour\"")]
    [InlineData("""{"name":"x","children":[{"name":"y","components":[{"type":"sprite"}]}]}""", "x/y: components[0]: unknown component type \"sprite\"")]
    [InlineData("""{"name":"x","children":[{"rect":{}}]}""", "x/?: every object needs a \"name\"")]
    [InlineData("""{"name":"x","rect":{"size":[1,2,3]}}""", "x: rect: size must be [x, y]")]
    [InlineData("""{"name":"x","rect":{"size":[1,2]},"position":[0,0]}""", "x: a UI element is placed by \"rect\"")]
    [InlineData("""{"name":"x","components":[{"type":"text","align":"middle"}]}""", "x: components[0]: align must be one of")]
    [InlineData("""{"name":"x","components":[{"type":"image","color":"red"}]}""", "x: components[0]: color must be #RRGGBB")]
    [InlineData("""{"name":"x",""", "is not valid JSON")]
    public void Template_mistakes_name_the_object_and_the_key(string json, string expected)
    {
        Write("Broken.ui.json", json);

        // Mistakes must surface when the template is loaded, before anything is instantiated.
        var error = Assert.Throws<InvalidDataException>(() => BuiltinResources.LoadTemplate("Broken"));

        Assert.Contains(expected, error.Message);
        Assert.StartsWith("UI template 'Broken'", error.Message);
    }

    [Fact]
    public void A_missing_texture_in_a_template_is_a_warning_and_shows_as_colour()
    {
        // Unlike a mistake in the JSON, a missing texture must not stop the form: the image is
        // built with a null texture, and one warning names the path.
        Write("Panel.ui.json", """{"name":"panel","components":[{"type":"image","texture":"ui/none","color":"#336699"}]}""");

        SceneObject panel = BuiltinResources.LoadTemplate("Panel")!.Instantiate(null);

        Assert.Null(panel.Get<UiImage>()!.Texture);
        Assert.Contains("ui/none", Assert.Single(_log.OfKind(LogKind.Warning)).Message);
    }

    [Fact]
    public void A_skeletal_animation_from_a_template_plays_and_clears_tracks()
    {
        Write("anim/f0.png", PngHeaders.Declaring(8, 8));
        Write("anim/f1.png", PngHeaders.Declaring(8, 8));
        // The template brings its own canvas, so it can be instantiated as a root and still be
        // drawn.
        Write("Marker.ui.json", """
            {"name":"canvas","components":[{"type":"canvas","referenceSize":[1334,750]}],
             "children":[{"name":"anim","rect":{"anchorLow":[0,0.5],"anchorHigh":[0,0.5],"size":[40,40]},
               "components":[{"type":"skeletal","animations":[{"name":"animation","frames":["anim/f0","anim/f1"],"fps":10}]}]}]}
            """);
        SceneObject canvas = BuiltinResources.LoadTemplate("Marker")!.Instantiate(null);
        SkeletalAnimation marker = canvas.FindChild("anim")!.Get<SkeletalAnimation>()!;

        marker.SetAnimation(0, "animation", loop: true);
        // Three frames make 0.15 seconds. At 10 frames per second that is one and a half animation
        // frames, so index 1 is showing, halfway through its time.
        _host.RunFrames(3, 0.05f);

        Assert.Equal("animation", marker.GetAnimation(0));
        Assert.True(marker.IsLooping(0));
        Assert.Equal(1, marker.GetFrameIndex(0));
        UiDrawItem drawn = Assert.Single(_host.LastOutput.UiItems.ToArray());
        Assert.Equal("anim/f1", drawn.Texture!.Name);

        // Clearing the track both forgets the animation and takes the element off the screen: the
        // next frame draws no UI item at all.
        marker.ClearTrack(0);
        _host.RunFrame(0.05f);
        Assert.Null(marker.GetAnimation(0));
        Assert.Empty(_host.LastOutput.UiItems.ToArray());
    }

    /// <summary>
    /// Writes the form used by the template tests and must run before they load MsgFrom. The tests
    /// rely on its layout: model1 is active with ok and cancel buttons, model2 is inactive with an
    /// ok button only, and the label lies within the ok button. Names, sizes, colours and texts are
    /// repeated in the assertions, so both have to change together.
    /// </summary>
    private void WriteMessageForm() => Write("MsgFrom.ui.json", """
        {
          "name": "MsgFrom",
          "rect": { "anchorLow": [0, 0], "anchorHigh": [1, 1], "size": [0, 0] },
          "children": [
            { "name": "Root",
              "rect": { "size": [600, 360] },
              "components": [ { "type": "image", "color": "#000000C0" } ],
              "children": [
                { "name": "Title", "rect": { "position": [0, 140], "size": [560, 50] },
                  "components": [ { "type": "text", "text": "温馨提示", "font": "Han", "size": 32, "align": "top" } ] },
                { "name": "Content", "rect": { "size": [560, 200] }, "components": [ { "type": "text", "text": "" } ] },
                { "name": "model1", "rect": { "position": [0, -140], "size": [560, 60] },
                  "children": [
                    { "name": "ok", "rect": { "position": [120, 0], "size": [200, 56] },
                      "components": [ { "type": "image" }, { "type": "button" } ],
                      "children": [ { "name": "label", "rect": { "size": [180, 50] }, "components": [ { "type": "text", "text": "确定", "color": "#202020" } ] } ] },
                    { "name": "cancel", "rect": { "position": [-120, 0], "size": [200, 56] },
                      "components": [ { "type": "image" }, { "type": "button" } ] } ] },
                { "name": "model2", "active": false, "rect": { "position": [0, -140], "size": [560, 60] },
                  "children": [
                    { "name": "ok", "rect": { "size": [200, 56] }, "components": [ { "type": "image" }, { "type": "button" } ] } ] }
              ] }
          ]
        }
        """);

    /// <summary>
    /// GetBytes adds no byte order mark, so a file has one only if the text itself begins with it.
    /// </summary>
    private void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing subfolders first, because WriteAllBytes does not. An existing file is
    /// overwritten.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(_host.Resources.Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

#pragma warning disable CS0649 // Filled by the JSON reader.
    /// <summary>
    /// The field names are the keys expected in the JSON, so renaming a field here means changing
    /// the files the tests write.
    /// </summary>
    private sealed class LogSetting
    {
        public string logFileName = "";
        public int reportLimit;
        public string reportUrl = "";
        public Rgba tint;
    }
#pragma warning restore CS0649
}
