/*
 * Follows the image files of a package from the request to the drawn texture. Making an object
 * asks the loader for files, the test loader keeps each request pending, and a test answers it
 * with Supply when it wants the file to arrive. A frame is run after that before the drawing is
 * checked. Sprites have no file and use that of their atlas, so the dialog needs three files:
 * atlas0, bg and star. The other tests cover failing loaders, removed packages and who disposes an
 * asset.
 */
using Engine;

namespace UIPackage.Tests;

public sealed class ItemLoadingTests : UiTest
{
    [Fact]
    public void Adding_asks_for_nothing_and_making_asks_once_per_file_without_waiting_for_it()
    {
        Add(Common);
        Package lobby = Add(Lobby);
        Assert.Empty(Loader.Requests);
        Assert.DoesNotContain(lobby.Items, i => i.IsAssetRequested);

        lobby.MakeObject("Dialog", Canvas.Owner);

        // Two sprites share the atlas, and the hidden cancel button needs it too: one request for the atlas file.
        Assert.Equal(
            new[] { ("atlas0", ".png", "Lobby"), ("bg", ".png", "Lobby"), ("star", ".png", "Common") },
            Loader.Requests.Select(r => (r.AssetName, r.Extension, r.Item.Owner.Name)).Order());
        // Making the dialog returned while these were unanswered, so it did not wait for them.
        Assert.All(Loader.Requests, r => Assert.True(r.IsPending));
        Assert.All(Loader.Requests, r => Assert.Equal(typeof(TextureResource), r.AssetType));
        Assert.Same(lobby.FindItem("atlas0"), Loader.Request("atlas0").Item);
        // A sprite counts as requested once the file of its atlas is, while a component has no
        // file to ask for.
        Assert.True(lobby.FindItem("cancel")!.IsAssetRequested);
        Assert.False(lobby.FindItem("Dialog")!.IsAssetRequested);

        // A second dialog and some more frames must find the earlier requests and add none, even
        // though no file has arrived.
        lobby.MakeObject("Dialog", Canvas.Owner);
        Host.RunFrames(3, 1f / 60);

        Assert.Equal(3, Loader.Requests.Count);
    }

    [Fact]
    public void Images_draw_their_placeholder_colours_until_their_files_arrive_and_then_change_in_place()
    {
        SceneObject dialog = MakeDialog();
        SceneObject ok = dialog.FindChild("ok")!;
        Host.RunFrame(1f / 60);

        // Without a texture the image is drawn as a plain rectangle in its placeholder colour.
        Assert.Equal(UiDrawKind.Rectangle, Drawn("ok").Kind);
        Assert.Equal(Rgba.Parse("#3060C0"), Drawn("ok").Color);
        Assert.Equal(Rgba.Parse("#202020"), Drawn("bg").Color);

        TextureResource atlas = Loader.Request("atlas0").Supply(Lobby);
        Host.RunFrame(1f / 60);

        UiDrawItem drawn = Drawn("ok");
        Assert.Same(ok, drawn.Owner);
        Assert.Equal(UiDrawKind.Image, drawn.Kind);
        Assert.Same(atlas, drawn.Texture);
        // The region in pixels is divided by the atlas size: 32 / 64 and 16 / 32 both give 0.5.
        Assert.Equal(new RectF(0, 0, 0.5f, 0.5f), drawn.Source);
        // White leaves the texture's colours unchanged; the placeholder colour must not tint the
        // file once it is there.
        Assert.Equal(Rgba.White, drawn.Color);
        Assert.True(ok.Get<PackageImage>()!.ShowsFile);
        // Each file arrives by itself, so the background still waits for its own.
        Assert.Equal(UiDrawKind.Rectangle, Drawn("bg").Kind);

        TextureResource background = Loader.Request("bg").Supply(Lobby);
        Host.RunFrame(1f / 60);

        Assert.Same(background, Drawn("bg").Texture);
        Assert.Equal(new RectF(0, 0, 1, 1), Drawn("bg").Source);
        // The place on screen stays as laid out, although the file is only 8 x 6 pixels.
        Assert.Equal(new RectF(467, 225, 400, 300), Drawn("bg").Rect);
    }

    [Fact]
    public void A_copy_of_a_made_object_and_a_hidden_element_show_a_file_that_arrives_later()
    {
        SceneObject dialog = MakeDialog();
        // The copy is made before any file arrives, so it has to learn of the atlas by itself.
        SceneObject copy = dialog.CopyTree(Canvas.Owner);
        copy.Name = "copy";

        TextureResource atlas = Loader.Request("atlas0").Supply(Lobby);
        Host.RunFrame(1f / 60);
        SceneObject cancel = copy.FindChild("cancel")!;
        // The button was inactive when the atlas arrived and must show it once activated. Only the
        // copy's button is shown, so there is one "cancel" to find.
        cancel.SetActive(true);
        Host.RunFrame(1f / 60);

        UiDrawItem[] oks = Host.LastOutput.UiItems.ToArray().Where(i => i.Owner.Name == "ok").ToArray();
        Assert.Equal(2, oks.Length);
        Assert.All(oks, i => Assert.Same(atlas, i.Texture));
        UiDrawItem shownCancel = Drawn("cancel");
        Assert.Same(atlas, shownCancel.Texture);
        Assert.Equal(new RectF(0.5f, 0.5f, 0.5f, 0.5f), shownCancel.Source);
        Assert.Equal(3, Loader.Requests.Count);
    }

    [Fact]
    public void A_file_set_after_its_package_was_removed_is_kept_and_the_removed_package_asks_for_nothing_more()
    {
        MakeDialog();
        Package lobby = Runtime.FindPackage("Lobby")!;
        // The package goes while its three requests are open. Objects already made stay in the
        // scene and can still take the late file.
        Runtime.RemovePackage("Lobby");

        TextureResource atlas = Loader.Request("atlas0").Supply(Lobby);
        Host.RunFrame(1f / 60);

        Assert.Same(atlas, lobby.FindItem("atlas0")!.Asset);
        Assert.Same(atlas, Drawn("ok").Texture);
        lobby.FindItem("bg")!.RequestAsset();
        Assert.Equal(3, Loader.Requests.Count);

        Add(Lobby).MakeObject("Dialog", Canvas.Owner);

        // The package added again has new items that share nothing with the removed ones, so the
        // atlas is asked for a second time.
        Assert.Equal(2, Loader.Requests.Count(r => r.AssetName == "atlas0"));
    }

    [Fact]
    public void A_loader_that_throws_is_logged_once_and_its_images_keep_their_placeholders()
    {
        // Only Lobby is added, so the star is never asked for and the failures come from its own
        // two files.
        Runtime.AddPackage(Lobby.Description.Bytes, string.Empty, (name, _, _, _) => throw new IOException("disk gone: " + name));

        Runtime.FindPackage("Lobby")!.MakeObject("Dialog", Canvas.Owner);
        Host.RunFrame(1f / 60);

        string[] errors = Logs.OfKind(LogKind.Error).Select(l => l.Message).ToArray();
        Assert.Contains(errors, m => m.Contains("UI package 'Lobby'") && m.Contains("'atlas0.png'") && m.Contains("disk gone: atlas0"));
        // Both "ok" and "cancel" need the atlas, yet its failure is logged once for the file, not
        // once for each image.
        Assert.Single(errors, m => m.Contains("'atlas0.png'"));
        Assert.Equal(Rgba.Parse("#3060C0"), Drawn("ok").Color);
    }

    [Theory]
    [InlineData(AssetOwner.Runtime, true)]
    [InlineData(AssetOwner.Caller, false)]
    public void Only_an_asset_the_runtime_owns_is_disposed_when_replaced_or_when_its_package_is_removed(AssetOwner owner, bool disposed)
    {
        PackageItem bg = Add(Lobby).FindItem("bg")!;
        var first = new DisposableAsset();
        var second = new DisposableAsset();

        // The first asset leaves by being replaced and the second by the removal of the package,
        // so the two checks cover both ways.
        bg.SetAsset(first, owner);
        bg.SetAsset(second, owner);
        Runtime.RemovePackage("Lobby");

        Assert.Equal(disposed, first.Disposed);
        Assert.Equal(disposed, second.Disposed);
        // The asset is not a texture, so it is kept and disposed by the same rules but cannot be
        // shown, which is logged.
        Assert.Contains(Logs.OfKind(LogKind.Error), l => l.Message.Contains(nameof(DisposableAsset)) && l.Message.Contains("keeps its placeholder"));
    }

    [Fact]
    public void A_sprite_has_no_file_of_its_own_to_set()
    {
        PackageItem ok = Add(Lobby).FindItem("ok")!;

        // The call is refused because of the kind of item, even with null; the message points to
        // the atlas, whose file has to be set instead.
        var refused = Assert.Throws<InvalidOperationException>(() => ok.SetAsset(null, AssetOwner.Caller));

        Assert.Contains("'atlas0'", refused.Message);
        Assert.Null(ok.AssetName);
    }

    private sealed class DisposableAsset : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
