/*
 * Exercises the package compiler in process, from JSON text through UiTest's Compile and from a
 * file through CompileFile. Successful results are checked as paths and bytes, or added to the
 * runtime to see what the description yields when read back. Refused sources must throw
 * InvalidDataException with a message that locates the mistake. Item files are read during
 * compilation, so a test that needs extra ones writes them to the temporary folder first.
 */
using Engine;
using Tolvane.UIPackageCompiler;

namespace UIPackage.Tests.Compiler;

/// <summary>
/// The base constructor compiles both fixture packages before each test case, so a compiler change
/// that breaks a fixture fails all the tests here, not just the one about that feature.
/// </summary>
public sealed class PackageCompilerTests : UiTest
{
    [Fact]
    public void A_package_compiles_to_its_description_and_item_files_at_the_paths_the_app_loads()
    {
        Assert.Equal("Assets/Res/RKUI/Lobby/Lobby_zeph.bytes", Lobby.Description.AssetPath);
        Assert.Equal(
            ["Assets/Res/RKUI/Lobby/Lobby_atlas0.png", "Assets/Res/RKUI/Lobby/Lobby_bg.png"],
            Lobby.Items.Select(f => f.AssetPath));
        // Item files are carried over byte for byte; the compiler does not re-encode images.
        Assert.Equal(File.ReadAllBytes(Path.Combine(SourceFolder, "atlas0.png")), Lobby.Items[0].Bytes);
        Assert.True(Lobby.Description.Bytes.AsSpan(0, 4).SequenceEqual(DescriptionFormat.Mark));
        Assert.Equal("Assets/Res/RKUI/Common/Common_star.png", Assert.Single(Common.Items).AssetPath);
    }

    /// <summary>
    /// CompileFile gets no folder, so it must look for the item files next to the source, where the
    /// fixtures already lie.
    /// </summary>
    [Fact]
    public void A_source_file_compiles_with_its_files_beside_it_and_writes_every_file_under_a_root()
    {
        string source = Path.Combine(SourceFolder, "Lobby.json");
        File.WriteAllText(source, Fixtures.Lobby);
        string root = Path.Combine(SourceFolder, "out");

        CompiledPackage package = PackageCompiler.CompileFile(source);
        IReadOnlyList<string> written = package.WriteTo(root);

        // This source is known by its path and the other as "test source", so equality also shows
        // that the source's name does not enter the description.
        Assert.Equal(Lobby.Description.Bytes, package.Description.Bytes);
        Assert.Equal(3, written.Count);
        Assert.Equal(package.Description.Bytes, File.ReadAllBytes(Path.Combine(root, "Assets/Res/RKUI/Lobby/Lobby_zeph.bytes")));
        Assert.Equal(package.Items[1].Bytes, File.ReadAllBytes(Path.Combine(root, "Assets/Res/RKUI/Lobby/Lobby_bg.png")));
    }

    [Fact]
    public void Compiled_sizes_regions_and_defaults_read_back_as_written()
    {
        // The recording loader supplies no image here, so the sizes below can come only from the
        // description bytes.
        Package lobby = Add(Lobby);

        Assert.Equal(new System.Numerics.Vector2(64, 32), lobby.FindItem("atlas0")!.Size);
        Assert.Equal(new System.Numerics.Vector2(32, 16), lobby.FindItem("ok")!.Size);
        Assert.Equal(new System.Numerics.Vector2(400, 300), lobby.FindItem("bg")!.Size);
        Assert.Equal(Rgba.Parse("#C03030"), lobby.FindItem("cancel")!.Placeholder);
        Assert.Equal(new System.Numerics.Vector2(400, 300), lobby.FindItem("Dialog")!.Size);

        // An element that shows an image of its own package and gives no size takes the image's size.
        Add(Common);
        // The dialog is made only after Common is added, whereas the lookups above needed the
        // lobby alone.
        SceneObject bg = lobby.MakeObject("Dialog", Canvas.Owner).FindChild("bg")!;
        Assert.Equal(new System.Numerics.Vector2(400, 300), bg.Layout!.Size);
        UiText label = bg.Parent!.FindChild("ok/label")!.Get<UiText>()!;
        Assert.Equal((24f, Rgba.White, TextAlign.Center), (label.FontSize, label.Color, label.Align));
    }

    [Fact]
    public void The_same_source_compiles_to_the_same_bytes()
    {
        // The base constructor compiled this same text once already, so this compares two separate
        // compilations.
        Assert.Equal(Lobby.Description.Bytes, Compile(Fixtures.Lobby).Description.Bytes);
    }

    /// <summary>
    /// Single quotes become double ones before compiling. Some cases depend on atlas0.png being 64
    /// x 32: the region [60,0,8,8] ends at 60 + 8 = 68, beyond the width of 64. Atlases and images
    /// share one set of names, so an image called 'a' clashes with an atlas called 'a'.
    /// </summary>
    [Theory]
    [InlineData("{'name':'P','colour':1}", "package has the unknown key 'colour'")]
    [InlineData("{'dependencies':[]}", "package needs the key 'name'")]
    [InlineData("{'name':'a/b'}", "'name' holds 'a/b', which is not a valid name")]
    [InlineData("{'name':7}", "'name' must be a text, not a number")]
    [InlineData("{'name':'P','dependencies':['P']}", "dependency 'P' twice or as itself")]
    [InlineData("{'name':'P','images':[{'name':'i'}]}", "package.images[0] needs exactly one of 'file'")]
    [InlineData("{'name':'P','images':[{'name':'i','file':'gone.png'}]}", "names the file 'gone.png', which cannot be read")]
    [InlineData("{'name':'P','images':[{'name':'i','file':'atlas0.png','placeholder':'blue'}]}", "'placeholder' must be a colour")]
    [InlineData("{'name':'P','atlases':[{'name':'a','file':'photo.jpg'}]}", "needs the key 'size' ([width, height] in pixels): only a PNG")]
    [InlineData("{'name':'P','atlases':[{'name':'a','file':'atlas0.png','size':[64,64]}]}", "gives the size 64 x 64, but its PNG file is 64 x 32")]
    [InlineData("{'name':'P','atlases':[{'name':'a','file':'atlas0.png'}],'images':[{'name':'i','atlas':'a','region':[60,0,8,8]}]}", "outside the atlas (64 x 32)")]
    [InlineData("{'name':'P','atlases':[{'name':'a','file':'atlas0.png'}],'images':[{'name':'i','atlas':'a','region':[0.5,0,8,8]}]}", "whole numbers from 0 up, not 0.5")]
    [InlineData("{'name':'P','atlases':[{'name':'a','file':'atlas0.png'}],'images':[{'name':'a','file':'bg.png'}]}", "the name of another item (atlas)")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'label','name':'x'}]}]}", "package.components[0].children[0] needs a 'type' of group, image, button or text, not 'label'")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'image','name':'x','image':'nope','size':[1,1]}]}]}", "shows 'nope', which is not an image of this package")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'image','name':'x','image':'Common:star','size':[1,1]}]}]}", "package 'Common', which is not listed under 'dependencies'")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'text','name':'t'}]}]}", "children[0] needs the key 'size'")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'text','name':'t','size':[1,1],'align':'middle'}]}]}", "has the alignment 'middle'")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'text','name':'t','size':[1,1],'image':'x'}]}]}", "has the unknown key 'image'")]
    [InlineData("{'name':'P','components':[{'name':'C','size':[1,1],'children':[{'type':'group','name':'g','size':[1]}]}]}", "'size' must be an array of 2 numbers")]
    [InlineData("{'name':'P',", "is not valid JSON")]
    public void A_mistake_in_a_source_is_refused_naming_where_it_is(string json, string expected)
    {
        // The file must exist so that the photo.jpg case fails for its missing size and not as an
        // unreadable file.
        File.WriteAllBytes(Path.Combine(SourceFolder, "photo.jpg"), [0xFF, 0xD8, 0xFF, 0xE0]);

        var refused = Assert.Throws<InvalidDataException>(() => Compile(json.Replace('\'', '"')));

        // The name handed to the compiler opens each message; the expected part is only searched
        // for, since the position in the source may stand before it.
        Assert.StartsWith("UI package source 'test source'", refused.Message);
        Assert.Contains(expected, refused.Message);
    }

    /// <summary>
    /// The rule is about how the path is written as well as where it leads: "./bg.png" stays inside
    /// the folder and is refused all the same. "art/../../atlas0.png" starts in a real subfolder,
    /// then climbs out of inner.
    /// </summary>
    [Theory]
    [InlineData("../atlas0.png")]
    [InlineData("..\\atlas0.png")]
    [InlineData("art/../../atlas0.png")]
    [InlineData("{source}/atlas0.png")]
    [InlineData("./bg.png")]
    public void An_item_file_outside_the_source_folder_is_refused_though_it_exists(string file)
    {
        // The sources lie one folder below the fixture files, so each of these paths would reach a real file.
        string inner = Directory.CreateDirectory(Path.Combine(SourceFolder, "inner", "art")).Parent!.FullName;
        // With this copy in place, "./bg.png" names an existing file, so its refusal cannot be due
        // to a missing one.
        File.WriteAllBytes(Path.Combine(inner, "bg.png"), File.ReadAllBytes(Path.Combine(SourceFolder, "bg.png")));
        file = file.Replace("{source}", SourceFolder, StringComparison.Ordinal);
        // Serialising escapes the backslash in "..\atlas0.png"; pasted into JSON text as it is, it
        // would be an invalid escape and fail for the wrong reason.
        byte[] json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new { name = "P", images = new[] { new { name = "i", file } } });

        // Called directly because the Compile helper would pass SourceFolder, which would put
        // atlas0.png inside the permitted folder.
        var refused = Assert.Throws<InvalidDataException>(() => PackageCompiler.Compile(json, inner, "test source"));

        Assert.Contains($"package.images[0] names the file '{file}', which is not a plain relative path inside the source's folder", refused.Message);
    }

    /// <summary>
    /// Counterpart of the refusals above: a relative path that only goes down is accepted.
    /// </summary>
    [Fact]
    public void An_item_file_in_a_folder_below_the_source_is_read()
    {
        string art = Directory.CreateDirectory(Path.Combine(SourceFolder, "art")).FullName;
        File.Copy(Path.Combine(SourceFolder, "bg.png"), Path.Combine(art, "bg.png"));

        CompiledPackage package = Compile("""{ "name": "P", "images": [ { "name": "bg", "file": "art/bg.png" } ] }""");

        Assert.Equal(File.ReadAllBytes(Path.Combine(art, "bg.png")), Assert.Single(package.Items).Bytes);
    }

    [Fact]
    public void A_jpeg_atlas_with_its_size_given_compiles_and_keeps_its_extension()
    {
        // These four bytes hold no image dimensions, so the size can come only from the source
        // text.
        File.WriteAllBytes(Path.Combine(SourceFolder, "photo.jpg"), [0xFF, 0xD8, 0xFF, 0xE0]);

        CompiledPackage package = Compile("""{ "name": "P", "atlases": [ { "name": "a", "file": "photo.jpg", "size": [10, 20] } ] }""");

        // The name is built from package, item and the file's extension; "photo" does not appear
        // in it.
        Assert.Equal("Assets/Res/RKUI/P/P_a.jpg", Assert.Single(package.Items).AssetPath);
        // The given 10 x 20 is taken as it stands, unlike a PNG's size, which is compared with the
        // file.
        Assert.Equal(new System.Numerics.Vector2(10, 20), Runtime.AddPackage(package.Description.Bytes, "", Loader.Load).FindItem("a")!.Size);
    }
}
