using Engine;
using GameBase;

namespace Desktop;

/// <summary>
/// Work the launch would otherwise do cold on the main thread, done on a worker while the main thread opens the engine
/// and starts the services: the serializer contracts of the settings the services read as they start. A failure
/// changes nothing: the main thread then only does that work itself.
/// </summary>
internal static class StartupWarmUp
{
    // The settings assets the services load while they start, before the first frame.
    private static readonly Type[] s_StartSettings =
        [typeof(LogSetting), typeof(DeploySetting), typeof(GameBaseSetting), typeof(StartupOptions), typeof(SDKSetting)];

    /// <summary>Starts the warm-up; the task ends when it is done (or has given up).</summary>
    public static Task Start() => Task.Run(PrepareSettingsContracts);

    private static void PrepareSettingsContracts()
    {
        // The options cache each contract, thread-safely, for the loads on the main thread to find.
        foreach (Type type in s_StartSettings)
        {
            try
            {
                _ = SettingsJson.Options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // The load itself reports what is wrong with a settings type.
            }
        }
    }
}
