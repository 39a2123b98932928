/*
 * Runs the launcher in a headless engine host and checks how it lays out the UI root, drives the
 * launch state machine and passes platform events on as game messages. The constructor subscribes
 * to those messages and records them in one list, so a test can compare the exact order of what
 * happened. A typical test sets the screen, builds a LaunchScene, runs frames and then reads the
 * list, the log or the launcher. Launch states have to be supplied before the first frame, because
 * that frame starts the machine.
 */
using System.Numerics;
using Engine;
using GameBase;
using OrvelGame;
using Shell.Tests.Framework;
using Tolvane;
using Tolvane.Fsm;

namespace Shell.Tests.Launcher;

public sealed class GameLaunchFsmTests : GameEntryTest
{
    private const float Frame = 1f / 60;
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    /// <summary>
    /// Shared by the message listeners and RecordingState, which makes the order between state
    /// updates and messages visible.
    /// </summary>
    private readonly List<string> _messages = new();

    public GameLaunchFsmTests()
    {
        Log.level = TolvaneLogLevel.Debug;
        foreach ((uint id, string name) in new[]
                 {
                     (BaseGameMsgId.ScreenChange, "ScreenChange"), (BaseGameMsgId.OnAppUpdate, "OnAppUpdate"),
                     (BaseGameMsgId.OnAppEnable, "OnAppEnable"), (BaseGameMsgId.OnAppDisable, "OnAppDisable"),
                     (BaseGameMsgId.OnApplicationFocus, "Focus"), (BaseGameMsgId.OnApplicationPause, "Pause"),
                     (BaseGameMsgId.OnApplicationQuit, "Quit"),
                 })
        {
            // A message without a payload is recorded by its bare name, one with a payload as, for
            // example, "Focus(False)".
            Listen(id, p => _messages.Add(p is null ? name : $"{name}({p})"));
        }
    }

    public override void Dispose()
    {
        _host.Dispose();
        // The factory is static and outlives the test, so it goes back to supplying no states;
        // otherwise a later launcher would run this test's states.
        GameLaunchFsm.CreateLaunchStates = static () => Array.Empty<FsmState<GameLaunchFsm>>();
        base.Dispose();
    }

    /// <summary>
    /// Each row gives the width, height and safe area, then the expected width flag, anchors, half
    /// band and pixel rectangle. In the first row the scale is 2048 / 1334 = 1.5352, so the
    /// 750-unit design height becomes 1151.42 pixels, and (1536 - 1151.42) / 2 = 192.29 is left
    /// above and below.
    /// </summary>
    public static TheoryData<int, int, RectF?, bool, Vector2, Vector2, Vector2, RectF> Screens => new()
    {
        // 4:3 is narrower than the design: a band of the design ratio across the full width, centred vertically.
        { 2048, 1536, null, true, new(0, 0.5f), new(1, 0.5f), new(0, 375), new RectF(0, 192.29f, 2048, 1151.42f) },

        // The same band inside a side safe area; its height still follows the full canvas width.
        { 2048, 1536, new RectF(60, 0, 1928, 1536), true, new(60f / 2048, 0.5f), new(1 - 60f / 2048, 0.5f), new(0, 375), new RectF(60, 192.29f, 1928, 1151.42f) },

        // Held upright, the screen is far narrower than the design: the band is the design width.
        { 1080, 2340, null, true, new(0, 0.5f), new(1, 0.5f), new(0, 375), new RectF(0, 866.39f, 1080, 607.20f) },

        // Exactly the design ratio: full stretch.
        { 1334, 750, null, false, new(0, 0), new(1, 1), Vector2.Zero, new RectF(0, 0, 1334, 750) },

        // Wider than the design: the full height inside the safe area, whose insets may differ.
        { 2340, 1080, new RectF(80, 0, 2180, 1080), false, new(80f / 2340, 0), new(1 - 80f / 2340, 1), Vector2.Zero, new RectF(80, 0, 2180, 1080) },
        { 2400, 1080, new RectF(100, 0, 2250, 1080), false, new(100f / 2400, 0), new(1 - 50f / 2400, 1), Vector2.Zero, new RectF(100, 0, 2250, 1080) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_first_frame_lays_the_root_out_for_the_screen_shape_and_safe_area(
        int width, int height, RectF? safeArea, bool widthRatio, Vector2 anchorLow, Vector2 anchorHigh, Vector2 halfBand, RectF rootPixels)
    {
        _host.Headless.SetScreen(width, height, DisplayOrientation.LandscapeLeft, safeArea);
        LaunchScene scene = LaunchScene.Create();

        _host.RunFrame(Frame);

        GameLaunchFsm launcher = scene.Launcher;
        LayoutRect root = scene.Root.Layout!;
        Assert.Equal((width, height), (launcher.ScreenWidth, launcher.ScreenHeight));
        Assert.Equal(widthRatio, launcher.isWidthRatio);
        Assert.Equal(safeArea?.X ?? 0, launcher.safeAreaOffsetLeft);
        // The right inset is what remains after the area: 2400 - 100 - 2250 = 50 in the last row,
        // against 100 on the left.
        Assert.Equal(safeArea is { } area ? width - area.X - area.Width : 0, launcher.safeAreaOffsetRight);
        AssertClose(anchorLow, root.AnchorLow);
        AssertClose(anchorHigh, root.AnchorHigh);
        // In a band layout both anchors sit at half height, so offsets of -375 and +375 make it
        // 750 canvas units high; in a full stretch both offsets are zero.
        AssertClose(-halfBand, root.OffsetLow);
        AssertClose(halfBand, root.OffsetHigh);
        AssertClose(rootPixels, root.ScreenRect);
        Assert.Same(scene.Root, launcher.normal_root);
        // Enabling is reported before anything a frame does, and the layout comes before the first
        // update, so OnAppUpdate listeners already find the screen laid out.
        Assert.Equal(["OnAppEnable", "ScreenChange", "OnAppUpdate"], _messages);
    }

    [Fact]
    public void A_layout_writes_the_canvas_size_and_the_safe_area_to_the_log()
    {
        _host.Headless.SetScreen(2048, 1536, DisplayOrientation.LandscapeLeft, new RectF(60, 0, 1928, 1536));
        LaunchScene.Create();

        _host.RunFrame(Frame);

        // The canvas keeps the design width of 1334, so its height is 1536 * 1334 / 2048 = 1000.5.
        // The side safe area does not change this size.
        Assert.Contains("屏幕改变,真实宽高:(1334.00, 1000.50),屏幕宽高:2048,1536", Logs.Messages(LogKind.Log));
        Assert.Contains("安全区:LandscapeLeft,(x:60.00, y:0.00, width:1928.00, height:1536.00)", Logs.Messages(LogKind.Log));
    }

    [Fact]
    public void Only_a_change_of_size_or_orientation_lays_the_screen_out_again()
    {
        _host.Headless.SetScreen(2340, 1080, DisplayOrientation.LandscapeLeft);
        LaunchScene scene = LaunchScene.Create();
        // Three frames on an unchanged screen give one layout, that of the first frame.
        _host.RunFrames(3, Frame);
        Assert.True(scene.Launcher.isLandScapeLeft);
        Assert.Equal(1, _messages.Count(m => m == "ScreenChange"));

        // Width and height stay the same here, so the orientation alone has to trigger the layout.
        _host.Headless.SetOrientation(DisplayOrientation.LandscapeRight);
        _host.RunFrames(2, Frame);
        Assert.False(scene.Launcher.isLandScapeLeft);
        Assert.Equal(2, _messages.Count(m => m == "ScreenChange"));

        _host.Headless.SetScreen(2048, 1536);
        _host.RunFrame(Frame);
        Assert.True(scene.Launcher.isWidthRatio);
        Assert.Equal(3, _messages.Count(m => m == "ScreenChange"));
        // The update message is sent in each frame whether or not a layout ran: 3 + 2 + 1 = 6.
        Assert.Equal(6, _messages.Count(m => m == "OnAppUpdate"));
    }

    [Fact]
    public void A_frame_runs_the_framework_update_then_the_layout_then_OnAppUpdate()
    {
        var state = new RecordingState(_messages);
        GameLaunchFsm.CreateLaunchStates = () => [state];
        LaunchScene.Create();
        _host.RunFrame(Frame);
        // Drops what the first frame recorded, including its own layout, so that only the second
        // frame is compared.
        _messages.Clear();

        Listen(BaseGameMsgId.RegisterSession, _ => _messages.Add("posted"));
        // The posted message is delivered inside the next frame, after the state update but before
        // the layout, so its listeners still run ahead of ScreenChange.
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.RegisterSession, null);
        _host.Headless.SetScreen(2048, 1536);
        _host.RunFrame(Frame);

        Assert.Equal(["state update", "posted", "ScreenChange", "OnAppUpdate"], _messages);
    }

    [Fact]
    public void The_first_frame_starts_the_launch_machine_in_its_first_state()
    {
        GameLaunchFsm.CreateLaunchStates = () => [new RecordingState(_messages), new OtherState()];
        LaunchScene scene = LaunchScene.Create();

        _host.RunFrame(Frame);

        IFsm<GameLaunchFsm> fsm = GameEntry.Fsm.GetFsm<GameLaunchFsm>()!;
        Assert.Same(scene.Launcher, fsm.Owner);
        Assert.Equal(string.Empty, fsm.Name);
        Assert.Equal(2, fsm.FsmStateCount);
        // The machine starts in the first state of the supplied array; the second state is there
        // to make the choice visible.
        Assert.IsType<RecordingState>(fsm.CurrentState);
    }

    [Fact]
    public void Close_removes_the_machine_and_the_background_even_when_the_logo_is_gone_and_the_loop_goes_on()
    {
        GameLaunchFsm.CreateLaunchStates = () => [new RecordingState(_messages)];
        LaunchScene scene = LaunchScene.Create();
        _host.RunFrame(Frame);
        // Close also has to work when the logo has been destroyed before it.
        scene.Logo.Destroy();

        scene.Launcher.Close();
        // Cleared only after Close, so a "state update" from a machine that was still running
        // would show up in the final comparison.
        _messages.Clear();
        _host.RunFrames(2, Frame);

        Assert.False(GameEntry.Fsm.HasFsm<GameLaunchFsm>());
        Assert.True(scene.Background.IsDestroyed);
        Assert.Contains("state leave (shutdown)", Logs.Messages(LogKind.Log));
        Assert.Same(scene.Launcher, GameLaunchFsm.Instance);
        Assert.False(scene.Root.IsDestroyed);
        Assert.Equal(["OnAppUpdate", "OnAppUpdate"], _messages);
    }

    /// <summary>
    /// Zero, negative and NaN densities all count as none and give 96; a usable value such as 160
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 96f)]
    [InlineData(-3f, 96f)]
    [InlineData(float.NaN, 96f)]
    [InlineData(160f, 160f)]
    public void The_first_frame_records_the_screen_density_or_96_when_there_is_none(float reported, float recorded)
    {
        _host.Headless.SetDpi(reported);
        LaunchScene.Create();

        _host.RunFrame(Frame);

        Assert.Equal(recorded, Utility.Converter.ScreenDpi);
    }

    [Fact]
    public void Lifecycle_callbacks_become_game_messages()
    {
        LaunchScene scene = LaunchScene.Create();
        _host.RunFrame(Frame);
        _messages.Clear();

        _host.Headless.SetFocus(false);
        _host.Headless.SetPaused(true);
        // Focus and pause are both reported ahead of this frame's update, and being paused does
        // not stop the update.
        _host.RunFrame(Frame);
        scene.Launcher.Enabled = false;
        scene.Launcher.Enabled = true;
        _host.Headless.RequestClose();
        // The frame that follows the close request reports Quit and sends no further OnAppUpdate.
        _host.RunFrame(Frame);

        Assert.Equal(
            ["Focus(False)", "Pause(True)", "OnAppUpdate", "OnAppDisable", "OnAppEnable", "Quit"],
            _messages);
    }

    [Fact]
    public void The_two_platform_messages_lay_the_screen_out_again_when_it_changed_since_the_last_layout()
    {
        LaunchScene.Create();
        _host.RunFrame(Frame);
        _messages.Clear();

        // A safe area of its own, which the per-frame check does not look at.
        _host.Headless.SetSafeArea(new RectF(80, 0, 1174, 750));
        _host.RunFrame(Frame);
        // Dispatched directly, so the layout happens during this call and not in a frame; the
        // payload plays no part.
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.WxInitSuccess, "ignored");
        Assert.Equal(["OnAppUpdate", "ScreenChange"], _messages);

        // Told of a change it has laid out already, it does not lay it out again.
        _messages.Clear();
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.WxInitSuccess, "ignored");
        // The other platform message goes through the next-frame queue, and it too must find
        // nothing new to lay out.
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.OnConfigurationChange, null);
        _host.RunFrame(Frame);
        Assert.Equal(["OnAppUpdate"], _messages);
    }

    [Fact]
    public void A_resize_told_also_as_a_configuration_change_is_laid_out_once()
    {
        LaunchScene.Create();
        _host.RunFrame(Frame);
        _messages.Clear();
        // Layouts are counted in the log as well as by message; the first frame has already logged
        // one, hence the baseline.
        int layouts = Logs.Messages(LogKind.Log).Count(m => m.StartsWith("屏幕改变", StringComparison.Ordinal));

        // As the platform does for a resize: the screen changes, and the configuration change comes a frame later.
        _host.Headless.SetScreen(1000, 750);
        _host.RunFrame(Frame);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.OnConfigurationChange, null);
        // The first of these frames delivers the configuration change, and the second would show a
        // layout that came late.
        _host.RunFrames(2, Frame);

        Assert.Equal(["ScreenChange", "OnAppUpdate", "OnAppUpdate", "OnAppUpdate"], _messages);
        Assert.Equal(layouts + 1, Logs.Messages(LogKind.Log).Count(m => m.StartsWith("屏幕改变", StringComparison.Ordinal)));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // The tolerance covers float rounding in anchors such as 60 / 2048 and in the offsets.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private static void AssertClose(RectF expected, RectF actual)
    {
        // Expected pixels are written with two decimals, so each edge may differ by up to 0.05.
        bool close = MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Y - actual.Y) < 0.05f &&
                     MathF.Abs(expected.Width - actual.Width) < 0.05f && MathF.Abs(expected.Height - actual.Height) < 0.05f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Updates go to the shared list to be ordered against messages. Leaving goes to the engine log
    /// instead, where it survives clearing the list and tells a shutdown from an ordinary change of
    /// state.
    /// </summary>
    private sealed class RecordingState(List<string> messages) : FsmState<GameLaunchFsm>
    {
        protected override void OnUpdate(IFsm<GameLaunchFsm> fsm, float elapseSeconds, float realElapseSeconds) => messages.Add("state update");

        protected override void OnLeave(IFsm<GameLaunchFsm> fsm, bool isShutdown) => EngineLog.Info(isShutdown ? "state leave (shutdown)" : "state leave");
    }

    private sealed class OtherState : FsmState<GameLaunchFsm>
    {
    }
}
