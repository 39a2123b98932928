using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

/// <summary>
/// Base of the tests that run a framework module in a headless engine host against the content host: every frame
/// updates the registered modules, as the launcher does in the app.
/// </summary>
public abstract class HostedModuleTest : FrameworkTest
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected HostedModuleTest(ContentFixture content)
    {
        Content = content;
        Content.Server.ClearFaults();
        // A request an earlier test left behind (aborted, or released from a stall) is logged as it winds down;
        // let it finish so this test's log holds only its own requests.
        Content.Server.WaitUntilIdle(TimeSpan.FromSeconds(5));
        Content.Server.ClearRequestLog();
        Host = EngineHost.CreateHeadless();
        new SceneObject("Modules").Add<ModuleDriver>();
    }

    protected ContentFixture Content { get; }

    protected EngineHost Host { get; }

    /// <summary>True while the frame's update of the framework modules runs (not in the task pump after it).</summary>
    protected static bool InModuleUpdate => ModuleDriver.Updating;

    public override void Dispose()
    {
        Content.Server.ClearFaults();
        Host.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frames of 1/60 s until the condition holds; fails with <paramref name="what"/> after a generous bound.</summary>
    protected void RunUntil(Func<bool> condition, string what)
    {
        try
        {
            Host.RunUntil(condition, Patience);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException("Waited in vain for " + what + ": " + e.Message, e);
        }
    }

    /// <summary>Updates the framework modules every frame, with the frame's scaled and unscaled time.</summary>
    private sealed class ModuleDriver : ObjectComponent
    {
        public static bool Updating { get; private set; }

        protected override void OnFrame()
        {
            Updating = true;
            try
            {
                TolvaneEntry.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
            }
            finally
            {
                Updating = false;
            }
        }
    }
}
