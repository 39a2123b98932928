/*
 * Checks loading from two packages, one of typed assets and one of raw files, set up anew for each
 * test case. The constructor adds the assets to a source, builds version v1, brings both packages
 * to it and downloads them, so a test starts with its files in the cache. Tests then start loads
 * on _game or _raw and mostly let the harness run frames until the load ends. What a handle holds
 * stays loaded until the handle is released, so tests release their handles before they check that
 * the counts fall to zero.
 */
using AssetPackages;
using Engine;
using Tolvane.ContentBuilder;
using static Ploxasset.Tests.PackageHarness;

namespace Ploxasset.Tests.Loading;

/// <summary>Loads from a downloaded package: by address and path, typed, parts, whole files, scenes, raw bytes, tags; handles and unloading.</summary>
public sealed class LoadTests : IDisposable
{
    private const string Logo = "Assets/Res/Textures/logo.png";
    private const string Atlas = "Assets/Res/Atlas/cards.png";
    private const string Notes = "Assets/Res/Text/notes.txt";
    private const string Hall = "Assets/Res/Scenes/Hall.ui.json";
    private const string Config = "Assets/Raw/config.json";

    // The app's own code comes along with the content builder and has a namespace of this name, which would
    // otherwise win over the harness's constant.
    private const string Game = PackageHarness.Game;

    /// <summary>
    /// Field initializers run before the constructor body, and xUnit makes a new instance for each
    /// test case, so a test that clears the cache or restarts the harness does not disturb the
    /// others.
    /// </summary>
    private readonly PackageHarness _world = PackageHarness.Start();
    private readonly AssetPackage _game;
    private readonly AssetPackage _raw;

    /// <summary>
    /// The order matters: the assets are added before Build writes them to the host tree, the
    /// packages are updated once v1 exists there, and the download needs the manifest that the
    /// update made active.
    /// </summary>
    public LoadTests()
    {
        byte[] logo = PngHeaders.Declaring(40, 20);
        // Shares the bundle "ui" with the notes below, so both lie in one file; the test that
        // loads all assets of a file relies on it.
        _world.Source.Add(Game, new AssetDescription { Path = Logo, Type = "texture", Address = "logo", Tags = ["launch"], Bundle = "ui" }, logo);
        _world.Source.Add(Game, new AssetDescription { Path = Notes, Type = "text", Address = "notes", Tags = ["launch", "text"], Bundle = "ui" }, "笔记 notes"u8.ToArray());
        // Two sprites of 32 by 32 fill the 64 by 32 texture side by side: red starts at x = 0,
        // blue at x = 32.
        _world.Source.Add(Game, new AssetDescription
        {
            Path = Atlas,
            Type = "texture",
            Address = "cards",
            Sprites = [new SpriteDescription { Name = "red", Rect = [0, 0, 32, 32] }, new SpriteDescription { Name = "blue", Rect = [32, 0, 32, 32] }],
        }, PngHeaders.Declaring(64, 32));
        _world.Source.Add(Game, new AssetDescription { Path = Hall, Type = "template", Address = "Hall", Tags = ["scene"] },
            """{ "name": "Hall", "children": [ { "name": "Title" } ] }"""u8.ToArray());
        // The leading byte order mark takes 3 bytes in UTF-8 and {"a":1} takes 7, so the file has
        // 10 bytes, while its text is expected without the mark.
        _world.Source.Add(Raw, new AssetDescription { Path = Config, Type = "raw", Address = "config.json", Tags = ["config"] }, "\uFEFF{\"a\":1}"u8.ToArray());
        _world.Source.Build(_world.HostTree, "v1");
        _game = _world.Updated(Game, "v1");
        _raw = _world.Updated(Raw, "v1");
        _world.Download(_game);
        _world.Download(_raw);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("logo")]
    [InlineData(Logo)]
    public void An_asset_loads_by_its_address_or_its_path(string location)
    {
        AssetHandle handle = _world.Load(_game.LoadAsset(location));

        Assert.Equal(LoadStatus.Succeeded, handle.Status);
        var texture = Assert.IsType<TextureResource>(handle.AssetObject);
        Assert.Equal((40, 20), (texture.Width, texture.Height));
        Assert.Equal(("logo", Logo), (handle.GetAssetInfo().Address, handle.GetAssetInfo().AssetPath));
        handle.Release();
    }

    [Fact]
    public void A_typed_load_of_another_type_still_loads_and_the_object_is_not_of_that_type()
    {
        // The logo is a texture, so this asks for the wrong type on purpose. The load succeeds,
        // the info keeps the type that was asked for, and the mismatch shows as null from the
        // typed getter.
        AssetHandle handle = _world.Load(_game.LoadAsset<TextResource>("logo"));

        Assert.Equal(LoadStatus.Succeeded, handle.Status);
        Assert.Null(handle.GetAssetObject<TextResource>());
        Assert.Equal(typeof(TextResource), handle.GetAssetInfo().AssetType);
        handle.Release();
    }

    [Fact]
    public void An_unknown_location_fails_at_once_with_a_reason_and_awaiting_it_throws_that_reason()
    {
        // Called without the harness's Load, so no frame runs before the checks: the failure has
        // to be there when LoadAsset returns.
        AssetHandle handle = _game.LoadAsset("nowhere");

        Assert.True(handle.IsDone);
        Assert.Equal(LoadStatus.Failed, handle.Status);
        Assert.Contains("'nowhere' is neither an address nor an asset path", handle.LastError);
        var failure = Assert.Throws<PackageOperationException>(() => handle.GetAwaiter().GetResult());
        Assert.Equal(handle.LastError, failure.Message);
        handle.Release();
        Assert.Equal(0, _game.LiveHandleCount);
    }

    [Fact]
    public void The_sprites_of_an_atlas_load_as_named_regions_of_its_texture()
    {
        SubAssetsHandle handle = _world.Load(_game.LoadSubAssets<Sprite>("cards"));

        Sprite[] sprites = handle.GetSubAssetObjects<Sprite>();
        Assert.Equal(["red", "blue"], sprites.Select(s => s.Name));
        Assert.Equal(new RectF(32, 0, 32, 32), handle.GetSubAssetObject<Sprite>("blue")!.Region);
        Assert.Same(sprites[0].Texture, sprites[1].Texture);
        handle.Release();
    }

    [Fact]
    public void All_assets_of_a_file_load_together_and_a_type_picks_among_them()
    {
        // The location picks the file and the type filters what is in it. "notes" therefore yields
        // 2 objects, itself and the logo, while a typed load that starts from the logo yields just
        // the text.
        AllAssetsHandle all = _world.Load(_game.LoadAllAssets("notes"));
        AllAssetsHandle texts = _world.Load(_game.LoadAllAssets<TextResource>("logo"));

        Assert.Equal(2, all.AllAssetObjects.Count);
        Assert.Equal("笔记 notes", Assert.IsType<TextResource>(Assert.Single(texts.AllAssetObjects)).Text);
        all.Release();
        texts.Release();
    }

    [Fact]
    public void A_raw_file_gives_its_bytes_and_its_text_and_each_handle_its_own_copy()
    {
        RawFileHandle first = _world.Load(_raw.LoadRawFile("config.json"));
        RawFileHandle second = _world.Load(_raw.LoadRawFile(Config));

        Assert.Equal("{\"a\":1}", first.GetText());
        byte[] bytes = first.GetBytes()!;
        Assert.Equal(10, bytes.Length);
        // Index 3 is the opening brace, right after the mark. If both handles shared one array,
        // the second text would now begin with a zero character.
        bytes[3] = 0;
        Assert.Equal("{\"a\":1}", second.GetText());
        first.Release();
        second.Release();
        Assert.Throws<InvalidOperationException>(() => first.GetBytes());
    }

    [Fact]
    public void Tags_find_the_assets_that_carry_any_of_them_and_locations_are_checked()
    {
        // Sorting frees the comparison from the order in which the package returns its matches.
        Assert.Equal([Notes, Logo], _game.AssetInfosWithTag("launch").Select(i => i.AssetPath).Order());
        Assert.Equal([Hall, Notes], _game.AssetInfosWithAnyTag(["text", "scene"]).Select(i => i.AssetPath).Order());
        Assert.Empty(_game.AssetInfosWithTag("none"));
        Assert.True(_game.HasLocation("Hall"));
        Assert.True(_game.HasLocation(Hall));
        // Differs from the real path in the lower-case h alone, so locations are matched by case.
        Assert.False(_game.HasLocation("Assets/Res/Scenes/hall.ui.json"));
    }

    [Fact]
    public void A_scene_replaces_the_running_one_or_joins_it_and_a_suspended_one_waits_to_be_activated()
    {
        // Stands for the running scene: an additive load must leave it alone, a single one must
        // destroy it, but not before activation.
        var before = new SceneObject("before");
        SceneHandle additive = _world.Load(_game.LoadScene("Hall", SceneLoadMode.Additive));
        Assert.False(before.IsDestroyed);
        Assert.Equal("Hall", additive.SceneRoot!.Name);

        SceneHandle suspended = _game.LoadScene("Hall", SceneLoadMode.Single, ScenePhysicsMode.Local2D, suspendLoad: true, priority: 7);
        _world.Pump(() => suspended.IsWaitingForActivation, "the template of the suspended scene");
        // The template is ready by now; the extra frames show that the load does not go on to
        // finish by itself.
        _world.Host.RunFrames(3, 1f / 60);
        Assert.False(suspended.IsDone);
        Assert.False(before.IsDestroyed);
        // No frame runs after this call, so the new scene must be in place and the old one
        // destroyed when it returns.
        Assert.True(suspended.ActivateScene());
        Assert.Equal(LoadStatus.Succeeded, suspended.Status);
        Assert.True(before.IsDestroyed);
        Assert.Equal((ScenePhysicsMode.Local2D, 7u), (suspended.PhysicsMode, suspended.Priority));
        additive.Release();
        suspended.Release();
    }

    [Fact]
    public void A_load_resumes_an_await_on_the_main_thread_in_the_frame_it_ends()
    {
        // Stays null if the awaited load throws, so a failed load cannot pass the comparison at
        // the end.
        int? resumedThread = null;
        async Task LoadAndNote()
        {
            await _game.LoadAsset("notes");
            resumedThread = Environment.CurrentManagedThreadId;
        }

        Task waiting = LoadAndNote();
        // This thread runs the frames, so it is the main thread here; a continuation resumed on a
        // pool thread would note another id.
        _world.Pump(() => waiting.IsCompleted, "the awaited load");
        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
    }

    [Fact]
    public void Unloading_never_drops_what_a_handle_holds_and_drops_what_none_holds()
    {
        AssetHandle held = _world.Load(_game.LoadAsset("logo"));
        AssetHandle released = _world.Load(_game.LoadAsset("cards"));
        // Kept past the release so that the object loaded later can be compared with the dropped
        // one.
        object cards = released.AssetObject!;
        released.Release();

        UnloadUnusedOperation unload = _world.Run(_game.UnloadUnusedAssets(10));

        // Two assets were loaded and one handle was released: one asset goes, the held logo stays.
        Assert.Equal(1, unload.DroppedAssets);
        Assert.Equal(1, _game.LoadedAssetCount);
        AssetHandle again = _world.Load(_game.LoadAsset("logo"));
        Assert.Same(held.AssetObject, again.AssetObject);
        AssetHandle cardsAgain = _world.Load(_game.LoadAsset("cards"));
        Assert.NotSame(cards, cardsAgain.AssetObject);
        foreach (AssetHandle handle in new[] { held, again, cardsAgain })
        {
            handle.Release();
        }

        _world.Run(_game.UnloadUnusedAssets(10));
        Assert.Equal((0, 0, 0), (_game.LoadedAssetCount, _game.OpenFileCount, _game.LiveHandleCount));
    }

    [Fact]
    public void A_load_of_a_file_not_yet_downloaded_fails_naming_the_file()
    {
        // Takes the files but not the active manifest: "Hall" still resolves, and the load fails
        // for want of its file, not for an unknown location.
        _world.Run(_game.ClearCache(CacheClearMode.AllFiles));

        AssetHandle handle = _world.Load(_game.LoadAsset("Hall"));

        Assert.Equal(LoadStatus.Failed, handle.Status);
        Assert.Contains("neither shipped with the app nor downloaded", handle.LastError);
        handle.Release();
    }

    [Fact]
    public void Clearing_unused_files_keeps_what_the_current_manifest_lists()
    {
        string stray = Path.Combine(_world.CacheFolder(Game), "files", "stray.bundle");
        File.WriteAllBytes(stray, [1, 2, 3]);
        // The leading 3 matches the length of the stray file written above.
        File.WriteAllText(Path.Combine(_world.CacheFolder(Game), "info", "stray.bundle"), "3 " + new string('0', 64));
        File.WriteAllBytes(Path.Combine(_world.CacheFolder(Game), "manifests", "v0.manifest"), [0]);
        // The restarted cache finds the planted files at its start. The package from the
        // constructor belongs to the time before, so a new one is fetched.
        _world.Restart();
        AssetPackage game = _world.Updated(Game, "v1");

        _world.Run(game.ClearCache(CacheClearMode.UnusedFiles));
        _world.Run(game.ClearCache(CacheClearMode.UnusedManifests));

        Assert.False(File.Exists(stray));
        Assert.Equal(["v1.manifest"], Directory.GetFiles(Path.Combine(_world.CacheFolder(Game), "manifests")).Select(Path.GetFileName));
        // Nothing left to download means that the clearing spared the files v1 lists.
        Assert.Equal(0, game.CreateDownloader(10, 2).FileCount);
    }
}
