using Engine;
using GameBase;
using Shell.Tests.Framework;
using Shell.Tests.Launcher;

namespace Shell.Tests.Base;

public sealed class ExitConfirmationTests : GameEntryTest
{
    private const float Frame = 1f / 60;
    private EngineHost _host = null!;
    private int _quits;
    private readonly List<MessageDialogResult> _answers = new();

    public ExitConfirmationTests()
    {
        ListenDialog(BaseDialogMsgId.ExitGame, p => _answers.Add(((DialogResultInfo)p!).result));
    }

    public override void Dispose()
    {
        KeyCodeManager.Instance.StopListening();
        BaseDialogManager.Instance.StopListening();
        _host.Dispose();
        base.Dispose();
    }

    private static SceneObject? Form => UIMsgForm.Instance?.Owner;

    private static bool FormShown => Form is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Home)]
    public void A_key_down_asks_with_the_two_button_layout_and_OK_quits_the_app(Key key)
    {
        Start();

        Press(key);

        Assert.True(FormShown);
        Assert.True(Form!.FindChild("Root/model1")!.ActiveInHierarchy);
        Assert.False(Form.FindChild("Root/model2")!.ActiveInHierarchy);
        foreach (string text in new[] { "温馨提示", "您确定要退出游戏吗？", "确定", "取消" })
        {
            Assert.True(_host.Headless.FindUiText(text) is not null, $"\"{text}\" was not drawn");
        }

        Click("Root/model1/ok");

        Assert.Equal([MessageDialogResult.OK], _answers);
        Assert.True(_host.HasQuit);
    }

    [Fact]
    public void Cancel_hides_the_question_and_the_game_goes_on()
    {
        Start();
        Press(Key.Escape);

        Click("Root/model1/cancel");
        int frames = _host.Time.FrameCount;
        _host.RunFrames(3, Frame);

        Assert.Equal([MessageDialogResult.Cancle], _answers);
        Assert.False(FormShown);
        Assert.False(_host.HasQuit);
        Assert.Equal(frames + 3, _host.Time.FrameCount);
    }

    [Fact]
    public void Every_key_down_asks_again_and_the_one_question_on_screen_is_answered_once()
    {
        Start();
        Press(Key.Escape);
        Press(Key.Escape);
        _host.Headless.HoldKey(Key.Escape);
        _host.RunFrames(5, Frame);

        Click("Root/model1/ok");

        Assert.Equal([MessageDialogResult.OK], _answers);
        Assert.Equal(1, _quits);
    }

    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Ios)]
    public void Off_the_phone_platform_the_keys_do_nothing(PlatformKind platform)
    {
        Start(platform);

        Press(Key.Escape);
        Press(Key.Home);

        Assert.Null(UIMsgForm.Instance);
    }

    [Fact]
    public void An_installed_reaction_replaces_the_confirmation_and_none_leaves_the_keys_idle()
    {
        Start();
        var reaction = new RecordingReaction();
        KeyCodeManager.Instance.keyOperate = reaction;

        Press(Key.Home);
        Press(Key.Escape);
        Press(Key.A);

        Assert.Equal(["home", "escape"], reaction.Calls);
        Assert.Null(UIMsgForm.Instance);

        KeyCodeManager.Instance.keyOperate = null;
        Press(Key.Escape);
        Assert.Null(UIMsgForm.Instance);
    }

    [Fact]
    public void Only_an_OK_answer_of_the_exit_question_quits()
    {
        Start();

        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.ExitGame, null);
        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.ExitGame, "OK");
        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.SystemDialog, DialogResultInfo.Create(MessageDialogResult.OK, null));
        Assert.Equal(0, _quits);

        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.ExitGame, DialogResultInfo.Create(MessageDialogResult.OK, null));
        Assert.Equal(1, _quits);
    }

    private void Start(PlatformKind platform = PlatformKind.Android)
    {
        _host = BaseServicesTest.CreateShippedHost(platform);
        _host.Headless.SetScreen(1334, 750);
        LaunchScene.Create();

        // Counted on the way to the engine's quit, so a test sees how often the app was asked to quit.
        Action saved = BaseDialogManager.QuitApp;
        BaseDialogManager.QuitApp = () =>
        {
            _quits++;
            saved();
        };
        AtEnd(() => BaseDialogManager.QuitApp = saved);

        BaseDialogManager.Instance.Init();
        KeyCodeManager.Instance.Init();
        _host.RunFrame(Frame);
    }

    private void Press(Key key)
    {
        _host.Headless.PressKey(key);
        _host.RunFrames(2, Frame);
    }

    private void Click(string path)
    {
        _host.Headless.ClickElement(Form!.FindChild(path)!);
        _host.RunFrame(Frame);
    }

    private sealed class RecordingReaction : KeyOperate
    {
        public List<string> Calls { get; } = new();

        public void OnEscape() => Calls.Add("escape");

        public void OnHome() => Calls.Add("home");
    }
}
