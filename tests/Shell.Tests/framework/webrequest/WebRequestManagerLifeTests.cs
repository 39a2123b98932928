/*
 * Covers how a web request manager behaves when engine hosts come and go around it, and when the
 * module registry is shut down. Each test creates its own manager and, where one is needed, its
 * own host, because the order of those two steps is what is being tested. A small driver component
 * updates the registered modules each frame; without it a queued request would never be sent.
 */
using Engine;
using Tolvane;
using Tolvane.WebRequest;

namespace Shell.Tests.Framework;

/// <summary>The module as the process-wide holder keeps it: made before any engine host runs, outliving hosts.</summary>
public sealed class WebRequestManagerLifeTests : FrameworkTest, IClassFixture<ContentFixture>
{
    private readonly ContentFixture _content;

    public WebRequestManagerLifeTests(ContentFixture content)
    {
        _content = content;
    }

    [Fact]
    public void Without_a_host_there_is_no_agent_to_queue_on()
    {
        var manager = new WebRequestManager();

        var refused = Assert.Throws<TolvaneException>(() => manager.AddWebRequest(_content.Url("/files/small.bin")));

        Assert.Equal("You must add web request agent first.", refused.Message);
        Assert.Equal(0, manager.TotalAgentCount);
    }

    [Fact]
    public void A_module_made_before_any_host_gets_its_helpers_in_each_host_that_runs_later()
    {
        var manager = new WebRequestManager();
        var events = new WebRequestEvents(manager);

        // The same manager and recorder serve both hosts, so successes add up to the round number.
        // Helpers and agents must stay at three: a second round that added to the old set would
        // give six.
        for (int round = 1; round <= 2; round++)
        {
            using EngineHost host = EngineHost.CreateHeadless();
            new SceneObject("Modules").Add<Driver>();
            int id = manager.AddWebRequest(_content.Url("/files/small.bin"));
            host.RunUntil(() => events.HasEnded(id), TimeSpan.FromSeconds(20));

            Assert.Equal(round, events.Successes.Count);
            Assert.Equal(3, host.Scene.FindRoot("WebRequestManager")!.ChildCount);
            Assert.Equal(3, manager.TotalAgentCount);
        }
    }

    [Fact]
    public void After_a_shutdown_and_a_new_registration_the_module_works_again()
    {
        using EngineHost host = EngineHost.CreateHeadless();
        new SceneObject("Modules").Add<Driver>();
        var manager = new WebRequestManager();
        TolvaneEntry.Shutdown();
        // Shutdown drops the manager, and the request below would be refused if this registration
        // came after it.
        TolvaneEntry.RegisterModule(manager);
        var events = new WebRequestEvents(manager);

        int id = manager.AddWebRequest(_content.Url("/files/small.bin"));
        host.RunUntil(() => events.HasEnded(id), TimeSpan.FromSeconds(20));

        Assert.Equal(_content.Small, Assert.Single(events.Successes).Body);
        Assert.Equal(3, manager.TotalAgentCount);
    }

    [Fact]
    public void After_a_shutdown_a_request_is_refused_until_the_module_is_registered_again()
    {
        using EngineHost host = EngineHost.CreateHeadless();
        new SceneObject("Modules").Add<Driver>();
        var manager = new WebRequestManager();
        TolvaneEntry.Shutdown();

        var refused = Assert.Throws<TolvaneException>(() => manager.AddWebRequest(_content.Url("/files/small.bin")));

        Assert.Equal("Web request manager is shut down.", refused.Message);
        Assert.Equal(0, manager.WaitingTaskCount);
        Assert.Equal(0, manager.TotalAgentCount);
    }

    /// <summary>
    /// Does the work of the driver in HostedModuleTest. That base class is not used here because
    /// its constructor starts a host before a test body can create the manager.
    /// </summary>
    private sealed class Driver : ObjectComponent
    {
        protected override void OnFrame() => TolvaneEntry.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
    }
}
