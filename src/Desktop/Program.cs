using JavaSide;

namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string? error))
        {
            Console.Error.WriteLine($"tolvane: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (DesktopApp.PrepareDataDirectory(options) is { } unusable)
        {
            Console.Error.WriteLine($"tolvane: --data-dir '{options.DataDirectory}' cannot be used: {unusable}");
            return 2;
        }

        DesktopApp app;
        try
        {
            app = DesktopApp.Start(options);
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
            return app.Run();
        }
    }
}
