/*
 * These tests run the debugger overlay in a headless host and judge it by the GUI items of the
 * last frame, the log and the window tree under GameEntry.Debugger. The shared base names the
 * window paths, finds drawn text and sends clicks. The main class opens the overlay in its
 * constructor and runs one frame, so each test starts with the windows registered; the other class
 * does the same without a test build and expects nothing. State set or clicked shows only after a
 * frame has run, so most steps are followed by RunFrame.
 */
using Engine;
using GameBase;
using OrvelGame;
using Shell.Tests.Base;
using Tolvane.Debugger;

namespace Shell.Tests.Framework;

public abstract class DebuggerComponentTestBase : HostedServicesTest
{
    /// <summary>
    /// The registration test and the per-window theory both read this list, so a path added here
    /// also becomes a new drawing case. Within each group the order matches the tab order asserted
    /// below, and the registration test's name carries the count of twenty.
    /// </summary>
    public static readonly string[] WindowPaths =
    [
        "Console",
        "Information/Environment",
        "Information/System",
        "Information/Screen",
        "Information/Graphics",
        "Information/Other/Quality",
        "Profiler/Summary",
        "Profiler/Memory/Summary",
        "Profiler/Memory/All",
        "Profiler/Memory/Texture",
        "Profiler/Memory/Mesh",
        "Profiler/Memory/Material",
        "Profiler/Memory/Shader",
        "Profiler/Memory/Animation",
        "Profiler/Memory/Audio",
        "Profiler/Memory/Font",
        "Profiler/Memory/Text",
        "Profiler/Memory/Settings",
        "Profiler/Reference Pool",
        "Profiler/Network",
    ];

    protected DebuggerComponentTestBase(bool testBuild)
        : base(testBuild)
    {
    }

    protected static IDebuggerWindowGroup Root => GameEntry.Debugger.DebuggerWindowRoot;

    /// <summary>
    /// Looks the object up by its type name among the scene roots; null means that the overlay was
    /// never created.
    /// </summary>
    protected SceneObject? DebuggerObject => Host.Scene.FindRoot(nameof(DebuggerComponent));

    /// <summary>
    /// With kind left null an item of any kind matches, which makes a negative check stricter:
    /// Drawn("DEBUGGER") is false only if neither a title nor a label nor a button has that text.
    /// </summary>
    protected bool Drawn(string text, GuiDrawKind? kind = null) => Host.Headless.FindGuiItem(text, kind) is not null;

    /// <summary>
    /// The frame run here lets the GUI take the click, so effects such as a cleared key can be
    /// checked right away. Tests that look at the redrawn window run one more frame, because the
    /// frame that handles the click may already have drawn the old state.
    /// </summary>
    protected void ClickGui(string text)
    {
        Host.Headless.ClickGui(text);
        Host.RunFrame(Frame);
    }
}

public sealed class DebuggerComponentTests : DebuggerComponentTestBase
{
    public DebuggerComponentTests()
        : base(testBuild: true)
    {
        // Opening alone is not enough: the windows are registered in the first frame, and
        // selecting a path before that would find nothing.
        DebuggerComponent.OpenInTestBuild();
        Host.RunFrame(Frame);
    }

    /// <summary>
    /// The null-forgiving mark relies on the constructor having opened the overlay in a test build.
    /// </summary>
    private static DebuggerComponent Debugger => DebuggerComponent.Instance!;

    public static TheoryData<string> Paths => new(WindowPaths);

    [Fact]
    public void A_test_build_opens_it_and_says_so()
    {
        Assert.NotNull(DebuggerObject);
        Assert.True(Debugger.ActiveWindow);
        Assert.True(Debugger.Enabled);
        Assert.True(GameEntry.Debugger.ActiveWindow);
        // Checks that the opening line was logged exactly once; other log lines may stand beside
        // it.
        Assert.Single(Logs.Messages(LogKind.Log), DebuggerComponent.OpenedLine);
    }

    [Fact]
    public void The_first_frame_registers_the_twenty_windows_by_path_with_the_console_selected()
    {
        foreach (string path in WindowPaths)
        {
            // A group can be fetched by path as well, so the check also refuses groups: each
            // listed path must lead to a leaf window.
            Assert.True(GameEntry.Debugger.GetDebuggerWindow(path) is { } window && window is not IDebuggerWindowGroup, $"no window at \"{path}\"");
        }

        // These orders fix the tab indexes used elsewhere, for example Information at 1 in the
        // root and Screen at 2 inside Information.
        Assert.Equal(["Console", "Information", "Profiler"], Root.GetDebuggerWindowNames());
        Assert.Equal(["Environment", "System", "Screen", "Graphics", "Other"], Group("Information").GetDebuggerWindowNames());
        Assert.Equal(["Summary", "Memory", "Reference Pool", "Network"], Group("Profiler").GetDebuggerWindowNames());
        Assert.Equal(
            ["Summary", "All", "Texture", "Mesh", "Material", "Shader", "Animation", "Audio", "Font", "Text", "Settings"],
            Group("Profiler/Memory").GetDebuggerWindowNames());
        Assert.Same(GameEntry.Debugger.GetDebuggerWindow("Console"), Root.SelectedWindow);
    }

    [Fact]
    public void The_icon_shows_the_frame_rate_and_opens_the_full_window_whose_tabs_switch_windows()
    {
        // A rate of 64.00 means that a frame lasts 1/64 s, so 32 frames fill the half second which
        // the counter needs for a sample (32 / 0.5 = 64).
        Host.RunFrames(32, Frame);
        Assert.True(Drawn("DEBUGGER", GuiDrawKind.WindowTitle));
        Assert.True(Drawn("FPS: 64.00", GuiDrawKind.Button));

        ClickGui("FPS: 64.00");
        Host.RunFrame(Frame);
        Assert.True(Debugger.ShowFullWindow);
        // Bold text marks the selected tab; Clear All is a console button, so its presence here
        // and absence after the switch show which window is being drawn.
        Assert.True(Host.Headless.FindGuiItem("Console", GuiDrawKind.Button)!.Value.Bold);
        Assert.True(Drawn("Clear All", GuiDrawKind.Button));

        ClickGui("Information");
        Host.RunFrame(Frame);
        Assert.Equal(1, Root.SelectedIndex);
        Assert.True(Host.Headless.FindGuiItem("Information", GuiDrawKind.Button)!.Value.Bold);
        Assert.True(Drawn("Environment", GuiDrawKind.Button));
        Assert.True(Drawn("Product Name", GuiDrawKind.Label));
        Assert.False(Drawn("Clear All", GuiDrawKind.Button));

        ClickGui("Screen");
        Host.RunFrame(Frame);
        Assert.Equal(2, Group("Information").SelectedIndex);
        Assert.True(Drawn(Host.Screen.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), GuiDrawKind.Label));

        // Close goes back to the small icon, so the rate button returns and the tabs are gone.
        ClickGui("Close");
        Host.RunFrame(Frame);
        Assert.False(Debugger.ShowFullWindow);
        Assert.True(Drawn("FPS: 64.00", GuiDrawKind.Button));
        Assert.False(Drawn("Information", GuiDrawKind.Button));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_window_draws_without_failing(string path)
    {
        Debugger.ShowFullWindow = true;
        Assert.True(Debugger.SelectDebuggerWindow(path));
        Host.RunFrames(2, Frame);
        // Windows that offer a sample are clicked so that their result list is drawn too; windows
        // without the button skip the click.
        foreach (string button in new[] { "Take Sample" })
        {
            if (Drawn(button, GuiDrawKind.Button))
            {
                ClickGui(button);
            }
        }

        Host.RunFrames(2, Frame);

        // Both kinds are checked, as a drawing failure may be logged instead of thrown. The item
        // count below catches a window that fails silently by drawing almost nothing.
        Assert.Empty(Logs.Messages(LogKind.Exception));
        Assert.Empty(Logs.Messages(LogKind.Error));
        Assert.True(Host.Headless.LastFrame!.GuiItems.Length > 10, "the window drew next to nothing");
    }

    [Fact]
    public void A_missing_fact_reads_unknown_and_present_ones_are_shown()
    {
        Debugger.ShowFullWindow = true;
        Debugger.SelectDebuggerWindow("Information/Graphics");
        Host.RunFrame(Frame);

        Assert.True(Drawn("unknown", GuiDrawKind.Label));
        Assert.True(Drawn(nameof(HeadlessBackend), GuiDrawKind.Label));
    }

    [Fact]
    public void A_memory_sample_lists_the_loaded_resources_of_its_kind()
    {
        // Loads one settings resource and one texture first, so the Settings sample has something
        // to list and something it must leave out.
        Assert.NotNull(BuiltinResources.LoadSettings<LogSetting>("GameSetting/LogSetting"));
        Assert.NotNull(BuiltinResources.LoadTexture("Launch/logoweb"));
        Debugger.ShowFullWindow = true;
        Debugger.SelectDebuggerWindow("Profiler/Memory/Settings");
        Host.RunFrame(Frame);
        ClickGui("Take Sample");
        Host.RunFrame(Frame);

        Assert.True(Drawn(DebuggerComponent.SkinName, GuiDrawKind.Label));
        Assert.True(Drawn("GameSetting/LogSetting", GuiDrawKind.Label));
        Assert.False(Drawn("Launch/logoweb", GuiDrawKind.Label));

        // Mesh shows its notice without a click on Take Sample.
        Debugger.SelectDebuggerWindow("Profiler/Memory/Mesh");
        Host.RunFrame(Frame);
        Assert.True(Drawn("The engine has no objects of this kind.", GuiDrawKind.Label));
    }

    [Fact]
    public void The_environment_window_shows_the_resource_folder_of_the_settings_as_the_resource_version()
    {
        // Stores a different version in the preferences, so a window that read its value from
        // there would fail the comparison below.
        Preference_BaseData.Instance.PloxAssetVer = "stored-package-version";
        Debugger.ShowFullWindow = true;
        Debugger.SelectDebuggerWindow("Information/Environment");
        Host.RunFrame(Frame);

        GuiDrawItem[] items = Host.Headless.LastFrame!.GuiItems.ToArray();
        // A row is drawn as a title label followed at once by its value, so the value is the item
        // at title + 1. FindIndex gives -1 when the row is missing, hence the check before
        // indexing.
        int title = Array.FindIndex(items, i => i.Kind == GuiDrawKind.Label && i.Text == "Resource Version");
        Assert.True(title >= 0, "no \"Resource Version\" row was drawn");
        // An empty setting would let an empty row pass as equal.
        Assert.False(string.IsNullOrEmpty(GameBaseSetting.Instance!.assetVer_android));
        Assert.Equal(GameBaseSetting.Instance.assetVer_android, items[title + 1].Text);
    }

    [Fact]
    public void The_environment_button_clears_every_stored_preference()
    {
        GamePlayerPrefs.SetString("MainAssetHost", "https://mirror.example");
        GamePlayerPrefs.SetInt("ReadCarefully", 1);
        Debugger.ShowFullWindow = true;
        Debugger.SelectDebuggerWindow("Information/Environment");
        Host.RunFrame(Frame);

        // Two keys of different types are stored first, and both must be gone after the one click.
        ClickGui("清除所有KEY");

        Assert.False(GamePlayerPrefs.HasKey("MainAssetHost"));
        Assert.False(GamePlayerPrefs.HasKey("ReadCarefully"));
    }

    /// <summary>
    /// The colour follows the worst kind still held, not the latest line: each step logs a worse
    /// kind than the one before, from warning to assert to exception, and the icon changes each
    /// time.
    /// </summary>
    [Fact]
    public void The_console_keeps_the_latest_lines_counts_them_by_kind_and_colours_the_icon_by_the_worst()
    {
        var recent = new List<DebuggerComponent.LogNode>();
        Host.RunFrame(Frame);
        Assert.Equal(new Rgba(236, 239, 244), IconColor());

        EngineLog.Warning("careful");
        Host.RunFrame(Frame);
        Assert.Equal(new Rgba(235, 203, 139), IconColor());

        EngineLog.Assert("broken promise");
        Host.RunFrame(Frame);
        Assert.Equal(new Rgba(236, 96, 96), IconColor());

        EngineLog.Exception(new InvalidOperationException("fatal"));
        Host.RunFrame(Frame);
        Assert.Equal(new Rgba(220, 110, 220), IconColor());

        for (int i = 0; i < 250; i++)
        {
            EngineLog.Info("line " + i);
        }

        Debugger.GetRecentLogs(recent);
        Assert.Equal(200, recent.Count);
        Assert.Equal("line 50", recent[0].LogMessage);
        Assert.Equal("line 249", recent[^1].LogMessage);

        // The same list is passed again while it holds 200 entries and comes back with 3, so the
        // call replaces its content. The newest lines are picked but stay in oldest-first order.
        Debugger.GetRecentLogs(recent, 3);
        Assert.Equal(["line 247", "line 248", "line 249"], recent.Select(n => n.LogMessage));

        // The three early lines went out of the ring, and their counts with them.
        Host.RunFrame(Frame);
        Assert.Equal(new Rgba(236, 239, 244), IconColor());
    }

    [Fact]
    public void A_console_line_shows_its_stack_trace_and_copies_to_the_clipboard()
    {
        Debugger.ShowFullWindow = true;
        Host.RunFrame(Frame);
        EngineLog.Error("copy me");
        Host.RunFrame(Frame);
        var line = new List<DebuggerComponent.LogNode>();
        // Asking for one entry gives the newest line, and its Line property is the exact text
        // drawn in the console, which the click needs.
        Debugger.GetRecentLogs(line, 1);

        ClickGui(line[0].Line);
        Host.RunFrame(Frame);
        // The trace must name this test method, since the method itself made the log call.
        Assert.Contains(Host.Headless.LastFrame!.GuiItems.ToArray(), i =>
            i.Kind == GuiDrawKind.Label && i.Text!.Contains(nameof(A_console_line_shows_its_stack_trace_and_copies_to_the_clipboard), StringComparison.Ordinal));

        ClickGui("Copy");
        // The copied text is the message, a blank line, then the stack trace.
        Assert.StartsWith("copy me\n\n", Host.Headless.ClipboardText, StringComparison.Ordinal);
        Assert.Contains(nameof(A_console_line_shows_its_stack_trace_and_copies_to_the_clipboard), Host.Headless.ClipboardText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_network_window_lists_the_channels_it_is_given_and_disconnects_one()
    {
        int closed = 0;
        DebuggerComponent.NetworkInformationWindow.Channels = list =>
            list.Add(new DebuggerComponent.ChannelFacts("lobby", "Tcp", true, 1, 20, 0, 18, 2, 30f, 12.5f, () => closed++));
        // The channel source is static and would outlive this test, so it is reset at the end.
        AtEnd(() => DebuggerComponent.NetworkInformationWindow.Channels = null);
        Debugger.ShowFullWindow = true;
        Debugger.SelectDebuggerWindow("Profiler/Network");
        Host.RunFrame(Frame);

        Assert.True(Drawn("Network Channel: lobby", GuiDrawKind.Label));
        // The two last numbers of the channel are drawn in reverse order with two decimals: 30f
        // and 12.5f become "12.50 / 30.00".
        Assert.True(Drawn("12.50 / 30.00", GuiDrawKind.Label));
        ClickGui("Disconnect");
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Switched_off_it_draws_nothing_and_its_frames_stop()
    {
        // Lets the overlay draw for a while first, so that the empty frame afterwards is the
        // result of switching it off.
        Host.RunFrames(40, Frame);
        Debugger.ActiveWindow = false;
        Host.RunFrames(2, Frame);

        Assert.False(Debugger.Enabled);
        Assert.False(Drawn("DEBUGGER"));
        Assert.Equal(0, Host.Headless.LastFrame!.GuiItems.Length);
    }

    /// <summary>
    /// Fails the test when the path leads to no window or to a leaf instead of a group.
    /// </summary>
    private static IDebuggerWindowGroup Group(string path) =>
        Assert.IsAssignableFrom<IDebuggerWindowGroup>(GameEntry.Debugger.GetDebuggerWindow(path));

    /// <summary>
    /// Finds the icon by its prefix, so the current rate does not matter. First throws if the last
    /// frame drew no such button.
    /// </summary>
    private Rgba IconColor() =>
        Host.Headless.LastFrame!.GuiItems.ToArray().First(i => i.Kind == GuiDrawKind.Button && i.Text!.StartsWith("FPS: ", StringComparison.Ordinal)).TextColor;
}

/// <summary>
/// The build kind is fixed in the base constructor, so the case without a test build needs a class
/// of its own.
/// </summary>
public sealed class DebuggerOutsideTestBuildTests : DebuggerComponentTestBase
{
    public DebuggerOutsideTestBuildTests()
        : base(testBuild: false)
    {
    }

    [Fact]
    public void Outside_the_test_build_nothing_is_made_and_the_switch_stays_off()
    {
        // The same call that opens the overlay in a test build must have no effect here: no
        // object, no window names, no log line and no GUI items, even after three frames.
        DebuggerComponent.OpenInTestBuild();
        Host.RunFrames(3, Frame);

        Assert.Null(DebuggerObject);
        Assert.False(GameEntry.Debugger.ActiveWindow);
        Assert.Empty(Root.GetDebuggerWindowNames());
        Assert.DoesNotContain(DebuggerComponent.OpenedLine, Logs.Messages(LogKind.Log));
        Assert.Equal(0, Host.Headless.LastFrame!.GuiItems.Length);
    }
}
