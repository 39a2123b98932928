using Engine;
using GameBase;
using JavaSide;
using Tolvane.CommandLine;

namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string? error))
        {
            return UsageError.Report("tolvane", error!, DesktopOptions.Usage);
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.CheckOnly)
        {
            // A script asks this before a long build, so a run that would fail at once fails before it.
            if (!options.Headless && WindowBackend.WhyNoWindow(WindowSettings.From(options)) is { } reason)
            {
                Console.Error.WriteLine($"tolvane: {reason}");
                return 1;
            }

            return 0;
        }

        if (DesktopApp.PrepareDataDirectory(options) is { } unusable)
        {
            Console.Error.WriteLine($"tolvane: {unusable}");
            return 2;
        }

        if (options.Timings)
        {
            StartupTimeline.Start();
        }

        if (options.Scene == SceneKind.Launcher)
        {
            // Before anything reads a settings asset: the options take their contracts once. Other scenes may read
            // no settings at all, so they do not load the serializer for it.
            SettingsJson.UseContracts(StartSettingsContracts.Resolver);

            // The settings contracts and the HTTP stack the launch needs first are prepared while the engine opens.
            _ = StartupWarmUp.Start();
        }

        DesktopApp app;
        try
        {
            app = DesktopApp.Start(options);
            StartupTimeline.Mark("engine host started");
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"tolvane: {e.Message}");
            return 1;
        }

        // Restarting the app (the core platform service's restart) starts this program anew before it quits.
        AppRestart.Relaunch = AppRestart.RelaunchThisProcess;
        using (app)
        {
            SceneChoice.For(options).Start(app.Host);
            StartupTimeline.Mark("scene started");
            return app.Run();
        }
    }
}
