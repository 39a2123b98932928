/*
 * Checks ResManager against packages that a ResourceWorld builds and serves on the local machine.
 * The constructor starts the asset system through Ploxasset.Init, tests bring in the packages they
 * need, and loads finish while Host.RunUntil runs frames. Some tests use the shared
 * ResManager.Instance, others a new facade whose state starts empty. Live handle counts on the
 * package show whether a finished call gave its handle back.
 */
using AssetPackages;
using Engine;
using GameBase;
using Shell.Tests.Base;
using Tolvane;

namespace Shell.Tests.Resources;

/// <summary>The asset facade over packages downloaded from a local content host.</summary>
public sealed class ResManagerTests : BaseServicesTest
{
    private readonly ResourceWorld _world = new();

    public ResManagerTests()
    {
        Log.level = TolvaneLogLevel.Debug;
        Ploxasset.Init();
    }

    public override void Dispose()
    {
        // The asset system is static, so it is shut down after each test, and before the content
        // host and folders it works with go away.
        AssetSystem.Shutdown();
        _world.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_package_is_looked_up_until_it_exists_and_then_kept()
    {
        var facade = new ResManager();
        // A missing package gives null, and that null is not remembered: the same facade finds the
        // package once it has been created.
        Assert.Null(facade.DefaultPackage);
        Assert.Null(facade.RawFilePackage);

        AssetPackage game = AssetSystem.CreatePackage("GamePackage");

        Assert.Same(game, facade.DefaultPackage);
        Assert.Same(game, facade.DefaultPackage);
        Assert.Null(facade.RawFilePackage);
    }

    [Fact]
    public void Operations_used_before_their_package_exists_fail_at_once()
    {
        var facade = new ResManager();
        Assert.Contains("'GamePackage' does not exist yet", Assert.Throws<InvalidOperationException>(() => facade.LoadAssetAsync("logo")).Message);
        Assert.Throws<InvalidOperationException>(() => facade.HasAsset("logo"));
        // The raw file call does not throw at the call like the two above; it returns a task that
        // has already failed, so no frame has to run.
        Task<string?> text = facade.GetRawFileTextAsync("notice.txt");
        Assert.True(text.IsFaulted);
        Assert.Contains("'RawPackage' does not exist yet", text.Exception!.GetBaseException().Message);
    }

    [Fact]
    public void Raw_files_read_as_text_and_as_bytes_and_leave_no_handle_behind()
    {
        AssetPackage raw = _world.Bring(Host, "RawPackage");
        Task<string?> text = ResManager.Instance.GetRawFileTextAsync("notice.txt");
        Task<byte[]?> bytes = ResManager.Instance.GetRawFileDataAsync("data.bin");

        // The tasks move on only while frames run, so the test pumps the host first; reading
        // Result earlier would block the thread that has to do the pumping.
        Host.RunUntil(() => text.IsCompleted && bytes.IsCompleted, TimeSpan.FromSeconds(10));

        Assert.Equal("欢迎 welcome", text.Result);
        Assert.Equal([0, 1, 2, 250, 251], bytes.Result);
        Assert.Equal(0, raw.LiveHandleCount);
    }

    [Fact]
    public void A_raw_file_the_package_lacks_fails_with_the_load_error_and_its_handle_released()
    {
        AssetPackage raw = _world.Bring(Host, "RawPackage");
        Task<string?> text = ResManager.Instance.GetRawFileTextAsync("missing.txt");

        Host.RunUntil(() => text.IsCompleted, TimeSpan.FromSeconds(10));

        Assert.True(text.IsFaulted);
        // Task.Exception is an AggregateException, so the load error has to be taken from inside
        // it.
        Assert.Contains("'missing.txt' is neither an address nor an asset path of package RawPackage", text.Exception!.GetBaseException().Message);
        Assert.Equal(0, raw.LiveHandleCount);
    }

    [Fact]
    public void A_typed_get_gives_the_asset_or_null_for_another_type_and_releases_its_handle_either_way()
    {
        AssetPackage game = _world.Bring(Host, "GamePackage");
        Task<TextureResource?> texture = ResManager.Instance.GetAssetAsync<TextureResource>("logo");
        // The same address is asked for as a type it does not have; that ends with null, not with
        // a failed task.
        Task<TextResource?> wrong = ResManager.Instance.GetAssetAsync<TextResource>("logo");

        Host.RunUntil(() => texture.IsCompleted && wrong.IsCompleted, TimeSpan.FromSeconds(10));

        // The width comes from the picture header that ResourceWorld writes for the logo, 40 by
        // 20.
        Assert.Equal(40, texture.Result!.Width);
        Assert.Null(wrong.Result);
        Assert.Equal(0, game.LiveHandleCount);
    }

    [Fact]
    public void Queries_and_scene_loads_go_to_the_default_package_and_scenes_keep_the_callers_priority()
    {
        _world.Bring(Host, "GamePackage");
        _world.Bring(Host, "RawPackage");

        Assert.True(ResManager.Instance.HasAsset("Hall"));
        // The file does exist, but in RawPackage, so false shows that the query stays within the
        // default package.
        Assert.False(ResManager.Instance.HasAsset("notice.txt"));
        Assert.Equal(["Assets/Res/Textures/logo.png"], ResManager.Instance.GetAssetInfos("launch").Select(i => i.AssetPath));
        // Several tags give the assets that carry any of them: the logo has "launch" and the hall
        // has "scene", so two come back. Requiring both tags would give none.
        Assert.Equal(2, ResManager.Instance.GetAssetInfos(["launch", "scene"]).Length);
        SceneHandle scene = ResManager.Instance.LoadSceneAsync("Hall", SceneLoadMode.Additive);
        // The same scene is loaded twice side by side, once without a priority, which ends up as
        // 100, and once with 900, which must arrive unchanged.
        SceneHandle urgent = ResManager.Instance.LoadSceneAsync("Hall", SceneLoadMode.Additive, priority: 900);
        Host.RunUntil(() => scene.IsDone && urgent.IsDone, TimeSpan.FromSeconds(10));
        Assert.Equal((LoadStatus.Succeeded, 100u, 900u), (scene.Status, scene.Priority, urgent.Priority));
        scene.Release();
        urgent.Release();
    }

    [Fact]
    public void Unused_assets_are_unloaded_only_once_ready_raw_package_first_with_ten_passes()
    {
        _world.Bring(Host, "GamePackage");
        _world.Bring(Host, "RawPackage");
        var facade = new ResManager();
        Logs.Clear();

        // A new facade is not ready, so this call must leave no unload line in the log even though
        // both packages exist.
        facade.UnloadUnusedAssets();
        Assert.DoesNotContain(Logs.Messages(LogKind.Log), m => m.Contains("unloading unused"));

        facade.IsReady = true;
        facade.UnloadUnusedAssets();
        // Sequence equality also checks the order, so RawPackage has to come before GamePackage.
        Assert.Equal(
            ["Package RawPackage: unloading unused assets (loop count 10).", "Package GamePackage: unloading unused assets (loop count 10)."],
            Logs.Messages(LogKind.Log).Where(m => m.Contains("unloading unused")));
    }

    [Fact]
    public void The_start_installs_the_framework_log_certificate_checked_get_requests_and_a_100_ms_slice()
    {
        Assert.True(AssetSystem.IsInitialized);
        Assert.Equal(100, AssetSystem.MaxTimeSliceMilliseconds);
        using HttpTransfer request = AssetSystem.WebRequestFactory!("http://127.0.0.1:1/x");
        // The request is only created and inspected here, never sent, so nothing needs to listen
        // at that address.
        Assert.Equal(("GET", "http://127.0.0.1:1/x"), (request.Method, request.Uri));
        Assert.IsType<Tolvane.WebRequest.GameCertificateHandle>(request.CertificateCheck);
        Assert.Null(request.Receiver);
        Assert.Equal(0, request.TimeoutSeconds);
    }
}
