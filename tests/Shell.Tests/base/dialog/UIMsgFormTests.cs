using Engine;
using GameBase;
using Shell.Tests.Framework;
using Shell.Tests.Launcher;
using Tolvane;

namespace Shell.Tests.Base;

public sealed class UIMsgFormTests : GameEntryTest
{
    private const float Frame = 1f / 60;
    private readonly EngineHost _host;
    private readonly List<(MessageDialogResult Result, object? Userdata)> _answers = new();
    private DialogResultInfo? _lastResult;

    public UIMsgFormTests()
    {
        _host = EngineHost.CreateHeadless(new EngineOptions
        {
            EchoLogToConsole = false,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _host.Headless.SetScreen(2340, 1080);
        LaunchScene.Create();
        _host.RunFrame(Frame);
        ListenDialog(BaseDialogMsgId.SystemDialog, Answer);
        ListenDialog(BaseDialogMsgId.ExitGame, Answer);
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    private static SceneObject Form => UIMsgForm.Instance!.Owner;

    [Fact]
    public void The_two_button_layout_shows_the_texts_and_default_labels_and_answers_each_button()
    {
        MessageBox.Show(BaseDialogMsgId.ExitGame, "温馨提示", "您确定要退出游戏吗？", DialogType.OKCANCLE, null, null, null);
        _host.RunFrame(Frame);

        Assert.True(Form.FindChild("Root/model1")!.ActiveInHierarchy);
        Assert.False(Form.FindChild("Root/model2")!.ActiveInHierarchy);
        foreach (string text in new[] { "温馨提示", "您确定要退出游戏吗？", "确定", "取消" })
        {
            Assert.True(_host.Headless.FindUiText(text) is not null, $"\"{text}\" was not drawn");
        }

        Click("Root/model1/cancel");
        Assert.Equal(new[] { (MessageDialogResult.Cancle, (object?)null) }, _answers);
        Assert.False(Form.ActiveSelf);

        MessageBox.Show(BaseDialogMsgId.ExitGame, "温馨提示", "您确定要退出游戏吗？", DialogType.OKCANCLE, 7, null, null);
        Click("Root/model1/ok");
        Assert.Equal((MessageDialogResult.OK, (object?)7), _answers[1]);
    }

    [Fact]
    public void The_one_button_layout_answers_OK_with_the_callers_data()
    {
        var userdata = new object();
        MessageBox.Show(BaseDialogMsgId.SystemDialog, "更新", "发现新版本", DialogType.OK, userdata, null, null);
        _host.RunFrame(Frame);

        Assert.False(Form.FindChild("Root/model1")!.ActiveInHierarchy);
        Assert.True(Form.FindChild("Root/model2")!.ActiveInHierarchy);
        Assert.Null(_host.Headless.FindUiText("取消"));

        // The hidden two-button layout takes no clicks.
        Click("Root/model1/cancel");
        Assert.Empty(_answers);

        Click("Root/model2/ok");

        var answer = Assert.Single(_answers);
        Assert.Equal(MessageDialogResult.OK, answer.Result);
        Assert.Same(userdata, answer.Userdata);
        Assert.Null(_lastResult!.userdata);
    }

    [Theory]
    [InlineData("", "好的", "", "好的")]
    [InlineData(null, "继续", "", "继续")]
    [InlineData("不了", "下载", "不了", "下载")]
    public void Given_labels_replace_the_defaults_even_when_empty(string? cancel, string? confirm, string shownCancel, string shownConfirm)
    {
        MessageBox.Show(BaseDialogMsgId.SystemDialog, "t", "c", DialogType.OKCANCLE, null, null, new MsgFromInfo { CancelText = cancel, ConfirmText = confirm });

        Assert.Equal(shownCancel, Label("Root/model1/cancel"));
        Assert.Equal(shownConfirm, Label("Root/model1/ok"));
        Assert.Equal(shownConfirm, Label("Root/model2/ok"));

        MessageBox.Show(BaseDialogMsgId.SystemDialog, "t", "c", DialogType.OKCANCLE, null, null, null);
        Assert.Equal("取消", Label("Root/model1/cancel"));
        Assert.Equal("确定", Label("Root/model1/ok"));
    }

    [Fact]
    public void A_second_question_replaces_the_first_and_only_it_is_answered()
    {
        MessageBox.Show(BaseDialogMsgId.SystemDialog, "first", "1", DialogType.OK, "first", null, null);
        MessageBox.Show(BaseDialogMsgId.ExitGame, "second", "2", DialogType.OKCANCLE, "second", null, null);
        _host.RunFrame(Frame);
        Assert.Null(_host.Headless.FindUiText("first"));

        Click("Root/model1/ok");
        _host.RunFrames(2, Frame);

        Assert.Equal(new[] { (MessageDialogResult.OK, (object?)"second") }, _answers);
    }

    [Fact]
    public void After_close_the_next_question_builds_the_form_again()
    {
        MessageBox.Show(BaseDialogMsgId.SystemDialog, "t", "c", DialogType.OK, 1, null, null);
        UIMsgForm first = UIMsgForm.Instance!;

        first.Close();
        Assert.Null(UIMsgForm.Instance);
        Assert.True(first.Owner.IsDestroyed);

        MessageBox.Show(BaseDialogMsgId.SystemDialog, "again", "c", DialogType.OK, 2, null, null);
        Assert.NotSame(first, UIMsgForm.Instance);
        Click("Root/model2/ok");
        Assert.Equal(new[] { (MessageDialogResult.OK, (object?)2) }, _answers);
    }

    [Fact]
    public void A_lone_listener_that_throws_still_gets_the_records_back_and_the_form_closed()
    {
        ListenDialog(BaseDialogMsgId.UpdateTip, _ => throw new InvalidOperationException("answer failed"));
        MessageBox.Show(BaseDialogMsgId.UpdateTip, "t", "c", DialogType.OKCANCLE, "data", null, null);

        Click("Root/model1/ok");

        Assert.Contains(Logs.Messages(LogKind.Exception).Concat(Logs.Messages(LogKind.Error)), m => m.Contains("answer failed", StringComparison.Ordinal));
        foreach (Type type in new[] { typeof(DialogInfo), typeof(DialogResultInfo) })
        {
            ReferencePoolInfo info = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == type);
            Assert.True(info.UsingReferenceCount == 0 && info.AcquireReferenceCount == info.ReleaseReferenceCount,
                $"{type.Name}: using={info.UsingReferenceCount} acquired={info.AcquireReferenceCount} released={info.ReleaseReferenceCount}");
        }

        Assert.False(Form.ActiveSelf);
        MessageBox.Show(BaseDialogMsgId.SystemDialog, "next", "c", DialogType.OK, 2, null, null);
        Click("Root/model2/ok");
        Assert.Equal(new[] { (MessageDialogResult.OK, (object?)2) }, _answers);
    }

    [Fact]
    public void A_question_asked_from_an_answer_stays_on_screen()
    {
        ListenDialog(BaseDialogMsgId.UpdateTip, _ => MessageBox.Show(BaseDialogMsgId.SystemDialog, "next", "c", DialogType.OK, "next", null, null));
        MessageBox.Show(BaseDialogMsgId.UpdateTip, "first", "c", DialogType.OKCANCLE, null, null, null);

        Click("Root/model1/ok");

        Assert.True(Form.ActiveSelf);
        Assert.True(_host.Headless.FindUiText("next") is not null);
        Click("Root/model2/ok");
        Assert.Equal(new[] { (MessageDialogResult.OK, (object?)"next") }, _answers);
        Assert.False(Form.ActiveSelf);
    }

    [Fact]
    public void The_form_sits_on_the_launcher_canvas_and_a_replacement_box_gets_every_question()
    {
        MessageBox.Show(BaseDialogMsgId.SystemDialog, "t", "c", DialogType.OK, null, null, null);
        Assert.Same(OrvelGame.GameLaunchFsm.Instance!.canvas_noraml!.Owner, Form.Parent);

        MessageBoxBase saved = MessageBox.Instance;
        var replacement = new RecordingBox();
        MessageBox.Instance = replacement;
        try
        {
            AutoDialogClseOption option = AutoDialogClseOption.Create(true, 5, MessageDialogResult.Cancle);
            MessageBox.Show(BaseDialogMsgId.ExitGame, "t2", "c2", DialogType.OKCANCLE, 3, option, null);

            Assert.Equal((BaseDialogMsgId.ExitGame, "t2", "c2", DialogType.OKCANCLE, (object?)3, option), replacement.Shown.Single());
        }
        finally
        {
            MessageBox.Instance = saved;
        }
    }

    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 5, false)]
    public void An_auto_close_option_asks_for_closing_only_with_a_positive_time(bool asked, int time, bool expected)
    {
        AutoDialogClseOption option = AutoDialogClseOption.Create(asked, time, MessageDialogResult.Close);

        Assert.Equal(expected, option.isAutoClose);
        Assert.Equal(time, option.closeTime);
        Assert.Equal(MessageDialogResult.Close, option.autoResult);
    }

    [Fact]
    public void A_released_request_keeps_its_id_and_layout_only()
    {
        DialogInfo info = DialogInfo.Create(4, "t", "c", DialogType.OKCANCLE, 1, AutoDialogClseOption.Create(true, 1, MessageDialogResult.OK), new MsgFromInfo());

        ReferencePool.Release(info);

        Assert.Equal((4u, DialogType.OKCANCLE), (info.msgId, info.dialogType));
        Assert.Null(info.caption);
        Assert.Null(info.tipText);
        Assert.Null(info.userdata);
        Assert.Null(info.autoCloseOptions);
        Assert.Null(info.MsgFromInfo);
    }

    private void Click(string path)
    {
        _host.Headless.ClickElement(Form.FindChild(path)!);
        _host.RunFrame(Frame);
    }

    private static string Label(string button) => Form.FindChild(button)!.FindChild("label")!.Get<UiText>()!.Text;

    private void Answer(object? payload)
    {
        var result = Assert.IsType<DialogResultInfo>(payload);
        _lastResult = result;
        _answers.Add((result.result, result.userdata));
    }

    private sealed class RecordingBox : MessageBoxBase
    {
        public List<(uint, string?, string?, DialogType, object?, AutoDialogClseOption?)> Shown { get; } = new();

        public override void Show(uint msgId, string? caption, string? tipText, DialogType dialogType, object? userdata, AutoDialogClseOption? autoDialogCloseOption, MsgFromInfo? msgFromInfo)
        {
            Shown.Add((msgId, caption, tipText, dialogType, userdata, autoDialogCloseOption));
        }
    }
}
