/*
 * Runs the content builder, in process through ContentBuild.Run and as a separate process through
 * RunTool, then checks the written files, the manifests and the refusal messages. Tests use the
 * shared sample content, a changed copy of it, or a small content.json written for the case.
 * Output goes below one temporary folder per test instance, so the sample is only read and Dispose
 * clears the rest. Build and Source shorten the set-up, and Snapshot reduces a tree to hashes so
 * that two builds can be compared.
 */
using System.Security.Cryptography;
using System.Text.Json;
using AssetPackages;
using GameBase;
using Tolvane;
using Tolvane.ContentBuilder;
using Tolvane.HotUpdatePacking;

namespace ContentBuilder.Tests;

/// <summary>The builder over the sample content and over small sources made by the tests.</summary>
public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// The folder below the output folder that holds the version files and the package folders when
    /// the sample content is built.
    /// </summary>
    private const string Resources = "GameRes/1.0.0/Bundles/Android";

    private readonly string _root = Directory.CreateTempSubdirectory("content-build-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each build gets its own output folders, and Snapshot keys files by relative path, so the
    /// differing folder names do not count. A time stamp or random value in a built file would
    /// change its hash and fail the test.
    /// </summary>
    [Fact]
    public void The_same_source_gives_byte_identical_trees()
    {
        Build(Repository.SampleContent, "a", "a-builtin");
        Build(Repository.SampleContent, "b", "b-builtin");

        Assert.Equal(Snapshot("a"), Snapshot("b"));
        Assert.Equal(Snapshot("a-builtin"), Snapshot("b-builtin"));
    }

    [Fact]
    public void The_tree_holds_the_version_files_the_app_version_file_and_both_packages()
    {
        Build(Repository.SampleContent, "out", null);
        string resources = Path.Combine(_root, "out", Resources);

        // Compared as bytes because reading as text would drop a byte order mark; a mark or a
        // closing line break in the version file fails here.
        Assert.Equal("2026.1.1"u8.ToArray(), File.ReadAllBytes(Path.Combine(resources, "ResVersionName.version")));
        Assert.Equal("2026.1.1"u8.ToArray(), File.ReadAllBytes(Path.Combine(resources, "ResVersionName_Debug.version")));
        using JsonDocument app = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_root, "out", "GameRes/GameConfig/AndroidAppVersion.ver")));
        // The names are compared as a sequence, so their order in the file is checked along with
        // their presence.
        Assert.Equal(["KeloVer", "KeloTestVer", "VossaVer", "VossaTestVer"], app.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("修复了一些问题", app.RootElement.GetProperty("KeloVer").GetProperty("updateInfo").GetString());
        Assert.Equal(1, app.RootElement.GetProperty("KeloVer").GetProperty("minVer").GetInt32());

        foreach (string package in new[] { "GamePackage", "RawPackage" })
        {
            string folder = Path.Combine(resources, package);
            Assert.Equal("2026.1.1", File.ReadAllText(Path.Combine(folder, package + ".version")));
            // The version stands in the manifest's file name, so it must be known first; that is
            // why the .version file is checked before the manifest is read.
            PackageManifest manifest = ManifestFormat.Read(File.ReadAllBytes(Path.Combine(folder, package + "_2026.1.1.manifest")), package, "2026.1.1");
            foreach (ManifestFile file in manifest.Files)
            {
                byte[] bytes = File.ReadAllBytes(Path.Combine(folder, file.Name));
                // The manifest's size and hash must describe the file actually on disk. The hash
                // is in lower-case hex, so upper-case digits would not match.
                Assert.Equal((file.Size, file.Sha256), (bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes))));
            }
        }
    }

    [Fact]
    public void Assets_of_one_bundle_share_a_file_back_to_back_and_keep_their_tags_addresses_and_sprites()
    {
        BuiltPackage game = Build(Repository.SampleContent, "out", null).Packages.Single(p => p.Name == "GamePackage");
        PackageManifest manifest = game.Manifest;

        // FindAsset returns an index into Assets, and each asset holds a FileIndex into Files.
        // Assets of one bundle therefore have the same FileIndex and differ in offset.
        ManifestAsset description = manifest.Assets[manifest.FindAsset("Assets/Res/RKUI/Common/Common_zeph.bytes")];
        ManifestAsset item = manifest.Assets[manifest.FindAsset("Assets/Res/RKUI/Common/Common_atlas0.png")];
        Assert.Equal(description.FileIndex, item.FileIndex);
        // The image comes first, at offset 0, and the description starts on the byte where the
        // image ends. With an image of 500 bytes the description's offset would be 500, with no
        // padding between them.
        Assert.Equal((0L, item.Length), (item.Offset, item.Length));
        Assert.Equal(item.Length, description.Offset);
        byte[] file = File.ReadAllBytes(Path.Combine(game.Folder, manifest.Files[item.FileIndex].Name));
        // The first part of the bundle must equal the source image byte for byte, so the image is
        // stored as it is and not encoded again.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repository.SampleContent, "ui/Common/atlas0.png")), file[..(int)item.Length]);
        Assert.Equal(["ui"], description.Tags);
        // This lookup uses the short address "cards" where the ones above use full asset paths;
        // FindAsset takes both.
        ManifestAsset cards = manifest.Assets[manifest.FindAsset("cards")];
        Assert.Equal(["atlas"], cards.Tags);
        // The numbers are x, y, width and height. Two 32x32 sprites lie side by side, red from x =
        // 0 and blue from x = 32, which fills an image of 64x32.
        Assert.Equal([new ManifestSubAsset("red", "sprite", 0, 0, 32, 32), new ManifestSubAsset("blue", "sprite", 32, 0, 32, 32)], cards.SubAssets);
    }

    [Fact]
    public void The_builtin_copy_holds_the_manifests_and_only_the_files_marked_builtin()
    {
        ContentBuildResult result = Build(Repository.SampleContent, "out", "builtin");

        foreach (BuiltPackage package in result.Packages)
        {
            string folder = Path.Combine(_root, "builtin", package.Name);
            // Directory.GetFiles promises no order, so both lists are sorted the same way before
            // they are compared.
            string[] files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray()!;
            // The whole folder listing is compared, so a file not marked builtin that slips into
            // the copy fails the test just as a missing one does.
            string[] expected = package.BuiltinFiles.Append(package.Name + ".version").Append(package.Name + "_2026.1.1.manifest").Order().ToArray();
            Assert.Equal(expected, files);
            // Rests on the sample content marking one file as builtin in each package; marking
            // another there means changing this line.
            Assert.Single(package.BuiltinFiles);
        }
    }

    /// <summary>
    /// The "transform" value in the asset's JSON is matched with the Name of a transform passed in
    /// the request. The published bytes must be what Apply returned, and the context it received
    /// must carry the package, path, address, tags and version from content.json.
    /// </summary>
    [Fact]
    public void A_raw_file_can_take_its_bytes_from_a_registered_transform()
    {
        string source = Source("""{ "path": "Assets/Hot/GameData.dll.bytes", "source": "GameData.dll", "type": "raw", "address": "GameData.dll", "tags": ["hotdll"], "transform": "reverse" }""",
            ("GameData.dll", [1, 2, 3, 4]));
        var transform = new Reverse();

        ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(_root, "out"), Transforms = [transform] });

        BuiltPackage raw = result.Packages.Single();
        ManifestFile file = Assert.Single(raw.Manifest.Files);
        // The source bytes 1, 2, 3, 4 come out as 4, 3, 2, 1, which shows that the transform's
        // result was written and not the source.
        Assert.Equal([4, 3, 2, 1], File.ReadAllBytes(Path.Combine(raw.Folder, file.Name)));
        // The version "v1" is the resourceVersion that Source writes. The comparer is passed so
        // that the tags are compared item by item.
        Assert.Equal(new RawFileContext("RawPackage", "Assets/Hot/GameData.dll.bytes", "GameData.dll", ["hotdll"], "v1"), transform.Seen!, new ContextComparer());
    }

    [Fact]
    public void The_sample_modules_are_published_encrypted_beside_signatures_that_the_written_public_key_checks()
    {
        // The key file does not exist yet and the build has to make it, as asserted below. It lies
        // outside the output folder, so the search for private keys there does not meet it.
        string key = Path.Combine(_root, "keys", "signing.pem");
        Directory.CreateDirectory(Path.GetDirectoryName(key)!);
        ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest { SourceFolder = Repository.SampleContent, OutputFolder = Path.Combine(_root, "out"), SigningKeyFile = key });

        // The written file ends in a line break that the returned key lacks, so the break is
        // trimmed before the two are used as one value.
        string publicKey = File.ReadAllText(Path.Combine(_root, "out", HotUpdateTransforms.PublicKeyFileName)).TrimEnd('\n');
        Assert.Equal(result.HotUpdatePublicKey, publicKey);
        Assert.True(File.Exists(key));
        // Every output file is read as text, binary ones too. Bytes that do not decode become
        // replacement characters, while the plain ASCII words of a PEM header would still be
        // found.
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.Combine(_root, "out"), "*", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains("PRIVATE KEY"));

        BuiltPackage raw = result.Packages.Single(p => p.Name == "RawPackage");
        // The decryption below gives back the module only if the build encrypted with the keys
        // from this same default setting.
        PayloadKeys keys = PayloadKeys.FromDeploySetting(TransformRegistry.DefaultDeploySettingFile);
        foreach ((string module, string tag) in new[] { ("GameData", "hotdll"), ("OrvelGame", "hotdll"), ("AotMetadata", "aotdll") })
        {
            ManifestAsset payload = raw.Manifest.Assets[raw.Manifest.FindAsset(module + ".dll")];
            ManifestAsset signature = raw.Manifest.Assets[raw.Manifest.FindAsset(module + ".dll.sig")];
            // The tag belongs to the payload alone and its signature has none, so a selection by
            // tag does not bring the signature with it.
            Assert.Equal([tag], payload.Tags);
            Assert.Empty(signature.Tags);
            // Checked both ways: the path contains "aot" for the module tagged aotdll and must not
            // contain it for the modules tagged hotdll.
            Assert.Equal(tag == "aotdll", payload.AssetPath.Contains("aot", StringComparison.OrdinalIgnoreCase));

            byte[] encrypted = File.ReadAllBytes(Path.Combine(raw.Folder, raw.Manifest.Files[payload.FileIndex].Name));
            byte[] signed = File.ReadAllBytes(Path.Combine(raw.Folder, raw.Manifest.Files[signature.FileIndex].Name));
            // The signature is checked over the encrypted bytes together with the file name and
            // the version, so it can be verified before anything is decrypted. Passing the plain
            // module here would not match.
            Assert.Equal(HotFixSignatureResult.Valid, HotFixSignature.Check(module + ".dll", "2026.1.1", encrypted, signed, publicKey));
            byte[] image = File.ReadAllBytes(Path.Combine(TransformRegistry.DefaultModulesFolder, module + ".dll"));
            byte[] plain = Utility.Encryption.DecryptByte(encrypted, keys.Key.ToArray(), keys.IV.ToArray());
            // The decrypted array can be longer than the module. Its start must equal the built
            // module, and the bytes after it must all be zero.
            Assert.Equal(image, plain[..image.Length]);
            Assert.All(plain[image.Length..], b => Assert.Equal(0, b));
        }
    }

    /// <summary>
    /// Each row is JSON placed inside the "assets" array, so one row can hold two assets to provoke
    /// a clash, followed by a part of the expected message. The template row fails on its content,
    /// because the test fills the file "a" with text that is not JSON.
    /// </summary>
    public static TheoryData<string, string> BrokenAssets => new()
    {
        { """{ "path": "a", "type": "raw", "transform": "pack" }""", "no transform named 'pack' (registered: hot-update-payload, hot-update-signature)" },
        { """{ "path": "a", "source": "hotmodules/Missing.dll", "type": "raw", "transform": "hot-update-payload" }""", "the built module 'hotmodules/Missing.dll' is not in the modules folder" },
        { """{ "path": "a", "type": "text", "transform": "pack" }""", "only raw files have a \"transform\"" },
        { """{ "path": "a", "type": "raw", "bundle": "b" }""", "a raw file is a file of its own" },
        { """{ "path": "a", "type": "sound" }""", "\"type\" 'sound' is none of" },
        { """{ "path": "a", "source": "../outside", "type": "raw" }""", "not a plain relative path inside the source folder" },
        { """{ "path": "a", "source": "missing", "type": "raw" }""", "the source file 'missing' does not exist" },
        { """{ "path": "a", "type": "raw", "colour": "red" }""", "colour" },
        { """{ "path": "a", "type": "template" }""", "is not valid JSON" },
        { """{ "path": "a", "type": "raw" }, { "path": "a", "type": "raw" }""", "the path 'a' appears twice" },
        { """{ "path": "a", "type": "raw", "address": "x" }, { "path": "b", "type": "raw", "address": "x" }""", "the address 'x' is taken" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_description_is_refused_with_the_reason_and_nothing_is_written(string assets, string reason)
    {
        // Both "a" and "b" exist, so the rows that use them fail for the reason they name and not
        // for want of a source file.
        string source = Source(assets, ("a", "not json"u8.ToArray()), ("b", [1]));

        var failure = Assert.Throws<InvalidDataException>(() => ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(_root, "out") }));

        Assert.Contains(reason, failure.Message);
        // The output folder itself must be absent, not merely empty, so the builder has to finish
        // these checks before it creates anything.
        Assert.False(Directory.Exists(Path.Combine(_root, "out")));
    }

    [Fact]
    public void A_ui_package_source_becomes_its_description_and_item_files_in_a_bundle_of_its_own()
    {
        BuiltPackage game = Build(Repository.SampleContent, "out", null).Packages.Single(p => p.Name == "GamePackage");
        PackageManifest manifest = game.Manifest;

        ManifestAsset description = manifest.Assets[manifest.FindAsset("Assets/Res/RKUI/Lobby/Lobby_zeph.bytes")];
        ManifestAsset background = manifest.Assets[manifest.FindAsset("Assets/Res/RKUI/Lobby/Lobby_bg.png")];
        Assert.Equal(("text", "texture"), (description.TypeName, background.TypeName));
        Assert.Equal(description.FileIndex, background.FileIndex);
        // The Common package must lie in another file than Lobby, which shows that each of these
        // UI packages has a bundle of its own.
        Assert.NotEqual(manifest.Assets[manifest.FindAsset("Assets/Res/RKUI/Common/Common_zeph.bytes")].FileIndex, description.FileIndex);
        byte[] file = File.ReadAllBytes(Path.Combine(game.Folder, manifest.Files[description.FileIndex].Name));
        // The bundle also holds the image, so the description is cut out by its offset and length
        // before it is parsed.
        byte[] bytes = file[(int)description.Offset..(int)(description.Offset + description.Length)];
        // The description is read back with the UI runtime's own reader. The callback does
        // nothing, since only the name and the dependencies are looked at here.
        UIPackage.Package read = new UIPackage.PackageRuntime().AddPackage(bytes, "", (_, _, _, _) => { });
        Assert.Equal(("Lobby", "Common"), (read.Name, Assert.Single(read.Dependencies)["name"]));
    }

    /// <summary>
    /// The rows refer to files the test writes: P.json is a valid package, and Bad.json has the
    /// unknown key "colour" inside the package source. The row with "colour" beside "source" tests
    /// the same mistake in content.json instead.
    /// </summary>
    public static TheoryData<string, string> BrokenUiPackages => new()
    {
        { """{ "source": "ui/missing.json" }""", "the source file 'ui/missing.json' does not exist" },
        { """{ "source": "../ui/P.json" }""", "not a plain relative path inside the source folder" },
        { """{ "source": "ui/P.json", "colour": "red" }""", "colour" },
        { """{ "source": "ui/Bad.json" }""", "UI package 'ui/Bad.json': UI package source" },
        { """{ "source": "ui/P.json" }, { "source": "ui/P.json" }""", "the UI package 'P' is built twice" },
        { """{ "source": "ui/P.json", "tags": [""] }""", "a tag is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenUiPackages))]
    public void A_broken_ui_package_is_refused_with_the_reason_and_nothing_is_written(string uiPackages, string reason)
    {
        string source = Path.Combine(_root, "source");
        Directory.CreateDirectory(Path.Combine(source, "ui"));
        File.WriteAllText(Path.Combine(source, "ui", "P.json"), """{ "name": "P" }""");
        File.WriteAllText(Path.Combine(source, "ui", "Bad.json"), """{ "name": "Bad", "colour": 1 }""");
        // With two dollar signs a single brace is plain JSON, and only the doubled braces insert
        // the row's text.
        File.WriteAllText(Path.Combine(source, "content.json"), $$"""
            {
              "assetVersion": "1.0.0", "resourceVersion": "v1",
              "appVersion": { "KeloVer": {}, "KeloTestVer": {}, "VossaVer": {}, "VossaTestVer": {} },
              "packages": [ { "name": "GamePackage", "uiPackages": [ {{uiPackages}} ] } ]
            }
            """);

        var failure = Assert.Throws<InvalidDataException>(() => ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(_root, "out") }));

        Assert.Contains(reason, failure.Message);
        Assert.False(Directory.Exists(Path.Combine(_root, "out")));
    }

    [Fact]
    public void A_sprite_outside_its_image_is_refused()
    {
        string source = Path.Combine(_root, "atlas");
        // The sample is shared by the other tests, so the change is made in a copy.
        CopyTree(Repository.SampleContent, source);
        // Moves the blue sprite from x = 32 to x = 40, so it ends at 40 + 32 = 72 in an image 64
        // wide. If the sample no longer held this exact text, nothing would be replaced and no
        // exception would come.
        string description = File.ReadAllText(Path.Combine(source, "content.json")).Replace("[32, 0, 32, 32]", "[40, 0, 32, 32]");
        File.WriteAllText(Path.Combine(source, "content.json"), description);

        var failure = Assert.Throws<InvalidDataException>(() => ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(_root, "out") }));
        Assert.Contains("sprite 'blue' reaches outside the 64x32 image", failure.Message);
    }

    [Fact]
    public void The_command_line_builds_the_tree_and_refuses_missing_options()
    {
        // The tool's assembly is expected beside the test assembly, in the test's output folder.
        string tool = Path.Combine(AppContext.BaseDirectory, "Tolvane.ContentBuilder.dll");
        (int code, string output) = RunTool(tool, "--source", Repository.SampleContent, "--out", Path.Combine(_root, "cli"), "--builtin", Path.Combine(_root, "cli-builtin"), "--signing-key", Path.Combine(_root, "cli-key.pem"));
        Assert.True(code == 0, output);
        // These counts describe the sample content, so adding or removing an asset there means
        // changing this line.
        Assert.Contains("GamePackage 2026.1.1: 7 assets in 5 files, 1 shipped", output);
        Assert.True(File.Exists(Path.Combine(_root, "cli", Resources, "ResVersionName.version")));
        Assert.True(File.Exists(Path.Combine(_root, "cli-key.pem")));
        // The space after the key makes sure the whole key is printed, since a longer value that
        // merely starts with it would not match.
        Assert.Contains("TOLVANE_HOTUPDATE_KEY=" + File.ReadAllText(Path.Combine(_root, "cli", HotUpdateTransforms.PublicKeyFileName)).TrimEnd('\n') + " ", output);

        (int missing, string usage) = RunTool(tool, "--source", Repository.SampleContent);
        // Exit code 2 stands for wrong arguments; the refusal table below uses 1 for a build that
        // fails after the arguments were accepted.
        Assert.Equal(2, missing);
        Assert.Contains("content builder: missing --out\nusage: ContentBuilder", usage);
        Assert.Contains("usage: ContentBuilder --source DIR --out DIR [--builtin DIR]", usage);
    }

    /// <summary>
    /// The order of the two runs matters: the first finds no key file and makes one, and the second
    /// must use it silently.
    /// </summary>
    [Fact]
    public void The_command_line_gives_notice_of_a_new_signing_key_only_when_it_makes_one()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Tolvane.ContentBuilder.dll");
        string key = Path.Combine(_root, "signing.pem");

        (int first, string made) = RunTool(tool, "--source", Repository.SampleContent, "--out", Path.Combine(_root, "one"), "--signing-key", key);
        (int second, string kept) = RunTool(tool, "--source", Repository.SampleContent, "--out", Path.Combine(_root, "two"), "--signing-key", key);

        Assert.True(first == 0, made);
        Assert.True(second == 0, kept);
        Assert.Contains("notice: made a new hot-update signing key at " + key, made);
        Assert.DoesNotContain("notice", kept);
        // The trees contain the signature files, so signing the same bytes with the same key has
        // to give the same signature. A signature scheme that draws a fresh random number each
        // time would fail here.
        Assert.Equal(Snapshot("one"), Snapshot("two"));
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the message. SAMPLE and OUT stand
    /// for a whole argument, while TMP is replaced wherever it occurs, in the message too. A key
    /// path pointing at a folder gives 2, but an existing file that holds no key gives 1, as that
    /// shows only when it is read.
    /// </summary>
    public static TheoryData<string[], int, string> CommandLineRefusals => new()
    {
        { [], 2, "missing --source and --out" },
        { ["--out", "OUT"], 2, "missing --source" },
        { ["--source", "SAMPLE", "--out"], 2, "--out needs a value" },
        { ["--source", "TMP/nowhere", "--out", "OUT"], 2, "--source: there is no folder 'TMP/nowhere'" },
        { ["--source", "TMP/a-file", "--out", "OUT"], 2, "--source: 'TMP/a-file' is a file, not a folder" },
        { ["--source", "SAMPLE", "--out", "TMP/a-file"], 2, "--out: 'TMP/a-file' is a file, not a folder" },
        { ["--source", "SAMPLE", "--out", "OUT", "--builtin", "TMP/a-file"], 2, "--builtin: 'TMP/a-file' is a file, not a folder" },
        { ["--source", "SAMPLE", "--out", "OUT", "--modules", "TMP/nowhere"], 2, "--modules: there is no folder 'TMP/nowhere'" },
        { ["--source", "SAMPLE", "--out", "OUT", "--signing-key", "TMP/no/such/folder/key.pem"], 2, "--signing-key: there is no folder 'TMP/no/such/folder'" },
        { ["--source", "SAMPLE", "--out", "OUT", "--signing-key", "TMP/empty"], 2, "--signing-key: 'TMP/empty' is a folder, not a file" },
        { ["--source", "SAMPLE", "--out", "OUT", "--signing-key", "TMP/a-file"], 1, "TMP/a-file holds no hot-update signing key (a P-256 private key in PKCS#8 PEM)\n" },
        { ["--source", "TMP/empty", "--out", "OUT"], 1, "content build failed: the source folder TMP/empty has no content.json" },
        { ["--source", "TMP/unknown-key", "--out", "OUT"], 1, "content.json: unknown key at $.colour" },
        { ["--source", "TMP/wrong-kind", "--out", "OUT"], 1, "content.json: a value of the wrong kind at $.packages" },
        { ["--source", "TMP/not-json", "--out", "OUT"], 1, "content.json: not readable as JSON" },
    };

    [Theory]
    [MemberData(nameof(CommandLineRefusals))]
    public void The_command_line_names_what_is_wrong_in_plain_words_and_writes_nothing(string[] arguments, int expected, string reason)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Tolvane.ContentBuilder.dll");
        // The files and folders the rows refer to are made for each row, needed or not; names such
        // as "nowhere" and "no" must stay unmade.
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        Directory.CreateDirectory(Path.Combine(_root, "empty"));
        foreach ((string name, string json) in new[]
                 {
                     ("unknown-key", """{ "assetVersion": "1.0.0", "colour": "red" }"""),
                     ("wrong-kind", """{ "assetVersion": "1.0.0", "packages": "GamePackage" }"""),
                     ("not-json", "{ \"assetVersion\": "),
                 })
        {
            Directory.CreateDirectory(Path.Combine(_root, name));
            File.WriteAllText(Path.Combine(_root, name, "content.json"), json);
        }

        string output = Path.Combine(_root, "out");
        string[] resolved = arguments
            .Select(a => a == "SAMPLE" ? Repository.SampleContent : a == "OUT" ? output : a.Replace("TMP", _root, StringComparison.Ordinal))
            .ToArray();

        (int code, string text) = RunTool(tool, resolved);

        Assert.Equal(expected, code);
        Assert.Contains(reason.Replace("TMP", _root, StringComparison.Ordinal), text);
        // These fragments are typical of .NET's own exception messages, so finding one means that
        // a raw exception text reached the user.
        Assert.DoesNotContain(".NET", text);
        Assert.DoesNotContain("Could not", text);
        Assert.DoesNotContain("(Parameter", text);
        Assert.False(Directory.Exists(output), "something was written");
        // The key path TMP/no/such/folder/key.pem must be refused without creating its missing
        // parents; the topmost one is enough to look for.
        Assert.False(Directory.Exists(Path.Combine(_root, "no")), "a folder was made for the key");
    }

    /// <summary>
    /// Output and builtin are names below the test's folder, not full paths. A null builtin leaves
    /// BuiltinFolder null in the request.
    /// </summary>
    private ContentBuildResult Build(string source, string output, string? builtin) => ContentBuild.Run(new ContentBuildRequest
    {
        SourceFolder = source,
        OutputFolder = Path.Combine(_root, output),
        BuiltinFolder = builtin is null ? null : Path.Combine(_root, builtin),
    });

    /// <summary>
    /// Maps each file's relative path to the hash of its bytes. A missing, extra, renamed or
    /// changed file makes two snapshots differ, but an empty folder leaves no trace.
    /// </summary>
    private SortedDictionary<string, string> Snapshot(string folder)
    {
        string root = Path.Combine(_root, folder);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(root, path)] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));
        }

        return files;
    }

    /// <summary>
    /// Writes the files and a content.json with a single RawPackage, and returns the folder. File
    /// names must be plain, as no subfolders are made, and a second call in one test would write
    /// into the same folder.
    /// </summary>
    private string Source(string assets, params (string Name, byte[] Bytes)[] files)
    {
        string source = Path.Combine(_root, "source");
        Directory.CreateDirectory(source);
        foreach ((string name, byte[] bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(source, name), bytes);
        }

        File.WriteAllText(Path.Combine(source, "content.json"), $$"""
            {
              "assetVersion": "1.0.0", "resourceVersion": "v1",
              "appVersion": { "KeloVer": {}, "KeloTestVer": {}, "VossaVer": {}, "VossaTestVer": {} },
              "packages": [ { "name": "RawPackage", "assets": [ {{assets}} ] } ]
            }
            """);
        return source;
    }

    /// <summary>
    /// Copies files and makes their folders on the way, so empty folders are left out. File.Copy
    /// throws when the target exists, so the destination should be new.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
    }

    private static (int Code, string Output) RunTool(string tool, params string[] arguments)
    {
        (int code, string output, string error) = ToolProcess.Run(tool, "the content builder", arguments);
        // Standard output comes first and standard error after it, so a test can look for a
        // message without knowing its stream, but cannot tell how the two were interleaved.
        return (code, output + error);
    }

    private sealed class Reverse : IRawFileTransform
    {
        /// <summary>
        /// Null until the build calls Apply, then the context of the latest call.
        /// </summary>
        public RawFileContext? Seen { get; private set; }

        public string Name => "reverse";

        public byte[] Apply(RawFileContext file, byte[] source)
        {
            Seen = file;
            return source.Reverse().ToArray();
        }
    }

    private sealed class ContextComparer : IEqualityComparer<RawFileContext>
    {
        /// <summary>
        /// Tags are compared by content and order. Null equals nothing here, not even another null.
        /// </summary>
        public bool Equals(RawFileContext? x, RawFileContext? y) =>
            x is not null && y is not null && (x.PackageName, x.AssetPath, x.Address, x.Version) == (y.PackageName, y.AssetPath, y.Address, y.Version) && x.Tags.SequenceEqual(y.Tags);

        /// <summary>
        /// Equal contexts have equal asset paths, so hashing the path alone agrees with Equals.
        /// </summary>
        public int GetHashCode(RawFileContext obj) => obj.AssetPath.GetHashCode();
    }
}
