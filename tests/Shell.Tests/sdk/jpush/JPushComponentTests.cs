/*
 * Tests the push component: tags, local messages and the permission check. Tag changes update a
 * local list and send a numbered request; a successful answer then replaces that list with the set
 * it carries. Android tests read the requests from Calls, while the neutral ones hand answer text
 * straight to OnTagResult and so need no Frames.
 */
using Engine;
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk.JPush;

public sealed class JPushComponentTests : SdkTest
{
    [Fact]
    public void Adding_a_tag_twice_sends_one_request_with_a_one_element_set_and_its_answer_fills_the_local_list()
    {
        SDKComponent holder = MakeHolder();

        holder.jpush.AddTag("vip");
        // No Frames runs between the two calls, so the second is dropped because the local list
        // already holds the tag, not because an answer came.
        holder.jpush.AddTag("vip");
        Frames();

        JavaCall request = Assert.Single(Calls, c => c.Method == "Orvel_SetTags");
        Assert.Equal("1, \"[\"vip\"]\"", DescribeArgs(request.Args));
        Assert.Equal(["vip"], holder.jpush.AllTags());
        Assert.Contains(InfoLines, l => l.StartsWith("当前结果:", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_the_last_tag_sends_a_clear_and_the_sequence_numbers_run_on()
    {
        SDKComponent holder = MakeHolder();
        holder.jpush.AddTag("a");
        holder.jpush.AddTag("b");

        holder.jpush.DelTag("a");
        // Removing a tag that is not in the list sends nothing and takes no sequence number, so
        // the next request is 4.
        holder.jpush.DelTag("missing");
        holder.jpush.DelTag("b");
        Frames();

        // Each request carries the whole remaining set: [a], [a, b], then [b] once a is gone.
        // Removing b would leave an empty set, so a clear is sent instead.
        Assert.Equal(
            ["Orvel_SetTags 1, \"[\"a\"]\"", "Orvel_SetTags 2, \"[\"a\",\"b\"]\"", "Orvel_SetTags 3, \"[\"b\"]\"", "Orvel_ClearTags 4"],
            Calls.Where(c => c.ClassName.EndsWith("JPushManager", StringComparison.Ordinal) && !c.IsStatic).Select(c => c.Method + " " + DescribeArgs(c.Args)));
        Assert.Empty(holder.jpush.AllTags());
        Assert.False(holder.jpush.ExistsTag("a"));
    }

    [Fact]
    public void A_failed_tag_answer_is_an_error_line_and_keeps_the_local_list()
    {
        SDKComponent holder = MakeHolder();
        // Makes the Java side answer the next tag request with a failure, whose sequence number 1
        // appears in the error line.
        JavaSide.Sandbox.Current.Script("JPushManager.SetTags", SandboxOutcome.Failure);

        holder.jpush.AddTag("vip");
        Frames();

        Assert.Contains("推送相关操作失败:1", Logs.Messages(LogKind.Error));
        // The tag was added locally before the request was answered, and a failure does not take
        // it back.
        Assert.Equal(["vip"], holder.jpush.AllTags());
    }

    [Fact]
    public void A_successful_answer_replaces_the_local_list_by_the_servers_set_and_an_absent_set_empties_it()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);
        holder.jpush.AddTag("Vip");

        // The answer's set replaces the list instead of being merged with it, so "Vip" is gone,
        // and the lookup is case-sensitive.
        holder.jpush.OnTagResult("""{"Tags":["vip","beijing"],"ErrCode":0,"Sequence":9}""");
        Assert.Equal(["vip", "beijing"], holder.jpush.AllTags());
        Assert.True(holder.jpush.ExistsTag("vip"));
        Assert.False(holder.jpush.ExistsTag("Vip"));

        // An answer that reads as null is ignored and the two tags stay, unlike the next one,
        // which succeeds without a Tags field and empties the list.
        holder.jpush.OnTagResult("null");
        Assert.Equal(2, holder.jpush.AllTags().Count());

        holder.jpush.OnTagResult("""{"ErrCode":0}""");
        Assert.Empty(holder.jpush.AllTags());
    }

    [Fact]
    public void Walking_the_tags_while_an_answer_replaces_them_is_safe()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);
        holder.jpush.OnTagResult("""{"Tags":["a","b","c"],"ErrCode":0}""");

        var walked = new List<string>();
        foreach (string tag in holder.jpush.AllTags())
        {
            walked.Add(tag);
            // Replaces the tags in the middle of the walk. The loop must go on over the three it
            // began with; changing the walked list in place would make the enumerator throw.
            holder.jpush.OnTagResult("""{"Tags":["x"],"ErrCode":0}""");
        }

        Assert.Equal(["a", "b", "c"], walked);
        Assert.Equal(["x"], holder.jpush.AllTags());
    }

    [Fact]
    public void Local_messages_take_consecutive_ids_and_their_time_parts()
    {
        SDKComponent holder = MakeHolder();

        holder.jpush.AddLocalMessage("开局", "好友邀请", new DateTime(2025, 12, 31, 23, 59, 58));
        // A second message just past midnight on New Year shows the date parts taken separately
        // and written without leading zeros.
        holder.jpush.AddLocalMessage("开局", "好友邀请", new DateTime(2026, 1, 1, 0, 0, 1));

        string[] sent = Calls.Where(c => c.Method == "Orvel_AddLocalNotification").Select(c => (string)c.Args[0]!).ToArray();
        // The starting id is not fixed, so only its lower bound is checked and the second id is
        // compared with it.
        int first = System.Text.Json.JsonDocument.Parse(sent[0]).RootElement.GetProperty("Id").GetInt32();
        Assert.True(first >= 10001);
        Assert.Equal($"{{\"title\":\"开局\",\"content\":\"好友邀请\",\"Id\":{first + 1},\"Year\":2026,\"Month\":1,\"Day\":1,\"Hour\":0,\"Minute\":0,\"Second\":1}}", sent[1]);
        Assert.Contains("JPushComponent_Android AddLocalMessage title:开局,content:好友邀请,2025,12,31,23,59,58", InfoLines);
    }

    [Fact]
    public void The_neutral_permission_check_posts_nothing()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.PushPermissionResult);

        holder.jpush.HasPermission();
        Frames(2);

        Assert.Empty(posted);
    }
}
