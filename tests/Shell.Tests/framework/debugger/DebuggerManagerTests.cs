/*
 * Tests the tree of debugger windows that DebuggerManager keeps under slash-separated paths:
 * registering, finding, selecting, updating and shutting down. Each part of a path before the last
 * names a group, and the last names a window. Updates and shutdown are driven through
 * TolvaneEntry, which reaches the manager once it has been constructed. The windows are Probe
 * objects that write their calls to the shared _trace list, so order across windows can be
 * checked.
 */
using Tolvane;
using Tolvane.Debugger;

namespace Shell.Tests.Framework;

public sealed class DebuggerManagerTests : FrameworkTest
{
    private readonly DebuggerManager _debugger;
    private readonly List<string> _trace = new();

    /// <summary>
    /// Created in the constructor body on purpose: a field initializer would run before the base
    /// constructor, whose reset shuts down TolvaneEntry and with it the manager.
    /// </summary>
    public DebuggerManagerTests() => _debugger = new DebuggerManager();

    [Fact]
    public void Registering_a_deep_path_creates_each_group_once_and_initialises_the_window_with_its_arguments()
    {
        var font = Window("Font");
        var texture = Window("Texture");

        _debugger.RegisterDebuggerWindow("Profiler/Memory/Font", font, 1, "two");
        // The second path shares "Profiler/Memory" with the first, so it must join the existing
        // groups; the single names checked below would otherwise appear twice.
        _debugger.RegisterDebuggerWindow("Profiler/Memory/Texture", texture);

        IDebuggerWindowGroup root = _debugger.DebuggerWindowRoot;
        Assert.Equal(["Profiler"], root.GetDebuggerWindowNames());
        var profiler = Assert.IsAssignableFrom<IDebuggerWindowGroup>(root.GetDebuggerWindow("Profiler"));
        Assert.Equal(["Memory"], profiler.GetDebuggerWindowNames());
        var memory = Assert.IsAssignableFrom<IDebuggerWindowGroup>(_debugger.GetDebuggerWindow("Profiler/Memory"));
        Assert.Equal(["Font", "Texture"], memory.GetDebuggerWindowNames());
        Assert.Equal(2, memory.DebuggerWindowCount);
        Assert.Same(font, _debugger.GetDebuggerWindow("Profiler/Memory/Font"));
        // A group resolves paths relative to itself, so the same window is found from the root and
        // from halfway down.
        Assert.Same(font, profiler.GetDebuggerWindow("Memory/Font"));
        Assert.Equal(new object[] { 1, "two" }, font.Args);
        // Empty rather than null proves that Initialize ran, only without arguments.
        Assert.Empty(texture.Args!);
    }

    /// <summary>
    /// The first list is registered beforehand, and the path is then tried on top of it.
    /// "Console/Filter" fails because Console is already a window and cannot also become a group.
    /// </summary>
    public static TheoryData<string[], string, bool, string> RegisterMisuseCases => new()
    {
        { ["Console"], "Console", true, "Debugger window has been registered." },
        { ["Profiler/Summary"], "Profiler/Summary", true, "Debugger window has been registered." },
        { ["Console"], "Console/Filter", true, "Debugger window has been registered, can not create debugger window group." },
        { Array.Empty<string>(), "", true, "Path is invalid." },
        { Array.Empty<string>(), null!, true, "Path is invalid." },
        { Array.Empty<string>(), "Console", false, "Debugger window is invalid." },
    };

    [Theory]
    [MemberData(nameof(RegisterMisuseCases))]
    public void Registration_misuse_throws_its_message(string[] registered, string path, bool withWindow, string message)
    {
        foreach (string existing in registered)
        {
            _debugger.RegisterDebuggerWindow(existing, Window(existing));
        }

        var window = withWindow ? Window("late") : null;

        Assert.Equal(message, Assert.Throws<TolvaneException>(() => _debugger.RegisterDebuggerWindow(path, window!)).Message);
        // Args stays null until Initialize is called, so a refused window must not have been
        // initialised.
        Assert.Null(window?.Args);
    }

    [Fact]
    public void A_trailing_slash_does_not_split_the_path()
    {
        var window = Window("Tools");

        _debugger.RegisterDebuggerWindow("Tools/", window);

        Assert.Same(window, _debugger.GetDebuggerWindow("Tools/"));
        // A slash at the very end has no child name after it, so the whole text "Tools/", slash
        // included, is the window's name.
        Assert.Equal(["Tools/"], _debugger.DebuggerWindowRoot.GetDebuggerWindowNames());
    }

    /// <summary>
    /// The paths cover an empty one, an unknown window, a step through a window that is no group,
    /// an unknown group, an unknown window in a known group, and a name differing only in case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Missing")]
    [InlineData("Console/Filter")]
    [InlineData("Missing/Font")]
    [InlineData("Profiler/Missing")]
    [InlineData("profiler/Summary")]
    public void A_path_that_leads_nowhere_selects_and_unregisters_nothing(string path)
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));
        _debugger.RegisterDebuggerWindow("Profiler/Summary", Window("Summary"));

        Assert.False(_debugger.SelectDebuggerWindow(path));
        Assert.False(_debugger.UnregisterDebuggerWindow(path));

        Assert.Null(_debugger.GetDebuggerWindow(path));
        Assert.Equal(0, _debugger.DebuggerWindowRoot.SelectedIndex);
        // The root counts only its direct children, Console and Profiler, not the Summary window
        // below.
        Assert.Equal(2, _debugger.DebuggerWindowRoot.DebuggerWindowCount);
        Assert.DoesNotContain("Summary.Shutdown", _trace);
    }

    [Fact]
    public void Selecting_a_path_selects_each_group_along_it()
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));
        _debugger.RegisterDebuggerWindow("Profiler/Summary", Window("Summary"));
        var all = Window("All");
        _debugger.RegisterDebuggerWindow("Profiler/Memory/Summary", Window("MemorySummary"));
        _debugger.RegisterDebuggerWindow("Profiler/Memory/All", all);

        Assert.True(_debugger.SelectDebuggerWindow("Profiler/Memory/All"));

        IDebuggerWindowGroup root = _debugger.DebuggerWindowRoot;
        // Indexes follow registration order in each group: Console is 0 and Profiler 1 at the
        // root, then Summary is 0 and Memory 1 inside Profiler.
        Assert.Equal(1, root.SelectedIndex);
        var profiler = (IDebuggerWindowGroup)root.SelectedWindow!;
        Assert.Equal(1, profiler.SelectedIndex);
        Assert.Same(all, ((IDebuggerWindowGroup)profiler.SelectedWindow!).SelectedWindow);
    }

    [Fact]
    public void Unregistering_removes_the_entry_shuts_it_down_and_rebuilds_the_names()
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));
        _debugger.RegisterDebuggerWindow("Information/System", Window("System"));
        _debugger.RegisterDebuggerWindow("Information/Screen", Window("Screen"));

        Assert.True(_debugger.UnregisterDebuggerWindow("Information/System"));

        // The name list was built while two windows were present, so a stale copy would still show
        // System.
        Assert.Equal(["Screen"], ((IDebuggerWindowGroup)_debugger.GetDebuggerWindow("Information")!).GetDebuggerWindowNames());
        // Only the removed window is shut down; Screen and Console stay alive.
        Assert.Equal(["System.Shutdown"], _trace.Where(t => t.EndsWith("Shutdown", StringComparison.Ordinal)));
        Assert.Null(_debugger.GetDebuggerWindow("Information/System"));
    }

    [Fact]
    public void While_the_switch_is_off_no_window_is_updated()
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));

        TolvaneEntry.Update(0.1f, 0.1f);

        Assert.False(_debugger.ActiveWindow);
        Assert.DoesNotContain(_trace, t => t.Contains("Update", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_switch_on_only_the_selected_window_down_the_tree_is_updated()
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));
        _debugger.RegisterDebuggerWindow("Profiler/Summary", Window("Summary"));
        _debugger.RegisterDebuggerWindow("Profiler/Network", Window("Network"));
        // Summary was registered first and is selected by default, so this shows that the update
        // follows the selection and not the first entry.
        _debugger.SelectDebuggerWindow("Profiler/Network");
        _debugger.ActiveWindow = true;

        TolvaneEntry.Update(0.1f, 0.2f);

        // The two different times show that they arrive in order and unswapped. The filter drops
        // other calls, which this test does not judge.
        Assert.Equal(["Network.Update(0.1, 0.2)"], _trace.Where(t => t.Contains("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_index_past_the_end_selects_nothing()
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));
        // The setter accepts an index beyond the single window; SelectedWindow then answers null,
        // and an update has to cope with that.
        _debugger.DebuggerWindowRoot.SelectedIndex = 3;
        _debugger.ActiveWindow = true;

        TolvaneEntry.Update(0.1f, 0.1f);

        Assert.Null(_debugger.DebuggerWindowRoot.SelectedWindow);
        Assert.DoesNotContain(_trace, t => t.Contains("Update", StringComparison.Ordinal));
    }

    [Fact]
    public void Shutdown_turns_the_switch_off_and_shuts_every_window_down_in_registration_order()
    {
        _debugger.RegisterDebuggerWindow("Console", Window("Console"));
        _debugger.RegisterDebuggerWindow("Profiler/Summary", Window("Summary"));
        _debugger.RegisterDebuggerWindow("Information", Window("Information"));
        _debugger.ActiveWindow = true;

        TolvaneEntry.Shutdown();

        Assert.False(_debugger.ActiveWindow);
        // The group passes the shutdown on to its children in its own turn, so Summary comes
        // between Console and Information.
        Assert.Equal(["Console.Shutdown", "Summary.Shutdown", "Information.Shutdown"], _trace.Where(t => t.EndsWith("Shutdown", StringComparison.Ordinal)));
        // The tree is left empty. Disposing the test shuts TolvaneEntry down once more, so a
        // second shutdown has to be harmless.
        Assert.Equal(0, _debugger.DebuggerWindowRoot.DebuggerWindowCount);
        Assert.Empty(_debugger.DebuggerWindowRoot.GetDebuggerWindowNames());
    }

    private Probe Window(string name) => new(name, _trace);

    private sealed class Probe(string name, List<string> trace) : IDebuggerWindow
    {
        public object[]? Args { get; private set; }

        public void Initialize(params object[] args) => Args = args;

        public void Shutdown() => trace.Add(name + ".Shutdown");

        public void OnEnter() => trace.Add(name + ".Enter");

        public void OnLeave() => trace.Add(name + ".Leave");

        /// <summary>
        /// Invariant formatting keeps the decimal point on machines whose culture writes a comma,
        /// so the expected text matches everywhere.
        /// </summary>
        public void OnUpdate(float elapseSeconds, float realElapseSeconds) => trace.Add(FormattableString.Invariant($"{name}.Update({elapseSeconds}, {realElapseSeconds})"));

        public void OnDraw() => trace.Add(name + ".Draw");
    }
}
