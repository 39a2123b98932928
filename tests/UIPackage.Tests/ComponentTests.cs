/*
 * Checks that the "Dialog" component of the Lobby package becomes a tree of scene objects with the
 * right places, contents, drawing order and clicks. Most tests call MakeDialog, look an element up
 * by its path below the dialog and compare it with the numbers in the Fixtures source. Those that
 * check drawing or clicks also run frames, since the output and the click count are read only
 * after that. The last tests cover what happens when a dependency is not added, when no parent is
 * given and when the name asked for is not a component.
 */
using Engine;

namespace UIPackage.Tests;

public sealed class ComponentTests : UiTest
{
    // The canvas is 1334 x 750 units on a 1334 x 750 screen; the 400 x 300 dialog is centred, its top-left at (467, 225).
    [Theory]
    [InlineData("", 467, 225, 400, 300)]
    [InlineData("bg", 467, 225, 400, 300)]
    [InlineData("title", 487, 235, 360, 50)]
    [InlineData("ok", 507, 445, 120, 60)]
    [InlineData("ok/label", 517, 450, 100, 50)]
    [InlineData("cancel", 707, 445, 120, 60)]
    [InlineData("badge", 827, 225, 40, 40)]
    [InlineData("footer", 467, 515, 400, 10)]
    [InlineData("footer/line", 467, 520, 400, 1)]
    public void Elements_sit_by_their_top_left_corners_inside_their_parents(string path, float x, float y, float width, float height)
    {
        SceneObject dialog = MakeDialog();

        // The empty path stands for the dialog itself. Positions add up along the path: "ok/label"
        // is at 467 + 40 + 10 = 517 across and 225 + 220 + 5 = 450 down.
        SceneObject element = path.Length == 0 ? dialog : dialog.FindChild(path)!;

        Assert.Equal(new RectF(x, y, width, height), element.Layout!.ScreenRect);
    }

    [Fact]
    public void Elements_carry_their_texts_buttons_colours_and_active_flags()
    {
        SceneObject dialog = MakeDialog();

        Assert.Equal("Dialog", dialog.Name);
        Assert.Equal(["bg", "title", "ok", "cancel", "badge", "footer"], dialog.Children.Select(c => c.Name));
        UiText title = dialog.FindChild("title")!.Get<UiText>()!;
        Assert.Equal(("提示", 32f, Rgba.Parse("#FFFF00"), TextAlign.TopLeft), (title.Text, title.FontSize, title.Color, title.Align));
        Assert.Equal("Kai", dialog.FindChild("ok/label")!.Get<UiText>()!.FontName);
        Assert.True(dialog.FindChild("ok")!.Get<UiButton>()!.Interactable);
        SceneObject cancel = dialog.FindChild("cancel")!;
        Assert.False(cancel.ActiveSelf);
        Assert.False(cancel.Get<UiButton>()!.Interactable);
        PackageImage badge = dialog.FindChild("badge")!.Get<PackageImage>()!;
        Assert.Equal("Common:star", $"{badge.Item!.Owner.Name}:{badge.Item.Name}");
        Assert.Equal(Rgba.Parse("#FF0000"), badge.Tint);
        // A group only places its children, so it has no component and later gives no draw item of
        // its own.
        Assert.Empty(dialog.FindChild("footer")!.Components);
        SceneObject line = dialog.FindChild("footer/line")!;
        Assert.Equal(Rgba.Parse("#808080"), line.Get<UiImage>()!.Color);
        // The line names no image in its source, so it is a plain coloured UiImage with no package
        // item behind it.
        Assert.Null(line.Get<PackageImage>());
    }

    [Fact]
    public void The_made_dialog_is_drawn_in_its_element_order_without_its_hidden_button()
    {
        MakeDialog();

        Host.RunFrame(1f / 60);

        // Drawing goes depth first: the label follows its button "ok" and comes before "badge".
        // The inactive "cancel" is left out, and so are the dialog and "footer", which draw
        // nothing themselves.
        Assert.Equal(
            ["bg", "title", "ok", "label", "badge", "line"],
            Host.LastOutput.UiItems.ToArray().Select(i => i.Owner.Name));
        Assert.Equal("提示", Host.Headless.FindUiText("提示")!.Value.Text);
    }

    /// <summary>
    /// The button covers 507 to 627 by 445 to 505 and its label 517 to 617 by 450 to 500. Both
    /// points are inside the label, so the click must pass from the text to the button that holds
    /// it.
    /// </summary>
    [Theory]
    [InlineData(567, 475)]
    [InlineData(520, 455)]
    public void A_click_on_a_made_button_or_its_label_reaches_the_button(int x, int y)
    {
        SceneObject dialog = MakeDialog();
        int clicks = 0;
        dialog.FindChild("ok")!.Get<UiButton>()!.Clicked += () => clicks++;

        Host.Headless.Click(x, y);
        Host.RunFrames(2, 1f / 60);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_image_of_a_package_that_is_not_added_shows_its_colour_and_is_reported()
    {
        // Only Lobby is added here, so "Common:star" cannot be found. Making the dialog must still
        // succeed, with a warning that names both the element and the image.
        SceneObject dialog = Add(Lobby).MakeObject("Dialog", Canvas.Owner);

        SceneObject badge = dialog.FindChild("badge")!;

        Assert.Null(badge.Get<PackageImage>());
        // The element's own colour from the source is shown, not the placeholder of the star,
        // which belongs to the package that is absent.
        Assert.Equal(Rgba.Parse("#FF0000"), badge.Get<UiImage>()!.Color);
        Assert.Contains(Logs.OfKind(LogKind.Warning), l => l.Message.Contains("'Dialog/badge'") && l.Message.Contains("'Common:star'"));
        Assert.DoesNotContain(Loader.Requests, r => r.AssetName == "star");
    }

    [Fact]
    public void A_component_made_as_a_root_or_from_its_item_is_the_same_tree()
    {
        Add(Common);
        PackageItem dialogItem = Add(Lobby).FindItem("Dialog")!;

        SceneObject root = dialogItem.MakeObject();

        Assert.Null(root.Parent);
        Assert.Equal(new System.Numerics.Vector2(400, 300), root.Layout!.Size);
        Assert.Equal(6, root.ChildCount);
    }

    /// <summary>
    /// A name the package does not have is a bad argument, while "bg" and "atlas0" exist but are of
    /// the wrong kind. Assert.Throws wants the exact type, so a derived exception would fail the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("Nothing", typeof(ArgumentException))]
    [InlineData("bg", typeof(InvalidOperationException))]
    [InlineData("atlas0", typeof(InvalidOperationException))]
    public void Only_a_component_item_is_made_into_objects(string name, Type refusal)
    {
        Package lobby = Add(Lobby);

        Exception refused = Assert.Throws(refusal, () => lobby.MakeObject(name, Canvas.Owner));

        Assert.Contains($"'{name}'", refused.Message);
        // The canvas is still the one root, so the refused call left no stray root object in the
        // scene.
        Assert.Single(Canvas.Owner.Root.Host.Scene.Roots);
    }
}
