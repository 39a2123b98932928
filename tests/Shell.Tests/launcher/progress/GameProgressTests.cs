/*
 * Tests the progress bar that is driven through the ProgressManager singleton and drawn from the
 * built-in Progress template. The constructor starts a host, puts the template under a canvas and
 * hands it to Init; each test then calls the manager, advances frames by hand and compares the
 * component's numbers with what the scene shows. Moves advance only while frames run, so the frame
 * count times the frame length decides the expected value. The manager outlives a test, so each
 * constructor gives it a new view, and Dispose takes the host down before the base class.
 */
using Engine;
using GameBase;
using Shell.Tests.Base;
using Shell.Tests.Framework;
using Tolvane;

namespace Shell.Tests.Launcher;

public sealed class GameProgressTests : FrameworkTest
{
    // A power of two, so frame times add up exactly and "after 1 s" means exactly 64 frames.
    private const float Frame = 1f / 64;
    /// <summary>
    /// Full travel of the marker in canvas units. The marker stands at BarWidth times the value, so
    /// 0.5 puts it at 480.
    /// </summary>
    private const float BarWidth = 960f;
    private readonly EngineHost _host;
    private readonly SceneObject _view;

    public GameProgressTests()
    {
        // Set before the view is made, because the binding test reads back a line that is logged
        // while the view binds.
        Log.level = TolvaneLogLevel.Debug;
        _host = BaseServicesTest.CreateShippedHost();
        var canvas = new SceneObject("Canvas").Add<UiCanvas>();
        canvas.ReferenceSize = new(1334, 750);
        _view = BuiltinResources.LoadTemplate("Progress")!.Instantiate(canvas.Owner);
        // Has to follow the instantiation: Init receives the finished scene object, and the View
        // property relies on it having been called.
        ProgressManager.Instance.Init(_view);
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    private static ProgressManager Progress => ProgressManager.Instance;

    private static GameProgress View => ProgressManager.Instance.GameProgress!;

    /// <summary>
    /// Read from the scene and not from the component, so a value that changes without moving the
    /// marker fails the test.
    /// </summary>
    private float MarkerX => _view.FindChild("anim")!.Layout!.AnchorPosition.X;

    private float Fill => _view.FindChild("pb/pdslider")!.Get<UiImage>()!.FillAmount;

    /// <summary>
    /// Climbs from the element through its parents until it meets the view. The view itself counts
    /// as inside; a null element, or one whose chain ends at a root, gives false.
    /// </summary>
    private bool IsInView(SceneObject? element)
    {
        for (; element != null; element = element.Parent)
        {
            if (element == _view)
            {
                return true;
            }
        }

        return false;
    }

    private string Text(string child) => _view.FindChild(child)!.Get<UiText>()!.Text;

    [Fact]
    public void The_built_in_view_binds_its_named_children_and_takes_its_width()
    {
        Assert.Equal(BarWidth, View.BarLength);
        Assert.Contains("宽度:960", Logs.Messages(LogKind.Log));
        Assert.Equal(0f, _view.FindChild("anim")!.Layout!.AnchorLow.X);
        Assert.True(_view.FindChild("anim")!.Get<SkeletalAnimation>()!.HasAnimation(GameProgress.MarkerAnimation));
    }

    [Fact]
    public void A_move_runs_at_constant_speed_and_lands_exactly_on_the_target()
    {
        Progress.Show();
        Progress.UpdateProgress(0.5f, 1f);

        // 16 frames of 1/64 s are 0.25 s, a quarter of the move, so the value is 0.5 * 0.25 =
        // 0.125.
        _host.RunFrames(16, Frame);
        Assert.Equal(0.125f, View.Value, 5);
        Assert.Equal(BarWidth * View.Value, MarkerX, 3);
        Assert.Equal(View.Value, Fill);

        // 48 more frames make 64, exactly the one second asked for. The end is compared without a
        // tolerance because the move must land on the target itself.
        _host.RunFrames(48, Frame);
        Assert.Equal(0.5f, View.Value);
        Assert.Equal(0f, View.RemainingTime);
        Assert.Equal(BarWidth * 0.5f, MarkerX);

        _host.RunFrames(10, Frame);
        Assert.Equal(0.5f, View.Value);
    }

    [Fact]
    public void With_frames_that_do_not_divide_the_time_the_move_still_ends_on_the_target()
    {
        Progress.Show();
        Progress.UpdateProgress(0.5f, 1f);

        // 15 frames of 1/60 s are about 0.25 s. 1/60 has no exact binary form, so the halfway
        // check allows for rounding.
        _host.RunFrames(15, 1f / 60);
        Assert.Equal(0.125f, View.Value, 3);

        // 61 frames in all, one more than the second needs, so a rounding remainder after frame 60
        // still gets used up.
        _host.RunFrames(46, 1f / 60);
        Assert.Equal(0.5f, View.Value);
        Assert.Equal(0f, View.RemainingTime);
    }

    public static TheoryData<float, float, float, float, float> MoveCases => new()
    {
        // from, target, tween time, frame time, value after one frame
        { 0.6f, 0.2f, 0.5f, Frame, 0.6f },    // a lower target under a move is dropped
        { 1f, 0f, -1f, Frame, 0f },           // a jump goes back at once
        { 0.25f, 0.75f, 0f, Frame, 0.75f },   // no time: a jump forward
        { 0.2f, 0.8f, 0.5f, 2f, 0.8f },       // a frame longer than the time left ends on the target
        { 0f, 1f, 0.5f, 0.25f, 0.5f },        // half the time covers half the way
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void One_frame_of_a_move(float from, float target, float tweenTime, float frameTime, float expected)
    {
        Progress.Show();
        // A negative time is a jump. No frame runs before the next call, so the starting value
        // must already hold when the move under test is requested.
        Progress.UpdateProgress(from, -1f);

        Progress.UpdateProgress(target, tweenTime);
        _host.RunFrame(frameTime);

        Assert.Equal(expected, View.Value);
        Assert.Equal(expected, Fill);
        Assert.Equal(BarWidth * expected, MarkerX);
        // Holds for the dropped case too: going from 0.6 to 0.2, the target is raised back to 0.6
        // and does not stay below the value.
        Assert.True(View.TargetValue >= View.Value);
    }

    [Fact]
    public void A_lower_target_is_dropped_for_good_on_the_next_frame()
    {
        Progress.Show();
        Progress.UpdateProgress(0.6f, -1f);
        Progress.UpdateProgress(0.2f, 0.5f);

        _host.RunFrame(Frame);

        // Dropping the move also raises the target to the value and clears the time left. The 64
        // frames after it would reveal a move that was only postponed.
        Assert.Equal((0.6f, 0.6f, 0f), (View.Value, View.TargetValue, View.RemainingTime));
        _host.RunFrames(64, Frame);
        Assert.Equal(0.6f, View.Value);
    }

    [Fact]
    public void The_bar_moves_on_scaled_time_and_stands_still_while_time_is_stopped()
    {
        Progress.Show();
        Progress.UpdateProgress(1f, 1f);
        _host.Time.Scale = 0f;

        _host.RunFrames(30, Frame);
        Assert.Equal(0f, View.Value);

        _host.Time.Scale = 2f;
        // 32 frames of 1/64 s at double speed are 32 / 64 * 2 = 1 s of scaled time, the whole
        // move. Nothing was used up during the 30 stopped frames.
        _host.RunFrames(32, Frame);
        Assert.Equal(1f, View.Value);
    }

    [Fact]
    public void Show_resets_a_finished_or_moving_view()
    {
        Progress.Show();
        Progress.UpdateTip("正在加载资源");
        Progress.GameTip("小提示");
        // A jump to the end, a jump back and an unfinished move leave value, target and time left
        // all above zero at Close, with the value near 0.44, so the reset has something to clear
        // in each.
        Progress.UpdateProgress(1f, -1f);
        Progress.UpdateProgress(0.4f, -1f);
        Progress.UpdateProgress(0.9f, 2f);
        _host.RunFrames(10, Frame);
        Progress.Close();

        Progress.Show();
        // Frames run after Show so that a move left over from before Close would show up as a
        // value above zero.
        _host.RunFrames(5, Frame);

        Assert.True(_view.ActiveSelf);
        Assert.Equal((0f, 0f, 0f), (View.Value, View.TargetValue, View.RemainingTime));
        Assert.Equal(0f, MarkerX);
        Assert.Equal(0f, Fill);
        Assert.Equal(string.Empty, Text("title"));
        Assert.Equal(string.Empty, Text("tip"));
        SkeletalAnimation marker = _view.FindChild("anim")!.Get<SkeletalAnimation>()!;
        Assert.Equal(GameProgress.MarkerAnimation, marker.GetAnimation(0));
        Assert.True(marker.IsLooping(0));
    }

    [Fact]
    public void The_title_and_the_tip_are_written_each_by_its_own_operation()
    {
        Progress.Show();

        Progress.UpdateTip("检查更新");
        Assert.Equal(("检查更新", string.Empty), (Text("title"), Text("tip")));

        Progress.GameTip("首次进入需要下载资源");
        Assert.Equal(("检查更新", "首次进入需要下载资源"), (Text("title"), Text("tip")));

        // The headless host finds text in what was drawn, so a frame has to run before the new
        // strings can be looked up.
        _host.RunFrame(Frame);
        Assert.NotNull(_host.Headless.FindUiText("检查更新"));
        Assert.NotNull(_host.Headless.FindUiText("首次进入需要下载资源"));
    }

    [Fact]
    public void Close_stops_the_marker_and_the_move_and_hides_the_view()
    {
        Progress.Show();
        Progress.UpdateProgress(1f, 1f);
        _host.RunFrames(8, Frame);
        float shown = View.Value;

        Progress.Close();
        // The move had 56 frames left, so 64 would have finished it had closing not stopped it.
        // The value stays at 8 / 64 = 0.125.
        _host.RunFrames(64, Frame);

        Assert.False(_view.ActiveSelf);
        Assert.Null(_view.FindChild("anim")!.Get<SkeletalAnimation>()!.GetAnimation(0));
        Assert.Equal(shown, View.Value);
        Assert.DoesNotContain(_host.Headless.LastFrame!.UiItems.ToArray(), item => IsInView(item.Owner));
    }

    [Fact]
    public void A_view_made_on_a_hidden_object_binds_when_it_is_first_shown()
    {
        SceneObject hidden = BuiltinResources.LoadTemplate("Progress")!.Instantiate(_view.Parent);
        // Hidden before Init, so that binding is put to the test at the later Show and not at
        // creation.
        hidden.SetActive(false);
        ProgressManager.Instance.Init(hidden);

        Progress.Show();
        Progress.UpdateTip("准备中");

        Assert.True(hidden.ActiveSelf);
        Assert.Equal("准备中", hidden.FindChild("title")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void A_view_missing_one_of_its_children_says_which()
    {
        SceneObject broken = BuiltinResources.LoadTemplate("Progress")!.Instantiate(_view.Parent);
        broken.FindChild("anim")!.Destroy();

        // The missing child does not throw into the caller: the failure arrives as a logged
        // exception, which is why the test searches the log.
        broken.Add<GameProgress>();

        Assert.Contains(Logs.Messages(LogKind.Exception), m => m.Contains("has no child \"anim\"", StringComparison.Ordinal));
    }
}
