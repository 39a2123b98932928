/*
 * Checks how packages are added, found, listed and removed by name in the Runtime, and what a
 * package tells about its items and dependencies. A name can be held by one package at a time and
 * is free again after removal. The Package object removed stays readable but makes no more
 * objects. The last tests cover the prefix put before asset names, which is checked when the
 * package is added and seen by the loader when an object is made.
 */
namespace UIPackage.Tests;

public sealed class PackageRuntimeTests : UiTest
{
    [Fact]
    public void Added_packages_are_found_by_name_until_they_are_removed()
    {
        Package common = Add(Common);
        Package lobby = Add(Lobby);

        Assert.Same(lobby, Runtime.FindPackage("Lobby"));
        // The list keeps the order in which the packages were added.
        Assert.Equal(new[] { common, lobby }, Runtime.Packages);

        Assert.True(Runtime.RemovePackage("Lobby"));

        Assert.Null(Runtime.FindPackage("Lobby"));
        Assert.True(lobby.IsRemoved);
        Assert.Equal(new[] { common }, Runtime.Packages);
        // Removing a name that is gone, or was never there, gives false and does not throw.
        Assert.False(Runtime.RemovePackage("Lobby"));
        Assert.False(Runtime.RemovePackage("Never"));
    }

    [Fact]
    public void A_package_lists_its_dependencies_as_maps_with_the_key_name()
    {
        // Lobby is added before Common here, so a dependency need not be present at that time; the
        // package only lists its name.
        Package lobby = Add(Lobby);

        IReadOnlyDictionary<string, string> dependency = Assert.Single(lobby.Dependencies);
        Assert.Equal("Common", dependency["name"]);
        Assert.Equal(["name"], dependency.Keys);
        Assert.Empty(Add(Common).Dependencies);
    }

    [Fact]
    public void Every_item_knows_its_owning_package_and_kind()
    {
        Package lobby = Add(Lobby);

        Assert.All(lobby.Items, item => Assert.Equal("Lobby", item.Owner.Name));
        // Atlases come first, then images, then components, each group in the order of the source.
        Assert.Equal(
            new[] { ("atlas0", PackageItemKind.Atlas), ("ok", PackageItemKind.Image), ("cancel", PackageItemKind.Image), ("bg", PackageItemKind.Image), ("Dialog", PackageItemKind.Component) },
            lobby.Items.Select(i => (i.Name, i.Kind)));
        // FileItem is the item whose file holds the pixels: the atlas for a sprite, the item
        // itself for an image with its own file, and null for a component.
        Assert.Same(lobby.FindItem("atlas0"), lobby.FindItem("ok")!.FileItem);
        Assert.Same(lobby.FindItem("bg"), lobby.FindItem("bg")!.FileItem);
        Assert.Null(lobby.FindItem("Dialog")!.FileItem);
        Assert.Null(lobby.FindItem("nothing"));
    }

    [Fact]
    public void A_second_package_of_an_added_name_is_refused_and_the_first_stays()
    {
        Package first = Add(Lobby);

        var refused = Assert.Throws<InvalidOperationException>(() => Add(Lobby));

        Assert.Contains("'Lobby' is added already", refused.Message);
        Assert.Same(first, Runtime.FindPackage("Lobby"));
        Assert.Single(Runtime.Packages);
    }

    [Fact]
    public void A_removed_package_is_added_again_from_the_same_bytes_as_a_new_package()
    {
        Package first = Add(Lobby);
        Runtime.RemovePackage("Lobby");

        Package again = Add(Lobby);

        Assert.NotSame(first, again);
        Assert.False(again.IsRemoved);
        // The old object stays removed although a package of the same name is there again; it does
        // not pass the call on.
        var refused = Assert.Throws<InvalidOperationException>(() => first.MakeObject("Dialog", Canvas.Owner));
        Assert.Contains("was removed", refused.Message);
    }

    [Theory]
    [InlineData("", "atlas0")]
    [InlineData("hd_", "hd_atlas0")]
    public void The_loader_gets_the_asset_name_prefix_before_the_item_name(string prefix, string expected)
    {
        Add(Common);
        Add(Lobby, prefix).MakeObject("Dialog", Canvas.Owner);

        // The prefix changes only the name given to the loader. The item is still called "atlas0",
        // so lookups by name do not depend on it.
        Assert.Contains(Loader.Requests, r => r.AssetName == expected && r.Item.Name == "atlas0");
    }

    [Theory]
    [InlineData("../")]
    [InlineData("a/b_")]
    public void A_prefix_that_could_leave_the_package_folder_is_refused(string prefix)
    {
        // Both prefixes contain a slash. They are refused on adding, before any file is asked for,
        // and no package is left behind.
        Assert.Throws<ArgumentException>(() => Add(Lobby, prefix));
        Assert.Empty(Runtime.Packages);
    }
}
