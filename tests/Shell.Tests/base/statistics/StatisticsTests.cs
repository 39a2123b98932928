/*
 * Follows launch and update events from the static Statistics front to whichever helper is
 * installed. With none installed, they go to the analytics component and show up among the
 * recorded SDK calls as Orvel_onEvent. RecordingStatistics stands in for a custom helper, and
 * Failing shows what the sender sees when a helper throws.
 */
using GameBase;
using Shell.Tests.Sdk;

namespace Shell.Tests.Base;

public sealed class StatisticsTests : SdkTest
{
    [Fact]
    public void Without_a_helper_of_its_own_an_event_reaches_the_analytics_component_of_the_holder()
    {
        Statistics.OnEvent("LaunchPrepare");
        Statistics.OnEvent("UpdateRefuse", "120");
        Statistics.OnEvent("LaunchGameReady", new Dictionary<string, string> { ["ms"] = "5210" });

        Assert.NotNull(SDKComponent.Instance);
        // Each of the three overloads ends in the same method and differs only in its arguments:
        // none extra, a text, or a map.
        Assert.Equal(
            ["Orvel_onEvent \"LaunchPrepare\"", "Orvel_onEvent \"UpdateRefuse\", \"120\"", "Orvel_onEvent \"LaunchGameReady\", {ms=5210}"],
            Calls.Where(c => c.Method == "Orvel_onEvent").Select(c => c.Method + " " + DescribeArgs(c.Args)));
    }

    [Fact]
    public void An_installed_helper_gets_the_three_kinds_in_order_and_the_analytics_component_nothing()
    {
        var helper = new RecordingStatistics();
        Statistics.SetStatisticsHelper(helper);

        Statistics.OnEvent("a");
        Statistics.OnEvent("b", "p");
        Statistics.OnEvent("c", new Dictionary<string, string> { ["k"] = "v" });

        Assert.Equal(["a", "b:p", "c:k=v"], helper.Events);
        // An installed helper replaces the default one rather than being added to it, so no event
        // is counted twice.
        Assert.DoesNotContain(Calls, c => c.Method == "Orvel_onEvent");
    }

    [Fact]
    public void Installing_no_helper_puts_the_default_one_back()
    {
        var helper = new RecordingStatistics();
        Statistics.SetStatisticsHelper(helper);
        // Null does not switch statistics off; the next event goes to the default helper again and
        // the replaced one gets nothing.
        Statistics.SetStatisticsHelper(null);

        Statistics.OnEvent("LaunchClearCache");

        Assert.Empty(helper.Events);
        Assert.Contains(Calls, c => c.Method == "Orvel_onEvent" && (string?)c.Args[0] == "LaunchClearCache");
    }

    [Fact]
    public void A_failing_helper_fails_the_sender()
    {
        Statistics.SetStatisticsHelper(new Failing());

        // Nothing between the sender and the helper catches or wraps the exception, so a caller of
        // OnEvent must expect whatever its helper throws.
        Assert.Throws<InvalidOperationException>(() => Statistics.OnEvent("x"));
    }

    private sealed class Failing : Statistics.IStatisticsHelper
    {
        public void OnEvent(string eventName) => throw new InvalidOperationException("down");

        public void OnEvent(string eventName, string param) => throw new InvalidOperationException("down");

        public void OnEvent(string eventName, Dictionary<string, string> param) => throw new InvalidOperationException("down");
    }
}
