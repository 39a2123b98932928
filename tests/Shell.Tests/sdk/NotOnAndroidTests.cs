/*
 * Runs the holder on a Linux host with the SDK switch on, where the Android classes are still
 * chosen but their agents have no Java object to call.
 */
using Engine;
using GameBase;

namespace Shell.Tests.Sdk;

public sealed class NotOnAndroidTests : SdkTest
{
    public NotOnAndroidTests()
        : base(PlatformKind.Linux)
    {
    }

    [Fact]
    public void Off_Android_the_Android_components_stand_with_unbound_agents_and_answer_the_failed_call_defaults()
    {
        SDKComponent holder = MakeHolder();

        Assert.IsType<CoreComponent_Android>(holder.core);
        Assert.False(AndroidSDK.Agents[CoreComponent_Android.AgentId].IsBound);
        Assert.Empty(Calls);

        // Cleared so that the count of two below covers just the two reads that follow, one error
        // for each.
        Logs.Clear();
        Assert.Null(holder.core.Store);
        Assert.Equal(0, holder.core.VerCode);
        Assert.Equal(2, Logs.Messages(LogKind.Error).Count(m => m.StartsWith("[AndroidSDK]CallReturnApi Exception: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("未获取到安卓对象!Orvel_Instance", Logs.Messages(LogKind.Error));
    }
}
