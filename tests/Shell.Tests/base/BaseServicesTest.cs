using Engine;
using GameBase;
using Shell.Tests.Framework;

namespace Shell.Tests.Base;

/// <summary>
/// Base of the base-services tests: a headless host whose built-in resources are the app's shipped ones (the
/// settings assets are cached for the process, so every test must see the same files), temporary config and data
/// folders, and the process-wide configuration state (stored host overrides, the test-build answer, the content-host
/// variable) as at process start.
/// </summary>
public abstract class BaseServicesTest : FrameworkTest
{
    private readonly string? _contentHost = Environment.GetEnvironmentVariable(ContentHostOverride.Variable);

    protected BaseServicesTest()
    {
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, null);
        ResetConfiguration();
        Host = CreateShippedHost();
    }

    /// <summary>The built-in resources folder copied beside the test assembly.</summary>
    public static string ShippedResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    protected EngineHost Host { get; }

    /// <summary>A headless host on the shipped built-in resources, with temporary folders and no console echo.</summary>
    public static EngineHost CreateShippedHost(PlatformKind platform = PlatformKind.Android) => EngineHost.CreateHeadless(new EngineOptions
    {
        EchoLogToConsole = false,
        Platform = platform,
        ResourcesFolder = ShippedResourcesFolder,
    });

    protected string DataFolder => Host.App.PersistentDataFolder;

    public override void Dispose()
    {
        Host.Dispose();
        ResetConfiguration();
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, _contentHost);
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Forgets the stored host overrides and the test-build answer, as at process start.</summary>
    public static void ResetConfiguration()
    {
        BaseGameConfig.ResetOverrides();
        BaseGameConst.ResetIsTest();
    }
}
