/*
 * Tests the analytics component: start-up, page tracking, events and deep links. Calls towards the
 * Java side are checked in Calls. Deep links travel the other way: a Java message is read into a
 * string map and queued in LaunchDatas, from which the tests take it after Frames, while
 * unreadable text ends as an error line.
 */
using Engine;
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk.Umeng;

public sealed class UmengComponentTests : SdkTest
{
    [Fact]
    public void Android_start_up_reaches_the_Java_side_once_and_answers_true_then_false()
    {
        SDKComponent holder = MakeHolder();

        Assert.True(holder.umeng.Init());
        // The second call answers false and must not reach the Java side again.
        Assert.False(holder.umeng.Init());

        Assert.Single(Calls, c => c.Method == "Orvel_init" && c.ClassName.EndsWith("UMengManager", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_page_ends_the_one_started_last_even_when_it_was_ended_already()
    {
        SDKComponent holder = MakeHolder();

        holder.umeng.OnPageStart("A");
        holder.umeng.OnPageEnd("A");
        // Ending A does not make the component forget it, so starting B sends a second end for A
        // before its own start.
        holder.umeng.OnPageStart("B");

        Assert.Equal(
            ["Orvel_onPageStart A", "Orvel_onPageEnd A", "Orvel_onPageEnd A", "Orvel_onPageStart B"],
            Calls.Where(c => c.Method.StartsWith("Orvel_onPage", StringComparison.Ordinal)).Select(c => c.Method + " " + c.Args[0]));
    }

    [Fact]
    public void Install_parameters_arrive_as_a_deep_link_marked_as_an_install()
    {
        SDKComponent holder = MakeHolder();

        holder.umeng.GetInstallParams();
        Frames();

        Assert.True(holder.umeng.LaunchDatas.TryDequeue(out Dictionary<string, string>? link));
        // The _scene_ entry is added to the parameters the Java side returns.
        Assert.Equal(new Dictionary<string, string> { ["channel"] = "sandbox", ["inviter"] = "sandbox-0001", ["_scene_"] = "install" }, link);
    }

    /// <summary>
    /// An install link has _scene_ forced to "install", even over a value it carried. Values become
    /// text, so true turns into "true", and null entries are left out. A null open link is still
    /// queued, as an empty map.
    /// </summary>
    [Theory]
    [InlineData("OnLinkInstall", """{"a":1}""", "_scene_=install,a=1")]
    [InlineData("OnLinkInstall", """{"_scene_":"open","room":"8801"}""", "_scene_=install,room=8801")]
    [InlineData("OnLinkOpen", """{"room":"8801","vip":true,"none":null}""", "room=8801,vip=true")]
    [InlineData("OnLinkOpen", "null", "")]
    public void Deep_links_are_queued_as_string_maps(string method, string text, string expected)
    {
        SDKComponent holder = MakeHolder();

        JavaMessages.Send("UmengSDK", method, text);
        Frames();

        Assert.True(holder.umeng.LaunchDatas.TryDequeue(out Dictionary<string, string>? link));
        // Sorted by ordinal key because a dictionary promises no order; "_scene_" comes before
        // lowercase names.
        Assert.Equal(expected, string.Join(",", link!.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The text null is an error for an install link, although an open link accepts it.
    /// </summary>
    [Theory]
    [InlineData("OnLinkOpen", "room=8801", "OnLinkOpen error, msg:")]
    [InlineData("OnLinkInstall", "null", "OnLinkInstall error, msg:")]
    [InlineData("OnLinkInstall", "[1]", "OnLinkInstall error, msg:")]
    public void A_deep_link_that_does_not_read_is_logged_and_dropped(string method, string text, string said)
    {
        SDKComponent holder = MakeHolder();

        JavaMessages.Send("UmengSDK", method, text);
        Frames();

        Assert.Empty(holder.umeng.LaunchDatas);
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith(said, StringComparison.Ordinal));
    }

    [Fact]
    public void Event_parameters_cross_as_a_map_the_Java_side_keeps_for_itself()
    {
        SDKComponent holder = MakeHolder();
        var parameters = new Dictionary<string, string> { ["item"] = "gold" };

        holder.umeng.OnEvent("Buy", parameters);
        // Changed after the call: the recorded argument must still say gold, so the map was copied
        // when it crossed.
        parameters["item"] = "changed";

        JavaCall call = Assert.Single(Calls, c => c.Method == "Orvel_onEvent");
        Assert.Equal("\"Buy\", {item=gold}", DescribeArgs(call.Args));
        Assert.Contains("UmengComponent_Android key:Buy eventParams", InfoLines);
    }
}
