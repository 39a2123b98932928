/*
 * Checks how AndroidSDK registers Java agents under an id and forwards void and returning calls to
 * them. Most tests register an agent with Init, call through the same id, and compare the log
 * lines and the Java calls recorded by the SdkTest base.
 */
using Engine;
using GameBase;

namespace Shell.Tests.Sdk;

public sealed class AndroidSDKTests : SdkTest
{
    [Fact]
    public void Adding_an_agent_logs_its_id_and_binds_the_classes_singleton()
    {
        // Binding happens inside Init: the static Orvel_Instance call is recorded although no API
        // call follows.
        AndroidSDK.Init(77, "com.androidjni.core.CoreManager", "Instance");

        Assert.Contains("Agent Add:77", InfoLines);
        Assert.True(AndroidSDK.Agents[77].IsBound);
        Assert.Equal("com.androidjni.core.CoreManager", AndroidSDK.Agents[77].ClassName);
        Assert.Contains(Calls, c => c is { ClassName: "com.androidjni.core.CoreManager", Method: "Orvel_Instance", IsStatic: true });
    }

    [Fact]
    public void A_void_call_logs_its_agent_and_a_returning_call_does_not_and_each_name_is_composed_once()
    {
        AndroidSDK.Init(77, "com.androidjni.core.CoreManager", "Instance");
        // Drops the lines written by Init, leaving only those of the four calls below.
        Logs.Clear();

        AndroidSDK.CallVoidApi(77, "makeText", "a");
        AndroidSDK.CallVoidApi(77, "makeText", "b");
        AndroidSDK.CallReturnApi<int>(77, "verCode");
        AndroidSDK.CallReturnApi<int>(77, "verCode");

        Assert.Equal(2, InfoLines.Count(l => l == "Agent Call:77"));
        // "Instance" comes from Init, and the four calls add only two names, each with the prefix
        // Orvel_.
        Assert.Equal(
            new Dictionary<string, string> { ["Instance"] = "Orvel_Instance", ["makeText"] = "Orvel_makeText", ["verCode"] = "Orvel_verCode" },
            AndroidSDK.Agents[77].ComposedNames);
    }

    [Fact]
    public void A_second_agent_under_a_registered_id_is_refused_and_the_first_stays()
    {
        AndroidSDK.Init(77, "com.androidjni.core.CoreManager", "Instance");
        AndroidSDK.AndroidAgent first = AndroidSDK.Agents[77];

        AndroidSDK.Init(77, "com.androidjni.wechat.WeChatManager", "Instance");

        Assert.Same(first, AndroidSDK.Agents[77]);
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.Contains("Agent 77 is already registered for com.androidjni.core.CoreManager"));
    }

    [Fact]
    public void A_call_through_an_id_that_was_never_registered_is_an_error_line_and_the_failed_call_default()
    {
        AndroidSDK.CallVoidApi(404, "login");
        Assert.False(AndroidSDK.CallReturnApi<bool>(404, "isInstalled"));
        Assert.Equal(0, AndroidSDK.CallReturnApi<int>(404, "verCode"));
        Assert.Null(AndroidSDK.CallReturnApi<string>(404, "store"));

        // One line for the void call and one for each of the three returning calls. Nothing
        // reaches the Java side.
        Assert.Equal(4, Logs.Messages(LogKind.Error).Count(m => m.Contains("no Java agent is registered under id 404")));
        Assert.Empty(Calls);
    }

    /// <summary>
    /// The second row uses makeText, which works as a void call above. Asked for with a String
    /// result it is not found, so the return type is part of the method lookup.
    /// </summary>
    [Theory]
    [InlineData("noSuchOperation", "java.lang.NoSuchMethodError: com.androidjni.core.CoreManager.String Orvel_noSuchOperation()")]
    [InlineData("makeText", "java.lang.NoSuchMethodError: com.androidjni.core.CoreManager.String Orvel_makeText()")]
    public void A_Java_call_that_fails_is_logged_with_its_full_text_and_answers_no_string(string operation, string failure)
    {
        AndroidSDK.Init(77, "com.androidjni.core.CoreManager", "Instance");

        Assert.Null(AndroidSDK.CallReturnApi<string>(77, operation));

        string error = Assert.Single(Logs.Messages(LogKind.Error));
        Assert.StartsWith("[AndroidSDK]CallReturnApi Exception: JavaSide.JavaException: " + failure, error);
        // The text " at " stands for the stack trace that must follow the message.
        Assert.Contains(" at ", error);
    }
}
