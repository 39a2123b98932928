/*
 * Tests the core component that an SDKComponent holder exposes, in its Android form and, with
 * MakeHolder(sdkEnable: false), in its neutral form. A test acts on holder.core, runs Frames where
 * an answer has to travel, and then compares what was recorded: Java calls in Calls, log text in
 * InfoLines, posted messages, or dialog answers. The dialog tests share _answers, which the
 * callbacks made by Answer fill in the order they run. Click presses buttons of the dialogs drawn
 * under JavaActivity, while neutral dialogs are answered through UIMsgForm or DialogDispatcher.
 */
using Engine;
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk.Core;

public sealed class CoreComponentTests : SdkTest
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so the list starts empty and
    /// its order is the order in which callbacks ran.
    /// </summary>
    private readonly List<string> _answers = new();

    /// <summary>
    /// Makes a callback that records its name with the result, so Answer("a") called with true adds
    /// "a:True". Nothing is recorded until the component invokes it.
    /// </summary>
    private Action<bool> Answer(string name) => result => _answers.Add(name + ":" + result);

    [Fact]
    public void An_Android_dialog_is_shown_by_the_Java_side_and_its_click_comes_back_to_the_callback()
    {
        SDKComponent holder = MakeHolder();

        // The first text labels the cancel button and the second the confirm button, followed by
        // content, title, whether cancel is shown, and the callback.
        holder.core.ShowDialog("暂不更新", "更新", "有新的APP版本", "更新提醒", true, Answer("update"));
        Frames();
        Assert.NotNull(Host.Headless.FindUiText("有新的APP版本"));

        Click("Dialog0/Panel/Confirm");
        // Click has already run Frames once, yet the callback has not been reached; the answer
        // arrives only with the further Frames below.
        Assert.Empty(_answers);
        Frames();
        Assert.Equal(["update:True"], _answers);
        Assert.Equal(0, holder.core.PendingDialogs);
    }

    [Fact]
    public void Android_dialogs_take_the_ids_0_1_2_in_call_order_and_each_answer_reaches_its_own_callback()
    {
        SDKComponent holder = MakeHolder();
        // Calls made while the holder was built are skipped, so the ids compared below come from
        // this test's dialogs.
        int before = Calls.Count;

        holder.core.ShowDialog("否", "是", "a", "t", true, Answer("a"));
        holder.core.ShowDialog("否", "是", "b", "t", true, Answer("b"));
        holder.core.ShowDialog("否", "是", "c", "t", false, Answer("c"));
        Frames();

        // The newest dialog is on top: until it is answered it takes every click.
        Click("Dialog1/Panel/Cancel");
        // The cancel click on Dialog1 just before had no effect because Dialog2 covered it.
        // Confirming Dialog2 uncovers Dialog1, and the same click then counts; had the first one
        // landed, "b:False" would stand before "c:True".
        Click("Dialog2/Panel/Confirm");
        Click("Dialog1/Panel/Cancel");
        Frames();

        Assert.Equal([0, 1, 2], Calls.Skip(before).Where(c => c.Method == "Orvel_showDialog").Select(c => JsonId((string)c.Args[0]!)));
        Assert.Equal(["c:True", "b:False"], _answers);
        // Dialog 0 was never clicked, so its callback is still pending.
        Assert.Equal(1, holder.core.PendingDialogs);
    }

    [Fact]
    public void A_dialog_answer_for_an_id_already_answered_or_never_asked_changes_nothing()
    {
        SDKComponent holder = MakeHolder();
        holder.core.ShowDialog("否", "是", "a", "t", true, Answer("a"));
        Frames();

        // The first message uses up id 0. The second carries the opposite result for the same id,
        // so a repeated callback would show as "a:False", and id 9 was never handed out.
        JavaMessages.Send("CoreSDK", "DialogCallBack", """{"Id":0,"Result":true}""");
        JavaMessages.Send("CoreSDK", "DialogCallBack", """{"Id":0,"Result":false}""");
        JavaMessages.Send("CoreSDK", "DialogCallBack", """{"Id":9,"Result":true}""");
        Frames(2);

        Assert.Equal(["a:True"], _answers);
    }

    [Fact]
    public void A_dialog_without_a_callback_is_answered_and_forgotten()
    {
        SDKComponent holder = MakeHolder();
        // With no callback the dialog must still be tracked and released when its answer comes,
        // without a null callback being invoked.
        holder.core.ShowDialog(null, null, "a", "t", false, null);
        Frames();

        Click("Dialog0/Panel/Confirm");
        Frames();

        Assert.Equal(0, holder.core.PendingDialogs);
    }

    /// <summary>
    /// The button path depends on showCancel: the one-button box is under model2, the two-button
    /// box under model1, so a wrong layout leaves FindChild without its button.
    /// </summary>
    [Theory]
    [InlineData(false, "Root/model2/ok", MessageDialogResult.OK, "n:True")]
    [InlineData(true, "Root/model1/ok", MessageDialogResult.OK, "n:True")]
    [InlineData(true, "Root/model1/cancel", MessageDialogResult.Cancle, "n:False")]
    public void A_neutral_dialog_goes_through_the_message_box_and_its_button_reaches_the_callback_once(bool showCancel, string button, MessageDialogResult result, string expected)
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);
        List<(uint Id, object? Payload)> dialogs = new();
        // The payload is reduced to its result so that the tuples compare by value; the id is
        // fixed at 0 because a single message is listened to.
        ListenDialog(BaseDialogMsgId.SystemDialog, p => dialogs.Add((0, (p as DialogResultInfo)?.result)));

        holder.core.ShowDialog("稍后", "好的", "内容", "标题", showCancel, Answer("n"));
        Frames();
        Assert.NotNull(Host.Headless.FindUiText("好的"));
        Assert.Equal(showCancel, Host.Headless.FindUiText("稍后") is not null);
        Host.Headless.ClickElement(UIMsgForm.Instance!.Owner.FindChild(button)!);
        Frames(2);

        Assert.Equal([expected], _answers);
        Assert.Equal([(0u, (object?)result)], dialogs);
        // The neutral dialog must not touch the Java side at all.
        Assert.Empty(Calls);
    }

    [Fact]
    public void A_neutral_dialog_closed_without_a_choice_answers_false_and_another_result_answers_nothing()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);
        // The two dialogs get ids 0 and 1, which the results dispatched below carry as their
        // second argument.
        holder.core.ShowDialog(null, null, "a", "t", true, Answer("closed"));
        holder.core.ShowDialog(null, null, "b", "t", true, Answer("odd"));

        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.SystemDialog, DialogResultInfo.Create(MessageDialogResult.Close, 0));
        // Result 7 uses up id 1 without calling its callback, so the OK for 1 that follows finds
        // nothing pending. The last dispatch carries the text "0" instead of a number and must be
        // ignored without throwing.
        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.SystemDialog, DialogResultInfo.Create((MessageDialogResult)7, 1));
        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.SystemDialog, DialogResultInfo.Create(MessageDialogResult.OK, 1));
        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.SystemDialog, DialogResultInfo.Create(MessageDialogResult.OK, "0"));

        Assert.Equal(["closed:False"], _answers);
        Assert.Equal(0, holder.core.PendingDialogs);
    }

    [Fact]
    public void On_Android_a_message_box_answer_with_a_pending_id_is_honoured_too()
    {
        SDKComponent holder = MakeHolder();
        holder.core.ShowDialog(null, null, "a", "t", true, Answer("a"));

        // The answer comes by the message box route although the dialog was shown by the Java
        // side. Dispatch calls its listeners directly, so no Frames is needed before the
        // assertion.
        DialogDispatcher.Instance.Dispatch(BaseDialogMsgId.SystemDialog, DialogResultInfo.Create(MessageDialogResult.OK, 0));

        Assert.Equal(["a:True"], _answers);
    }

    [Theory]
    [InlineData(StoreType.HuaWei, true, false)]
    [InlineData(StoreType.Default, false, true)]
    [InlineData(StoreType.YingYongBao, false, true)]
    public void Android_consent_lives_in_the_stored_preference_for_HuaWei_and_on_the_Java_side_for_every_other_store(string store, bool inPreference, bool onJavaSide)
    {
        SDKComponent holder = MakeHolder(store);

        // Without an earlier choice, consent reads as not given in either storage.
        Assert.False(holder.core.ReadCarefully);
        holder.core.ReadCarefully = true;

        Assert.True(holder.core.ReadCarefully);
        // Consent is stored as 1. For HuaWei the preference becomes 1 and no policy call is made;
        // for the other two stores it stays unset and both the set and get calls appear.
        Assert.Equal(inPreference, StoredPreferences.GetInt("ReadCarefully", 0) == 1);
        Assert.Equal(onJavaSide, Calls.Any(c => c.Method == "Orvel_setPolicyState"));
        Assert.Equal(onJavaSide, Calls.Any(c => c.Method == "Orvel_getPolicyState"));
    }

    [Fact]
    public void Neutral_consent_is_the_stored_preference_saved_at_once()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);
        // Only 1 means consent, so a stored 2 reads as false.
        StoredPreferences.SetInt("ReadCarefully", 2);
        Assert.False(holder.core.ReadCarefully);

        holder.core.ReadCarefully = true;

        // The file is read straight after the assignment, with no Frames or quit between, so the
        // setter itself has to write it.
        string saved = File.ReadAllText(Path.Combine(Host.App.ConfigFolder, "preferences.json"));
        Assert.Contains("\"ReadCarefully\"", saved);
        Assert.True(holder.core.ReadCarefully);
    }

    [Fact]
    public void Android_clipboard_reads_answer_the_Java_sides_text_not_the_engines()
    {
        // Registered before MakeHolder, so the replacement class is in place when the holder is
        // built.
        JavaClasses.Register("com.androidjni.core.CoreManager", typeof(OwnClipboard));
        SDKComponent holder = MakeHolder();
        // A different text on the engine's clipboard makes the source of the answer visible.
        Host.Headless.ClipboardText = "engine text";

        Assert.Equal("java text", holder.core.ReadClipBoard());
        Assert.Contains("CoreComponent_Android ReadClipBoard", InfoLines);
    }

    [Fact]
    public void Android_restart_goes_to_the_Java_side_and_not_through_the_engines_quit_while_the_neutral_one_quits()
    {
        var relaunched = 0;
        // Replaces the relaunch action with a counter, so the test can see that a restart was
        // requested exactly once.
        AppRestart.Relaunch = () => relaunched++;
        SDKComponent holder = MakeHolder();

        holder.core.RestartApp();

        Assert.Contains("CoreComponent_Android RestartApp", InfoLines);
        // The leading space and the suffix match a QuitApp line from either form of the component.
        Assert.DoesNotContain(InfoLines, l => l.EndsWith(" QuitApp", StringComparison.Ordinal));
        Assert.Equal(1, relaunched);
    }

    [Fact]
    public void Neutral_restart_quits_the_app()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);

        holder.core.RestartApp();

        // The prefix also matches "CoreComponent_Android", so the exact list shows that no Android
        // line was logged and that the restart line precedes the quit line.
        Assert.Equal(["CoreComponent RestartApp", "CoreComponent QuitApp"], InfoLines.Where(l => l.StartsWith("CoreComponent", StringComparison.Ordinal)));
        Assert.True(Host.HasQuit);
    }

    [Theory]
    [InlineData(false, StoreType.Default, true)]
    [InlineData(true, StoreType.YingYongBao, true)]
    public void Customer_service_opens_the_link_in_the_browser_for_the_neutral_core_and_the_yyb_store(bool sdkEnable, string store, bool result)
    {
        SDKComponent holder = MakeHolder(store, sdkEnable);

        Assert.Equal(result, holder.core.OpenWxKf("corp", "https://kf.example/chat"));
        Assert.Equal(["https://kf.example/chat"], Host.Headless.OpenedUrls.Select(u => u.ToString()));
        // Even with the Android component, the yyb store must bypass the Java customer service
        // call.
        Assert.DoesNotContain(Calls, c => c.Method == "Orvel_openWxKf");
    }

    [Fact]
    public void Android_customer_service_goes_to_a_neutral_WeChat_component_and_answers_false()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei);

        // For HuaWei the request is not handed to the browser either, so false comes with no
        // opened address.
        Assert.False(holder.core.OpenWxKf("corp", "https://kf.example/chat"));
        Assert.Empty(Host.Headless.OpenedUrls);
    }

    [Fact]
    public void Android_mini_programs_go_to_the_YSDK_component_for_the_yyb_store()
    {
        SDKComponent holder = MakeHolder(StoreType.YingYongBao);

        // The log line is the evidence that the YSDK component took the request; the Java applet
        // call must be absent.
        holder.core.OpenApplet("gh_1", "wx-app", "pages/index");

        Assert.Contains("YsdkComponent OpenApplet", InfoLines);
        Assert.DoesNotContain(Calls, c => c.Method == "Orvel_openApplet");
    }

    [Fact]
    public void A_configuration_change_of_the_window_is_posted_with_no_payload()
    {
        // The holder is not used afterwards, but building it sets up what turns the screen change
        // into a message.
        MakeHolder();
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.OnConfigurationChange);

        Host.Headless.SetScreen(2340, 1080);
        Frames(3);

        Assert.Equal([(BaseGameMsgId.OnConfigurationChange, (object?)null)], posted);
    }

    [Fact]
    public void The_neutral_store_version_and_name_are_the_built_in_ones()
    {
        // HuaWei is passed on purpose: the neutral component must still report the default store.
        SDKComponent holder = MakeHolder(StoreType.HuaWei, sdkEnable: false);

        Assert.Equal((StoreType.Default, GameBaseSetting.Instance!.AppVer, "3.1.2"), (holder.core.Store, holder.core.VerCode, holder.core.VerStr));
    }

    [Fact]
    public void The_Android_store_and_version_are_the_Java_sides_asked_on_every_read()
    {
        SDKComponent holder = MakeHolder(StoreType.XiaoMi);
        // Set after the holder was built, so a version cached at start-up would fail the
        // comparison.
        JavaSide.Sandbox.Current.VerCode = 120;
        int before = Calls.Count;

        Assert.Equal((StoreType.XiaoMi, 120), (holder.core.Store, holder.core.VerCode));
        JavaSide.Sandbox.Current.Store = StoreType.Vivo;
        Assert.Equal(StoreType.Vivo, holder.core.Store);
        // Store is read twice, once in the tuple and once after the change to Vivo, and each read
        // must make its own Java call.
        Assert.Equal(2, Calls.Skip(before).Count(c => c.Method == "Orvel_store"));
    }

    /// <summary>
    /// Takes the dialog id out of the JSON argument, for example 0 from {"Id":0}; it throws when Id
    /// is absent.
    /// </summary>
    private static int JsonId(string json) => System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("Id").GetInt32();

    /// <summary>
    /// Clicks an element below the dialog canvas, with a path such as "Dialog0/Panel/Confirm", then
    /// runs Frames so that the click is handled before the next one.
    /// </summary>
    private void Click(string path)
    {
        Host.Headless.ClickElement(Host.Scene.Find("JavaActivity")!.FindChild("Canvas/Dialogs/" + path)!);
        Frames();
    }

    /// <summary>
    /// Replaces the Java core manager for the clipboard test; its fixed text differs from the
    /// engine's, so the two cannot be confused.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A stand-in Java manager: the bridge calls its operations on the instance Orvel_Instance returns.")]
    public sealed class OwnClipboard
    {
        public static OwnClipboard Orvel_Instance() => new();

        public string Orvel_store() => StoreType.Default;

        public string Orvel_readClipBoard() => "java text";
    }
}
