/*
 * Checks how the push manager keeps a device's tag set, by calling it as Java code would be called
 * and reading the text answers that a recorder registered as JPushSDK collects. Each test issues
 * its requests first, then runs Frames, and only then reads the OnTagResult answers, in the order
 * they arrived. Canonical puts the members of an answer into name order, so the expected strings
 * are written that way too.
 */
using System.Text.Json.Nodes;

namespace JavaSide.Tests.Vendors;

public sealed class JPushManagerTests : JavaSideTest
{
    private readonly Recorder _app;

    public JPushManagerTests()
    {
        _app = Receiver("JPushSDK");
    }

    private static JavaObject Push => Manager("com.androidjni.Jpush.JPushManager");

    [Fact]
    public void Tag_requests_change_the_devices_set_and_answer_it_whole_with_their_sequence_number()
    {
        // The repeated "vip" is kept once, in first-seen order. Request 2 then removes "beijing"
        // and passes over "never-set", so requests 2 and 3 both answer ["vip"].
        Push.Call("Orvel_SetTags", 1, """["vip","beijing","vip"]""");
        Push.Call("Orvel_DelTags", 2, """["beijing","never-set"]""");
        Push.Call("Orvel_GetAllTags", 3);
        Push.Call("Orvel_ClearTags", 4);
        Frames();

        Assert.Equal(
            [
                """{"ErrCode":0,"Sequence":1,"Tags":["vip","beijing"]}""",
                """{"ErrCode":0,"Sequence":2,"Tags":["vip"]}""",
                """{"ErrCode":0,"Sequence":3,"Tags":["vip"]}""",
                """{"ErrCode":0,"Sequence":4,"Tags":[]}""",
            ],
            _app.Texts("OnTagResult").Select(Canonical));
    }

    [Fact]
    public void A_failed_request_answers_its_error_code_and_leaves_the_set()
    {
        Push.Call("Orvel_SetTags", 1, """["vip"]""");
        // Only ClearTags is scripted to fail, so GetAllTags still succeeds afterwards and can show
        // the set as it was.
        JavaSide.Sandbox.Current.Script("JPushManager.ClearTags", SandboxOutcome.Failure);
        Push.Call("Orvel_ClearTags", 2);
        Push.Call("Orvel_GetAllTags", 3);
        Frames();

        string[] answers = _app.Texts("OnTagResult").Select(Canonical).ToArray();
        Assert.Equal("""{"ErrCode":1,"Sequence":2}""", answers[1]);
        Assert.Equal("""{"ErrCode":0,"Sequence":3,"Tags":["vip"]}""", answers[2]);
    }

    [Fact]
    public void A_tag_list_that_is_not_a_JSON_array_of_strings_is_refused()
    {
        Assert.Throws<JavaException>(() => Push.Call("Orvel_SetTags", 1, "vip,beijing"));
        Assert.Throws<JavaException>(() => Push.Call("Orvel_SetTags", 1, "[null]"));
    }

    // Members in name order, so that the answer's member order does not matter to the comparison.
    private static string Canonical(string json)
    {
        JsonObject answer = JsonNode.Parse(json)!.AsObject();
        var sorted = new JsonObject();
        foreach (KeyValuePair<string, JsonNode?> member in answer.OrderBy(m => m.Key, StringComparer.Ordinal))
        {
            // A JsonNode can have one parent only; assigning the value without cloning it would
            // throw, as it still belongs to the parsed answer.
            sorted[member.Key] = member.Value?.DeepClone();
        }

        return sorted.ToJsonString();
    }
}
