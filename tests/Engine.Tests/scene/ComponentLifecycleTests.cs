/*
 * Drives a headless engine host frame by frame and checks which component callbacks run, in what
 * order and in which frame. Nested components do the observing: Probe appends one string per
 * callback to a list, Spawner creates an object in the middle of a frame, and Thrower fails in a
 * chosen callback. A typical test builds scene objects, runs frames with a fixed step and compares
 * the list with an exact sequence. Timing matters in the set-up, because Add on an active object
 * runs creation and enabling before it returns.
 */
namespace Engine.Tests.scene;

public sealed class ComponentLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// host and its own recorder.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        // Released in the reverse of the order in which the fields were created.
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Callbacks_come_in_life_order()
    {
        var calls = new List<string>();
        var owner = new SceneObject("owner");
        var probe = owner.Add<Probe>();
        // Add has already written "created" and "enabled" to the probe's first list. Swapping the
        // list afterwards keeps them out, so the expected sequence opens with the hand-written
        // "added".
        probe.Calls = calls;
        calls.Clear();
        probe.Record("added");

        _host.RunFrame(0.1f);
        _host.RunFrame(0.1f);
        probe.Enabled = false;
        _host.RunFrame(0.1f);
        probe.Enabled = true;
        _host.Headless.SetFocus(false);
        _host.Headless.SetPaused(true);
        _host.RunFrame(0.1f);
        _host.App.Quit();
        owner.Destroy();

        // The third frame leaves no entry because the probe is disabled then. "first" appears once
        // although the probe is enabled twice, and Destroy on a live component gives "disabled"
        // before "destroyed".
        Assert.Equal(
            [
                "added",
                "first", "frame", "gui",
                "frame", "gui",
                "disabled",
                "enabled", "focus:False", "pause:True", "frame", "gui",
                "quit",
                "disabled", "destroyed",
            ],
            calls);
    }

    [Fact]
    public void Creation_and_enable_run_inside_Add_on_an_active_object()
    {
        var owner = new SceneObject("owner");

        var probe = owner.Add<Probe>();

        // No frame has run yet, so both entries must come from inside Add.
        Assert.Equal(["created", "enabled"], probe.Calls);
        Assert.True(probe.IsLive);
    }

    [Fact]
    public void Creation_waits_until_the_object_first_becomes_active()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        // The child's own flag stays set; it is inactive only through its parent, and that is
        // enough to hold back creation.
        parent.SetActive(false);

        var probe = child.Add<Probe>();
        _host.RunFrames(3, 0.1f);
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        // Checked before the next frame, which shows that SetActive itself runs the delayed
        // creation and enabling.
        Assert.Equal(["created", "enabled"], probe.Calls);

        _host.RunFrame(0.1f);
        Assert.Equal(["created", "enabled", "first", "frame", "gui"], probe.Calls);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_and_reactivating_enables_without_a_second_creation()
    {
        var parent = new SceneObject("parent");
        var probe = new SceneObject("child", parent).Add<Probe>();
        _host.RunFrame(0.1f);
        // Drops the entries of the first start, so a repeated "created" or "first" after
        // reactivation would stand out below.
        probe.Calls.Clear();

        parent.SetActive(false);
        _host.RunFrame(0.1f);
        parent.SetActive(true);
        _host.RunFrame(0.1f);

        Assert.Equal(["disabled", "enabled", "frame", "gui"], probe.Calls);
    }

    [Fact]
    public void A_component_disabled_at_creation_gets_its_first_frame_only_once_enabled()
    {
        var owner = new SceneObject("owner");
        // The object must be inactive during Add. Otherwise "enabled" would be recorded before the
        // test could clear Enabled.
        owner.SetActive(false);
        var probe = owner.Add<Probe>();
        probe.Enabled = false;
        owner.SetActive(true);
        _host.RunFrames(2, 0.1f);
        // Activating the object creates even a disabled component, while "enabled" and "first"
        // wait for the component's own flag.
        Assert.Equal(["created"], probe.Calls);

        probe.Enabled = true;
        _host.RunFrame(0.1f);

        Assert.Equal(["created", "enabled", "first", "frame", "gui"], probe.Calls);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_in_the_next_frame()
    {
        var owner = new SceneObject("owner");
        var spawner = owner.Add<Spawner>();
        _host.RunFrame(0.1f);
        Probe spawned = spawner.Spawned!;
        // The gui pass comes after the frame pass that made the probe, yet the new component gets
        // neither "first" nor "gui" in that frame.
        Assert.Equal(["created", "enabled"], spawned.Calls);

        _host.RunFrame(0.1f);

        Assert.Equal(["created", "enabled", "first", "frame", "gui"], spawned.Calls);
    }

    [Fact]
    public void Components_run_in_creation_order_within_each_pass()
    {
        var calls = new List<string>();
        var a = new SceneObject("a").Add<Probe>();
        var b = new SceneObject("b").Add<Probe>();
        a.Calls = calls;
        b.Calls = calls;
        a.Name = "a";
        b.Name = "b";

        _host.RunFrame(0.1f);

        // A pass covers both components before the next pass begins, so the entries are grouped by
        // callback and not by component.
        Assert.Equal(["a:first", "b:first", "a:frame", "b:frame", "a:gui", "b:gui"], calls);
    }

    [Theory]
    [InlineData("created")]
    [InlineData("first")]
    [InlineData("frame")]
    [InlineData("gui")]
    public void An_exception_in_a_callback_is_logged_with_its_stack_and_the_frame_goes_on(string failingCallback)
    {
        var before = new SceneObject("before").Add<Probe>();
        var throwerObject = new SceneObject("thrower");
        // Kept inactive so that FailIn is set before OnCreated runs; on an active object the
        // "created" row would come too late to fail.
        throwerObject.SetActive(false);
        var thrower = throwerObject.Add<Thrower>();
        thrower.FailIn = failingCallback;
        throwerObject.SetActive(true);
        var after = new SceneObject("after").Add<Probe>();

        _host.RunFrame(0.1f);
        _host.RunFrame(0.1f);

        // Distinct folds equal entries, so the same check fits a callback that fails once and one
        // that fails in both frames.
        var line = Assert.Single(_log.OfKind(LogKind.Exception).Distinct());
        Assert.Equal("System.InvalidOperationException: failing in " + failingCallback, line.Message);
        Assert.Contains(nameof(Thrower), line.Stack);
        // One probe was created before the thrower and one after it, so the failure must cut off
        // neither neighbour.
        Assert.Equal(2, before.Calls.Count(c => c == "frame"));
        Assert.Equal(2, after.Calls.Count(c => c == "frame"));
        Assert.Equal(2, after.Calls.Count(c => c == "gui"));
    }

    [Fact]
    public void A_component_that_fails_every_frame_keeps_running_every_frame()
    {
        var thrower = new SceneObject("thrower").Add<Thrower>();
        thrower.FailIn = "frame";

        _host.RunFrames(5, 0.1f);

        // One exception per frame shows that a failing component is not switched off and that its
        // repeats are not merged in the log.
        Assert.Equal(5, _log.OfKind(LogKind.Exception).Count());
        Assert.Equal(5, thrower.FrameCalls);
    }

    [Fact]
    public void Components_are_found_by_type_on_the_object_and_below_it()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var probe = child.Add<Probe>();
        var hidden = new SceneObject("hidden", root);
        hidden.SetActive(false);
        var hiddenThrower = hidden.Add<Thrower>();

        Assert.Null(root.Get<Probe>());
        Assert.Same(probe, child.Get<Probe>());
        // A lookup by base type also matches a derived component.
        Assert.Same(probe, child.Get(typeof(ObjectComponent)));
        Assert.Same(probe, root.GetInChildren<Probe>());
        // The only Thrower sits on an inactive object, which the search skips unless
        // includeInactive is passed.
        Assert.Null(root.GetInChildren<Thrower>());
        Assert.Same(hiddenThrower, root.GetInChildren<Thrower>(includeInactive: true));
        Assert.Throws<ArgumentException>(() => root.Add(typeof(string)));
    }

    private sealed class Probe : ObjectComponent
    {
        /// <summary>
        /// Settable so that several probes can write to one list and their relative order becomes
        /// visible.
        /// </summary>
        public List<string> Calls { get; set; } = new();

        public string? Name { get; set; }

        /// <summary>
        /// With Name "a" the call "frame" is stored as "a:frame"; without a name the bare call is
        /// stored.
        /// </summary>
        public void Record(string call) => Calls.Add(Name is null ? call : Name + ":" + call);

        protected override void OnCreated() => Record("created");

        protected override void OnEnabled() => Record("enabled");

        protected override void OnDisabled() => Record("disabled");

        protected override void OnFirstFrame() => Record("first");

        protected override void OnFrame() => Record("frame");

        protected override void OnImmediateGui(ImmediateGui gui) => Record("gui");

        /// <summary>
        /// Joining a bool to a string gives "True" or "False" with a capital, hence "focus:False"
        /// in the expected list.
        /// </summary>
        protected override void OnFocusChanged(bool hasFocus) => Record("focus:" + hasFocus);

        protected override void OnPauseChanged(bool paused) => Record("pause:" + paused);

        protected override void OnQuitting() => Record("quit");

        protected override void OnDestroyed() => Record("destroyed");
    }

    private sealed class Spawner : ObjectComponent
    {
        public Probe? Spawned { get; private set; }

        /// <summary>
        /// The null-coalescing assignment spawns in the first frame only; later frames keep the
        /// same probe.
        /// </summary>
        protected override void OnFrame() => Spawned ??= new SceneObject("spawned").Add<Probe>();
    }

    private sealed class Thrower : ObjectComponent
    {
        public string FailIn { get; set; } = "";

        public int FrameCalls { get; private set; }

        protected override void OnCreated() => FailWhen("created");

        protected override void OnFirstFrame() => FailWhen("first");

        protected override void OnFrame()
        {
            // Counted before the possible throw, so failing frames are included.
            FrameCalls++;
            FailWhen("frame");
        }

        protected override void OnImmediateGui(ImmediateGui gui) => FailWhen("gui");

        private void FailWhen(string callback)
        {
            if (FailIn == callback)
            {
                throw new InvalidOperationException("failing in " + callback);
            }
        }
    }
}
