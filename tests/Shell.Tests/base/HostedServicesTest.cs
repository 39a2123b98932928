using Engine;
using GameBase;
using Shell.Tests.Framework;
using Tolvane;

namespace Shell.Tests.Base;

/// <summary>
/// Base of tests that run base services in a headless host on the shipped resources, with the framework modules
/// registered and updated every frame as the launcher does, the persistent-data file agent installed and the
/// configuration state (host overrides, the test-build answer, the content-host variable) as at process start.
/// </summary>
public abstract class HostedServicesTest : GameEntryTest
{
    protected const float Frame = 1f / 64;
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string? _contentHost = Environment.GetEnvironmentVariable(ContentHostOverride.Variable);

    /// <param name="testBuild">Whether the test marker file is in place before anything asks for it.</param>
    protected HostedServicesTest(bool testBuild = false)
    {
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, null);
        BaseServicesTest.ResetConfiguration();
        Host = BaseServicesTest.CreateShippedHost();
        FileOperate.SetFileAgent(new NativeFile());
        if (testBuild)
        {
            File.WriteAllText(Path.Combine(DataFolder, BaseGameConst.csFilePath), string.Empty);
        }

        new SceneObject("Modules").Add<ModuleDriver>();
    }

    protected EngineHost Host { get; }

    protected string DataFolder => Host.App.PersistentDataFolder;

    public override void Dispose()
    {
        Host.Dispose();
        BaseServicesTest.ResetConfiguration();
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, _contentHost);
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frames until the condition holds; fails naming <paramref name="what"/> after a generous bound.</summary>
    protected void RunUntil(Func<bool> condition, string what)
    {
        try
        {
            Host.RunUntil(condition, Patience, Frame);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException("Waited in vain for " + what + ": " + e.Message, e);
        }
    }

    /// <summary>Updates the framework modules every frame with the frame's scaled and unscaled time.</summary>
    private sealed class ModuleDriver : ObjectComponent
    {
        protected override void OnFrame() => TolvaneEntry.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
    }
}
