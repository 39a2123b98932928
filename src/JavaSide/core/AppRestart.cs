using System.Diagnostics;
using Engine;

namespace JavaSide;

/// <summary>
/// What "restart the app" does on the desktop. The app always quits; it starts again only when the executable
/// installed a relaunch, since a test process or an embedding host must never start copies of itself.
/// </summary>
public static class AppRestart
{
    /// <summary>Starts the new instance before the running one quits; null: quit only.</summary>
    public static Action? Relaunch { get; set; }

    /// <summary>A relaunch for a desktop executable: the same program with the same command line, started anew.</summary>
    public static void RelaunchThisProcess()
    {
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("The running program's path is unknown.");
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        string[] args = Environment.GetCommandLineArgs();

        // Started through the runtime's launcher, the program is its first argument (the app's library).
        bool throughLauncher = Path.GetFileNameWithoutExtension(program) == "dotnet";
        for (int i = throughLauncher ? 0 : 1; i < args.Length; i++)
        {
            start.ArgumentList.Add(args[i]);
        }

        Process.Start(start)?.Dispose();
    }

    /// <summary>Relaunches when a relaunch is installed, then asks the engine to quit.</summary>
    internal static void Restart()
    {
        Action? relaunch = Relaunch;
        if (relaunch is null)
        {
            EngineLog.Info("[Java] restart: no relaunch is installed on this desktop build, so the app only quits.");
        }
        else
        {
            try
            {
                relaunch();
            }
            catch (Exception e)
            {
                EngineLog.Error("[Java] restart: the new instance could not be started: " + e);
            }
        }

        App.Quit();
    }
}
