using Engine;

namespace JavaSide.Tests.Core;

public sealed class CoreManagerTests : JavaSideTest
{
    private const string CoreName = "com.androidjni.core.CoreManager";
    private readonly Recorder _core;

    public CoreManagerTests()
    {
        _core = Receiver("CoreSDK");
    }

    private static JavaObject Core => Manager(CoreName);

    [Fact]
    public void A_dialog_is_drawn_and_its_confirm_button_answers_with_its_id_and_true()
    {
        Core.Call("Orvel_showDialog", """{"Id":7,"CancelText":"暂不更新","ConfirmText":"更新","Content":"有新的APP版本","Title":"更新提醒","ShowCancel":true}""");
        Frames();

        foreach (string text in new[] { "更新提醒", "有新的APP版本", "更新", "暂不更新" })
        {
            Assert.True(Host.Headless.FindUiText(text) is not null, $"\"{text}\" was not drawn");
        }

        Click("Dialog7/Panel/Confirm");
        Assert.Equal(["""{"Id":7,"Result":true}"""], _core.Texts("DialogCallBack"));
        Assert.Null(Host.Headless.FindUiText("更新提醒"));
    }

    [Fact]
    public void The_cancel_button_answers_false_and_a_dialog_without_cancel_has_only_the_default_confirm_label()
    {
        Core.Call("Orvel_showDialog", """{"Id":1,"Content":"a","Title":"t","ShowCancel":true}""");
        Frames();
        Assert.NotNull(Host.Headless.FindUiText("取消"));
        Click("Dialog1/Panel/Cancel");

        Core.Call("Orvel_showDialog", """{"Id":2,"CancelText":null,"ConfirmText":null,"Content":"b","Title":"t","ShowCancel":false}""");
        Frames();
        Assert.NotNull(Host.Headless.FindUiText("确定"));
        Assert.Null(Host.Headless.FindUiText("取消"));
        Click("Dialog2/Panel/Confirm");

        Assert.Equal(["""{"Id":1,"Result":false}""", """{"Id":2,"Result":true}"""], _core.Texts("DialogCallBack"));
    }

    [Fact]
    public void Dialogs_stack_and_the_newest_one_takes_the_click_until_it_is_answered()
    {
        Core.Call("Orvel_showDialog", """{"Id":0,"Content":"first","Title":"t","ShowCancel":false}""");
        Core.Call("Orvel_showDialog", """{"Id":1,"Content":"second","Title":"t","ShowCancel":false}""");
        Frames();

        // Both confirm buttons lie at the same place: a click there reaches the dialog on top.
        SceneObject confirm = Host.Scene.Find("Dialog0")!.FindChild("Panel/Confirm")!;
        Host.Headless.ClickElement(confirm);
        Frames(2);
        Host.Headless.ClickElement(confirm);
        Frames(2);

        Assert.Equal(["""{"Id":1,"Result":true}""", """{"Id":0,"Result":true}"""], _core.Texts("DialogCallBack"));
    }

    [Fact]
    public void A_dialog_request_that_is_not_its_JSON_is_refused_as_a_bad_argument()
    {
        var error = Assert.Throws<JavaException>(() => Core.Call("Orvel_showDialog", "{not json"));

        Assert.StartsWith("java.lang.IllegalArgumentException: the dialog is not valid JSON", error.Message);
    }

    [Fact]
    public void Toasts_show_one_after_another_for_two_seconds_each()
    {
        Core.Call("Orvel_makeText", "已复制");
        Core.Call("Orvel_makeText", "分享成功");
        Frames();
        Assert.NotNull(Host.Headless.FindUiText("已复制"));
        Assert.Null(Host.Headless.FindUiText("分享成功"));

        Host.RunFrames(2, 1.05f);
        Assert.Null(Host.Headless.FindUiText("已复制"));
        Assert.NotNull(Host.Headless.FindUiText("分享成功"));

        Host.RunFrames(2, 1.05f);
        Assert.Null(Host.Headless.FindUiText("分享成功"));
    }

    [Fact]
    public void A_toast_is_drawn_above_an_open_dialog_and_the_layer_above_the_apps_canvases()
    {
        var app = new SceneObject("AppCanvas");
        app.Add<UiCanvas>().SortOrder = 100;
        SceneObject.CreateUiElement("Cover", app).Add<UiText>().Text = "app";
        Core.Call("Orvel_makeText", "已复制");
        Core.Call("Orvel_showDialog", """{"Id":0,"Content":"内容","Title":"t","ShowCancel":false}""");
        Frames();

        string?[] drawn = Texts(Host.Headless.LastFrame!);
        Assert.True(Array.IndexOf(drawn, "app") < Array.IndexOf(drawn, "内容"));
        Assert.True(Array.IndexOf(drawn, "内容") < Array.IndexOf(drawn, "已复制"));
    }

    [Fact]
    public void The_clipboard_is_the_systems()
    {
        Core.Call("Orvel_writeClipBoard", "邀请码 8391");
        Assert.Equal("邀请码 8391", Host.Headless.ClipboardText);

        Host.Headless.ClipboardText = "from elsewhere";
        Assert.Equal("from elsewhere", Core.Call<string>("Orvel_readClipBoard"));
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("8391"));
    }

    [Theory]
    [InlineData("https://www.tolvane.example/download", true)]
    [InlineData("http://127.0.0.1:8080/page", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData(null, false)]
    public void Only_web_links_open_in_the_browser(string? url, bool opens)
    {
        Assert.Equal(opens, Core.Call<bool>("Orvel_openUrl", url));
        Assert.Equal(opens ? [url!] : [], Host.Headless.OpenedUrls.Select(u => u.OriginalString));
    }

    [Fact]
    public void The_consent_flag_is_kept_in_the_stored_preferences_apart_from_the_apps_own()
    {
        Assert.False(Core.Call<bool>("Orvel_getPolicyState"));

        Core.Call("Orvel_setPolicyState", true);

        Assert.True(Core.Call<bool>("Orvel_getPolicyState"));
        Assert.Equal(1, StoredPreferences.GetInt("java.core.policyState", 0));
        Assert.False(StoredPreferences.HasKey("ReadCarefully"));
    }

    [Fact]
    public void The_store_and_versions_are_the_sandboxes()
    {
        JavaSide.Sandbox.Current.Store = "HuaWei";
        JavaSide.Sandbox.Current.VerCode = 120;
        JavaSide.Sandbox.Current.VerStr = null;

        Assert.Equal("HuaWei", Core.Call<string>("Orvel_store"));
        Assert.Equal(120, Core.Call<int>("Orvel_verCode"));
        Assert.Null(Core.Call<string>("Orvel_verStr"));
    }

    [Fact]
    public void A_change_of_screen_size_or_orientation_is_reported_once_the_manager_is_bound()
    {
        Host.Headless.SetScreen(1600, 900);
        Frames();
        Assert.Empty(_core.Texts("OnConfigurationChanged"));

        _ = Core;
        Frames(2);
        Assert.Empty(_core.Texts("OnConfigurationChanged"));

        Host.Headless.SetScreen(2340, 1080);
        Frames(2);
        Host.Headless.SetOrientation(DisplayOrientation.LandscapeRight);
        Frames(2);

        Assert.Equal(
            ["""{"screenWidth":2340,"screenHeight":1080,"orientation":"LandscapeLeft"}""", """{"screenWidth":2340,"screenHeight":1080,"orientation":"LandscapeRight"}"""],
            _core.Texts("OnConfigurationChanged"));
    }

    [Fact]
    public void Restart_quits_and_starts_the_new_instance_only_when_a_relaunch_is_installed()
    {
        var relaunched = 0;
        AppRestart.Relaunch = () => relaunched++;

        Core.Call("Orvel_restartApp");

        Assert.Equal(1, relaunched);
        Assert.True(Host.HasQuit);
    }

    [Fact]
    public void A_relaunch_that_fails_is_logged_and_the_app_still_quits()
    {
        AppRestart.Relaunch = () => throw new IOException("no such program");

        Core.Call("Orvel_restartApp");

        Assert.Contains(Logs.Messages(LogKind.Error), m => m.Contains("no such program"));
        Assert.True(Host.HasQuit);
    }

    [Theory]
    [InlineData(1, "light vibration")]
    [InlineData(3, "heavy vibration")]
    [InlineData(9, "unknown strength 9, nothing done")]
    public void Vibration_is_logged(int strength, string said)
    {
        Core.Call("Orvel_vibrate", strength);

        Assert.Contains("[Java] CoreManager.vibrate: " + said, Logs.Messages(LogKind.Log));
    }

    private static string?[] Texts(FrameOutput frame)
    {
        var texts = new List<string?>();
        foreach (UiDrawItem item in frame.UiItems)
        {
            texts.Add(item.Kind == UiDrawKind.Text ? item.Text : null);
        }

        return texts.ToArray();
    }

    private void Click(string path)
    {
        SceneObject dialogs = Host.Scene.Find("JavaActivity")!.FindChild("Canvas/Dialogs")!;
        Host.Headless.ClickElement(dialogs.FindChild(path)!);
        Frames(2);
    }
}
