/*
 * Checks the scene object tree on a headless host: destruction, lookup by name and path,
 * reparenting, deep copies, scene loads and sibling order. Recorder components log their callbacks
 * under the owner's name and count frames, while Killer destroys another object in the middle of a
 * frame. Most tests build a small tree, make one change and then read back the links, positions
 * and event lists. Since Add on an active object fires callbacks at once, the moment at which a
 * recorder's list is replaced decides which events a test sees.
 */
using System.Numerics;

namespace Engine.Tests.scene;

public sealed class SceneObjectTests : IDisposable
{
    /// <summary>
    /// The surface size is fixed here because the UI test derives screen rectangles from it; 1000
    /// by 800 is twice that test's 500 by 400 reference size.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless(backend: new HeadlessBackend(1000, 800));
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Destroy_takes_children_and_components_with_it_and_the_alive_test_sees_it()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grandchild = new SceneObject("grandchild", child);
        var parentProbe = root.Add<Recorder>();
        var childProbe = grandchild.Add<Recorder>();
        var events = new List<string>();
        // Replaced after Add, so the creation and enable entries stay in the old lists and only
        // the effects of Destroy reach the shared one.
        parentProbe.Events = events;
        childProbe.Events = events;

        child.Destroy();

        Assert.True(SceneObject.IsAlive(root));
        Assert.False(SceneObject.IsAlive(child));
        Assert.False(SceneObject.IsAlive(grandchild));
        Assert.True(ObjectComponent.IsAlive(parentProbe));
        Assert.False(ObjectComponent.IsAlive(childProbe));
        // The root's recorder adds nothing, since only the branch from child downwards goes.
        // Within that branch a component is disabled before it is destroyed.
        Assert.Equal(["grandchild:disabled", "grandchild:destroyed"], events);
        Assert.Equal(0, root.ChildCount);
        // Null counts as not alive, so callers can test a reference without a separate null check.
        Assert.False(SceneObject.IsAlive(null));
        Assert.False(ObjectComponent.IsAlive(null));
    }

    [Fact]
    public void Destroying_twice_is_harmless_and_a_destroyed_object_refuses_changes()
    {
        var target = new SceneObject("target");
        var probe = target.Add<Recorder>();
        target.Destroy();
        target.Destroy();
        // The component already went with its object, so this is a third request to destroy it;
        // the count below must still be one.
        probe.Destroy();

        Assert.Equal(1, probe.Events.Count(e => e.EndsWith("destroyed", StringComparison.Ordinal)));
        var error = Assert.Throws<InvalidOperationException>(() => target.Add<Recorder>());
        Assert.Contains("'target' was destroyed", error.Message);
        Assert.Throws<InvalidOperationException>(() => target.SetActive(false));
        // A destroyed object is refused as a parent too, and the constructor throws instead of
        // making a detached object.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan", target));
        Assert.DoesNotContain(target, _host.Scene.Roots);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var target = new SceneObject("target");
        var first = target.Add<Recorder>();
        var second = target.Add<Recorder>();

        first.Destroy();
        _host.RunFrame(0.1f);

        Assert.True(SceneObject.IsAlive(target));
        Assert.Same(second, Assert.Single(target.Components));
        // The first recorder was destroyed before any frame ran, so its count stays at zero while
        // its sibling is served.
        Assert.Equal(0, first.Frames);
        Assert.Equal(1, second.Frames);
    }

    [Fact]
    public void An_object_destroyed_by_a_frame_callback_stops_at_once_and_the_frame_goes_on()
    {
        // Creation order sets the order within a pass: the victim runs before the killer, and the
        // third recorder after it.
        var victim = new SceneObject("victim").Add<Recorder>();
        var killer = new SceneObject("killer").Add<Killer>();
        killer.Victim = victim.Owner;
        var later = new SceneObject("later").Add<Recorder>();

        _host.RunFrame(0.1f);
        _host.RunFrame(0.1f);

        // The victim had its turn in frame one before the killer acted and gets none in frame two.
        // The later recorder gets both, so destroying during a pass skips nobody behind it.
        Assert.Equal(1, victim.Frames);
        Assert.Equal(2, later.Frames);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// "Title" exists both under the form and under Root, so a plain name must find the direct
    /// child and a path the nested one. The "ok" row passes through an inactive object, and a
    /// trailing slash finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Title", "Title")]
    [InlineData("Root/Title", "Title")]
    [InlineData("Root/model1/ok", "ok")]
    [InlineData("Root/Missing", null)]
    [InlineData("Root/Title/", null)]
    [InlineData("", null)]
    public void FindChild_follows_names_and_paths_through_inactive_children(string path, string? expected)
    {
        var form = new SceneObject("form");
        var root = new SceneObject("Root", form);
        _ = new SceneObject("Title", form);
        _ = new SceneObject("Title", root);
        var model1 = new SceneObject("model1", root);
        model1.SetActive(false);
        _ = new SceneObject("ok", model1);

        SceneObject? found = form.FindChild(path);

        Assert.Equal(expected, found?.Name);
        // Both titles carry the same name, so the name check alone could pass on the wrong object;
        // a found path must lead to something not directly under the form.
        if (path.StartsWith("Root/", StringComparison.Ordinal) && found is not null)
        {
            Assert.NotNull(found.Parent);
            Assert.NotSame(form, found.Parent);
        }
    }

    [Fact]
    public void The_scene_finds_objects_by_name_anywhere()
    {
        var holder = new SceneObject("holder");
        var receiver = new SceneObject("CoreSDK", new SceneObject("sdk", holder));

        Assert.Same(receiver, _host.Scene.Find("CoreSDK"));
        Assert.Same(holder, _host.Scene.FindRoot("holder"));
        // FindRoot looks only at top-level objects, whereas Find reaches this one two levels down.
        Assert.Null(_host.Scene.FindRoot("CoreSDK"));
    }

    /// <summary>
    /// Each row gives the new parent's position, its rotation about Z in degrees and its scale.
    /// MemberData looks the property up by name and needs it public and static.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Placements => new()
    {
        { new Vector3(10, 20, 0), 0f, Vector3.One },
        { new Vector3(-5, 7, 3), 90f, new Vector3(2, 2, 2) },
        { new Vector3(100, -40, 0), 30f, new Vector3(0.5f, 0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Reparenting_keeps_the_world_position_of_a_plain_object(Vector3 parentPosition, float parentDegrees, Vector3 parentScale)
    {
        var oldParent = new SceneObject("old") { LocalPosition = new Vector3(3, 4, 0) };
        var newParent = new SceneObject("new")
        {
            LocalPosition = parentPosition,
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, parentDegrees * MathF.PI / 180),
            LocalScale = parentScale,
        };
        var moved = new SceneObject("moved", oldParent) { LocalPosition = new Vector3(1, 2, 0) };
        // The old parent at (3, 4, 0) plus the local (1, 2, 0) gives (4, 6, 0). In the first row,
        // with the new parent at (10, 20, 0), the local position must therefore become (-6, -14,
        // 0).
        Vector3 before = moved.WorldPosition;

        moved.SetParent(newParent);

        // Compared with a tolerance because going through the parent's rotation and scale rounds
        // the floats.
        AssertClose(before, moved.WorldPosition);
        Assert.Same(newParent, moved.Parent);
        // A reparented object joins the end of its new parent's child list.
        Assert.Same(moved, newParent.Children[^1]);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_position_keeps_the_local_one()
    {
        var newParent = new SceneObject("new") { LocalPosition = new Vector3(50, 50, 0) };
        var moved = new SceneObject("moved") { LocalPosition = new Vector3(1, 2, 0) };

        moved.SetParent(newParent, keepWorldPlacement: false);

        Assert.Equal(new Vector3(1, 2, 0), moved.LocalPosition);
        // The local position is kept, so the object moves in the world by the parent's offset: 50
        // + 1 and 50 + 2.
        Assert.Equal(new Vector3(51, 52, 0), moved.WorldPosition);
    }

    [Fact]
    public void Reparenting_a_ui_element_keeps_its_place_on_the_screen()
    {
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ReferenceSize = new Vector2(500, 400);
        var left = SceneObject.CreateUiElement("left", canvas.Owner);
        // The anchors span the left half of the canvas; the right element takes the other half,
        // inset by 10 and scaled by two, so the parents differ in place, size and scale.
        left.Layout!.Set(new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var right = SceneObject.CreateUiElement("right", canvas.Owner);
        right.Layout!.Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(10, 10), new Vector2(-10, -10));
        right.LocalScale = new Vector3(2, 2, 1);
        var card = SceneObject.CreateUiElement("card", left);
        card.Layout!.SetSize(new Vector2(40, 30));
        card.Layout.AnchorPosition = new Vector2(12, -8);
        // Must be read before SetParent, as it is the reference for the comparison afterwards.
        RectF before = card.Layout.ScreenRect;

        card.SetParent(right);

        RectF after = card.Layout.ScreenRect;
        AssertClose(new Vector3(before.Center, 0), new Vector3(after.Center, 0));
        AssertClose(new Vector3(before.Size, 0), new Vector3(after.Size, 0));
        // The new parent doubles X and Y, so the card needs a local scale of 1 / 2 = 0.5 there to
        // keep its size on the screen.
        AssertClose(new Vector3(0.5f, 0.5f, 1), card.LocalScale);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var top = new SceneObject("top");
        var below = new SceneObject("below", top);

        Assert.Throws<ArgumentException>(() => top.SetParent(below));
        Assert.Throws<ArgumentException>(() => top.SetParent(top));
        // The refused calls must leave the tree as it was.
        Assert.Null(top.Parent);
    }

    [Fact]
    public void SetParent_moves_the_components_into_the_new_parents_active_state()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var probe = new SceneObject("probe").Add<Recorder>();

        // Moving under an inactive parent disables the component at once, with no frame in
        // between.
        probe.Owner.SetParent(hidden);
        Assert.False(probe.IsLive);
        // A null parent makes the object a root again, which ends the hidden parent's influence.
        probe.Owner.SetParent(null);

        Assert.True(probe.IsLive);
        // "created" appears once: changing the active state by reparenting enables again but does
        // not create again.
        Assert.Equal(["probe:created", "probe:enabled", "probe:disabled", "probe:enabled"], probe.Events);
    }

    [Fact]
    public void A_deep_copy_keeps_placement_and_active_flags_and_gets_new_components()
    {
        var template = new SceneObject("card")
        {
            LocalPosition = new Vector3(5, 6, 0),
            LocalScale = new Vector3(2, 2, 1),
        };
        var face = new SceneObject("face", template);
        face.SetActive(false);
        var recorder = template.Add<Recorder>();
        recorder.Tag = "copied field";
        var button = template.Add<UiButton>();
        int clicks = 0;
        // Subscribed on the template only; pressing the copy's button must leave the counter at
        // zero, so handlers are not carried over.
        button.Clicked += () => clicks++;
        var pool = new SceneObject("pool") { LocalPosition = new Vector3(100, 0, 0) };

        SceneObject copy = template.CopyTree(pool);

        Assert.Equal("card", copy.Name);
        Assert.Same(pool, copy.Parent);
        Assert.Equal(new Vector3(5, 6, 0), copy.LocalPosition);
        // The copy keeps its local (5, 6, 0), so under the pool at X = 100 it lands at 105 in the
        // world.
        Assert.Equal(new Vector3(105, 6, 0), copy.WorldPosition);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        Assert.False(copy.FindChild("face")!.ActiveSelf);
        var copiedRecorder = copy.Get<Recorder>()!;
        Assert.NotSame(recorder, copiedRecorder);
        Assert.Equal("copied field", copiedRecorder.Tag);
        // The copy runs its own creation and enabling, and its list holds just those two entries
        // because MakeCopy gave it a new list.
        Assert.Equal(["card:created", "card:enabled"], copiedRecorder.Events);
        copy.Get<UiButton>()!.Press();
        Assert.Equal(0, clicks);
        Assert.NotSame(face, copy.FindChild("face"));
    }

    [Fact]
    public void Loading_a_scene_destroys_what_is_not_kept_across_loads()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild", new SceneObject("holder"));
        // Called on a child on purpose: its root "holder" must survive as well, as the list of
        // roots below shows.
        keptChild.KeepAcrossLoads();
        kept.KeepAcrossLoads();
        var dropped = new SceneObject("dropped");

        _host.Scene.LoadScene();

        Assert.True(SceneObject.IsAlive(kept));
        Assert.True(SceneObject.IsAlive(keptChild));
        Assert.True(keptChild.KeptAcrossLoads);
        Assert.False(SceneObject.IsAlive(dropped));
        Assert.Equal(["kept", "holder"], _host.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new SceneObject("parent");
        var a = new SceneObject("a", parent);
        _ = new SceneObject("b", parent);
        _ = new SceneObject("c", parent);

        // The index counts positions after the move: taking "a" out leaves b and c, and index 2
        // puts it behind them.
        a.SiblingIndex = 2;

        Assert.Equal(["b", "c", "a"], parent.Children.Select(c => c.Name));
        Assert.Equal(2, a.SiblingIndex);
    }

    /// <summary>
    /// Passes when the two points lie less than 0.001 apart, which absorbs float rounding in
    /// placement sums.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Entries carry the owner's name so that recorders on different objects can share one list.
    /// </summary>
    private sealed class Recorder : ObjectComponent
    {
        public List<string> Events { get; set; } = new();

        public int Frames { get; private set; }

        public string? Tag { get; set; }

        protected override void OnCreated() => Events.Add(Owner.Name + ":created");

        protected override void OnEnabled() => Events.Add(Owner.Name + ":enabled");

        protected override void OnDisabled() => Events.Add(Owner.Name + ":disabled");

        /// <summary>
        /// Counted and not added to Events, so running frames does not disturb the exact event
        /// lists.
        /// </summary>
        protected override void OnFrame() => Frames++;

        protected override void OnDestroyed() => Events.Add(Owner.Name + ":destroyed");

        protected override ObjectComponent MakeCopy()
        {
            // The base copy carries field values over, which the Tag check relies on. Events is a
            // reference, so the copy needs a new list or its callbacks would be written among the
            // template's entries.
            var copy = (Recorder)base.MakeCopy();
            copy.Events = new List<string>();
            return copy;
        }
    }

    private sealed class Killer : ObjectComponent
    {
        public SceneObject? Victim { get; set; }

        protected override void OnFrame()
        {
            // In later frames the victim is already dead and nothing happens. The test also
            // excludes null, which makes the null-forgiving call below valid.
            if (SceneObject.IsAlive(Victim))
            {
                Victim!.Destroy();
            }
        }
    }
}
