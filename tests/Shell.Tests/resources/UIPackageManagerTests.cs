/*
 * Checks how UIPackageManager counts uses of UI packages, adds them to a PackageRuntime and holds
 * handles on their item files. The constructor downloads the built "GamePackage" first and then
 * creates the manager over the runtime. Tests call LoadPackage and RemovePackage, run frames
 * through Host.RunUntil or Finish, and compare three views: the manager's counts, the runtime's
 * package list and the asset package's live handles. Some damage a cached file or remove a package
 * during its load to reach the failure paths.
 */
using AssetPackages;
using Engine;
using GameBase;
using Shell.Tests.Base;
using Tolvane;
using UIPackage;

namespace Shell.Tests.Resources;

/// <summary>
/// UI packages built from their sources, served by a local content host and loaded through the manager: use counts
/// over shared and cyclic dependencies, resident packages, loads at the same time, failures and item files.
/// </summary>
public sealed class UIPackageManagerTests : BaseServicesTest
{
    // A needs B; G needs A; C and D need each other; E needs a package that was never built, then F; Broken's
    // file is cut short after the download, so its load fails only after it started.
    private static readonly (string, string)[] Sources =
    [
        ("A", """{ "name": "A", "dependencies": ["B"] }"""),
        ("B", """
              { "name": "B", "images": [ { "name": "pic", "file": "art.png" } ],
                "components": [ { "name": "View", "size": [16, 16], "children": [ { "type": "image", "name": "pic", "image": "pic" } ] } ] }
              """),
        ("C", """{ "name": "C", "dependencies": ["D"] }"""),
        ("D", """{ "name": "D", "dependencies": ["C"] }"""),
        ("E", """{ "name": "E", "dependencies": ["Missing", "F"] }"""),
        ("F", """{ "name": "F" }"""),
        ("G", """{ "name": "G", "dependencies": ["A"] }"""),
        ("Broken", """{ "name": "Broken" }"""),
    ];

    /// <summary>
    /// Fixes the order in which the counting test prints counts. "Missing" is listed although it
    /// was never built, because a failed load can still leave a count on it.
    /// </summary>
    private static readonly string[] Names = ["A", "B", "C", "D", "E", "F", "G", "Missing"];

    private readonly ResourceWorld _world = new(Sources);
    private readonly PackageRuntime _runtime = new();
    private readonly UIPackageManager _manager;
    private readonly AssetPackage _game;

    public UIPackageManagerTests()
    {
        Log.level = TolvaneLogLevel.Debug;
        Ploxasset.Init();
        _game = _world.Bring(Host, "GamePackage");
        _manager = new UIPackageManager(_runtime);
    }

    public override void Dispose()
    {
        // The asset system goes first, while the content host and its folders still exist.
        AssetSystem.Shutdown();
        _world.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// In "+A +B -A", loading A counts A and B, +B makes B2, and -A takes one from each, leaving
    /// B1. In "+C" the cycle is counted once round, C1 D1. "+E!" stops at Missing, so F is never
    /// counted. Counts may fall below zero: "+F -F -F +F" runs 1, 0, -1, 0, so no count is printed
    /// although F is added.
    /// </summary>
    public static TheoryData<string, string, string> Counts => new()
    {
        // steps ("+P" load expecting true, "+P!" load expecting false, "-P" remove, "*P" resident), counts, added packages
        { "+A +B", "A1 B2", "A B" },
        { "+A +B -A", "B1", "B" },
        { "+G +A -G", "A1 B1", "A B" },
        { "+C", "C1 D1", "C D" },
        { "+C -C", "", "" },
        { "+D +C -D", "C1 D1", "C D" },
        { "*B +A -A -B -B", "B1", "B" },
        { "+E!", "E1 Missing1", "E" },
        { "+E! -E", "", "" },
        // The dependency after the failed one was never counted by E, so removing E leaves F's own use alone.
        { "+F +E! -E", "F1", "F" },
        // Removed more often than loaded: the next load adds the package again from its kept description.
        { "+F -F -F +F", "", "F" },
        { "+A -B -A +A", "A1", "A B" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Uses_are_counted_over_the_dependency_closure_and_removals_give_back_exactly_what_loads_counted(string steps, string counts, string added)
    {
        foreach (string step in steps.Split(' '))
        {
            // The first character is the action and the rest is the name; a trailing "!" only
            // marks a load that must give false.
            string name = step[1..].TrimEnd('!');
            switch (step[0])
            {
                case '+':
                    Assert.True(Finish(_manager.LoadPackage(name)) == !step.EndsWith('!'), $"{step} gave the wrong result");
                    break;
                case '-':
                    _manager.RemovePackage(name);
                    break;
                case '*':
                    _manager.AddResidentName(name);
                    break;
            }
        }

        // Zero counts are left out, so an empty string means that no listed package is in use; a
        // negative count would be printed.
        Assert.Equal(counts, string.Join(' ', Names.Where(n => _manager.UseCount(n) != 0).Select(n => n + _manager.UseCount(n))));
        // Sorted by name because the runtime lists packages in the order they were added, which
        // depends on the steps.
        Assert.Equal(added, string.Join(' ', _runtime.Packages.Select(p => p.Name).Order(StringComparer.Ordinal)));
        Assert.DoesNotContain(Logs.Messages(LogKind.Error), m => m.StartsWith("not exists package:", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_loads_started_together_read_the_description_once_and_the_second_ends_only_once_the_first_added_the_package()
    {
        Task<bool> first = _manager.LoadPackage("A");
        Task<bool> second = _manager.LoadPackage("A");
        Host.RunUntil(() =>
        {
            // The check sits inside the wait condition so that it is made repeatedly while frames
            // run; after the wait, the order in which the loads ended could no longer be seen.
            Assert.False(second.IsCompleted && _runtime.FindPackage("A") is null, "the second load ended before A was added");
            return first.IsCompleted && second.IsCompleted;
        }, TimeSpan.FromSeconds(20));

        Assert.True(first.Result && second.Result);
        // Both loads count although they ran together, and each also counts the dependency B,
        // giving 2 and 2.
        Assert.Equal((2, 2), (_manager.UseCount("A"), _manager.UseCount("B")));
        Assert.Empty(Logs.Messages(LogKind.Error));
    }

    [Fact]
    public void A_failed_first_load_ends_the_loads_waiting_for_it_with_false_and_a_later_load_tries_again()
    {
        string files = Path.Combine(DataFolder, "PackageCache", "GamePackage", "files");
        // The cached file is found by its content, the package name in its bytes; Single fails the
        // test if none or several match.
        string broken = Directory.GetFiles(files).Single(f => File.ReadAllBytes(f).AsSpan().IndexOf("Broken"u8) >= 0);
        // The file is cut after the download, so the load gets started and then fails on what it
        // reads.
        File.WriteAllBytes(broken, [1, 2, 3]);

        Task<bool> first = _manager.LoadPackage("Broken");
        Task<bool> waiting = _manager.LoadPackage("Broken");
        // Both are still open here, which shows that the second load really waits for the first
        // instead of failing at the call.
        Assert.False(first.IsCompleted || waiting.IsCompleted);
        Assert.False(Finish(first));
        Assert.False(Finish(waiting));
        // One error line for two failed loads: the waiting one shares the first one's outcome and
        // does not read the file itself.
        Assert.Single(Logs.Messages(LogKind.Error), m => m.StartsWith("Load Fail:Failed", StringComparison.Ordinal));

        Assert.False(Finish(_manager.LoadPackage("Broken")));
        Assert.Equal(2, Logs.Messages(LogKind.Error).Count(m => m.StartsWith("Load Fail:Failed", StringComparison.Ordinal)));
        // Failed loads keep their count, so three calls give 3, and a caller still owes a removal
        // for each.
        Assert.Equal(3, _manager.UseCount("Broken"));
    }

    [Fact]
    public void A_removal_during_a_failing_first_load_is_not_held_against_the_next_load()
    {
        string files = Path.Combine(DataFolder, "PackageCache", "GamePackage", "files");
        string broken = Directory.GetFiles(files).Single(f => File.ReadAllBytes(f).AsSpan().IndexOf("Broken"u8) >= 0);
        // The good bytes are kept so that the next load can succeed with the same cached file.
        byte[] good = File.ReadAllBytes(broken);
        File.WriteAllBytes(broken, [1, 2, 3]);

        Task<bool> failing = _manager.LoadPackage("Broken");
        // No frame has run since the load began, so this removal falls in the middle of it and
        // takes back the use it counted.
        _manager.RemovePackage("Broken");
        Assert.False(Finish(failing));

        File.WriteAllBytes(broken, good);
        Assert.True(Finish(_manager.LoadPackage("Broken")));
        // The count is 1, from the new load alone; a leftover from the earlier removal would make
        // it lower.
        Assert.Equal(1, _manager.UseCount("Broken"));
        Assert.NotNull(_runtime.FindPackage("Broken"));
    }

    [Fact]
    public void A_removal_during_the_first_load_leaves_nothing_added_and_the_next_load_adds_the_package_once()
    {
        Task<bool> load = _manager.LoadPackage("A");
        _manager.RemovePackage("A");

        // A load whose package was removed before it finished reports false, although nothing
        // failed.
        Assert.False(Finish(load));
        Assert.Empty(_runtime.Packages);
        Assert.Equal((0, 0), (_manager.UseCount("A"), _manager.UseCount("B")));

        Assert.True(Finish(_manager.LoadPackage("A")));
        // Unsorted on purpose: the package comes first in the runtime and its dependency after it.
        Assert.Equal(["A", "B"], _runtime.Packages.Select(p => p.Name));
        Assert.Equal((1, 1), (_manager.UseCount("A"), _manager.UseCount("B")));
        _manager.RemovePackage("A");
        Assert.Empty(_runtime.Packages);
    }

    [Fact]
    public void Item_files_load_when_first_shown_and_are_released_when_the_count_returns_to_zero()
    {
        Assert.True(Finish(_manager.LoadPackage("B")));
        Assert.True(Finish(_manager.LoadPackage("A")));
        Assert.Contains("BinderUI Error!B", Logs.Messages(LogKind.Warning));
        // Loading the packages themselves leaves no handle open, so handles counted later belong
        // to item files.
        Assert.Equal(0, _game.LiveHandleCount);

        var canvas = new SceneObject("Canvas");
        canvas.Add<UiCanvas>();
        SceneObject view = _runtime.FindPackage("B")!.MakeObject("View", canvas);
        PackageImage image = view.FindChild("pic")!.Get<PackageImage>()!;
        // Making the object starts the file load, and the picture appears only after some frames.
        Host.RunUntil(() => image.ShowsFile, TimeSpan.FromSeconds(20));
        Assert.Equal((1, 1), (_manager.HandleCount("B"), _game.LiveHandleCount));

        Logs.Clear();
        _manager.LogInfo();
        // B comes first because it was loaded first. Its count of 2 is its own load plus the one
        // through A.
        Assert.Equal("packageName:B,refCnt:2,handles:1\npackageName:A,refCnt:1,handles:0\n", Assert.Single(Logs.Messages(LogKind.Log)));

        _manager.RemovePackage("A");
        // B drops from 2 to 1 here, so the handle stays; only the next removal brings the count to
        // zero and releases it.
        Assert.Equal((1, 1), (_manager.HandleCount("B"), _game.LiveHandleCount));
        _manager.RemovePackage("B");
        Assert.Equal((0, 0), (_manager.HandleCount("B"), _game.LiveHandleCount));
        Assert.Empty(_runtime.Packages);
    }

    [Fact]
    public void A_package_removed_more_often_than_loaded_is_added_again_with_its_item_files()
    {
        Assert.True(Finish(_manager.LoadPackage("B")));
        _manager.RemovePackage("B");
        // The extra removal takes the count to -1, so the load below brings it to 0 and still has
        // to add the package.
        _manager.RemovePackage("B");
        Assert.Contains("未找到相应的包!!!B", Logs.Messages(LogKind.Warning));

        Assert.True(Finish(_manager.LoadPackage("B")));

        var canvas = new SceneObject("Canvas");
        canvas.Add<UiCanvas>();
        PackageImage image = _runtime.FindPackage("B")!.MakeObject("View", canvas).FindChild("pic")!.Get<PackageImage>()!;
        Host.RunUntil(() => image.ShowsFile, TimeSpan.FromSeconds(20));
        // The use count is 0 although the package is in the runtime and its picture is shown, so a
        // count of zero alone does not mean the package is absent.
        Assert.Equal((0, 1, 1), (_manager.UseCount("B"), _manager.HandleCount("B"), _game.LiveHandleCount));
        Assert.Empty(Logs.Messages(LogKind.Error));
    }

    [Fact]
    public void An_item_file_that_arrives_after_its_package_was_removed_is_given_back_at_once()
    {
        Assert.True(Finish(_manager.LoadPackage("B")));
        var canvas = new SceneObject("Canvas");
        canvas.Add<UiCanvas>();
        _runtime.FindPackage("B")!.MakeObject("View", canvas);
        // The file is still on its way: the asset package already has a live handle, but the
        // manager counts it only once it has arrived.
        Assert.Equal((0, 1), (_manager.HandleCount("B"), _game.LiveHandleCount));

        _manager.RemovePackage("B");

        // No removal is left to release the late file, so its arrival itself has to bring the live
        // count back to zero.
        Host.RunUntil(() => _game.LiveHandleCount == 0, TimeSpan.FromSeconds(20));
        Assert.Equal(0, _manager.HandleCount("B"));
    }

    /// <summary>
    /// Runs frames until the load ends and gives its result. Waiting on the task directly would
    /// block, because the load needs those frames.
    /// </summary>
    private bool Finish(Task<bool> load)
    {
        Host.RunUntil(() => load.IsCompleted, TimeSpan.FromSeconds(20));
        return load.Result;
    }
}
