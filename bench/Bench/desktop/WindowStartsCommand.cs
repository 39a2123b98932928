using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Bench.Launcher;
using Tolvane.CommandLine;

namespace Bench.desktop;

/// <summary>
/// <c>window-starts [--starts N] [--scene launcher|test] [--quiet] [--app FILE]</c>: starts the app in its real window N times
/// (200 by default), one after the other, each for one frame and its exit, on a private X server started as a user
/// starts one (it resets whenever its last client leaves), against the sample content with a warm data folder, while
/// a busy loop runs on every core (<c>--quiet</c>: none). A markdown table of the outcomes by kind goes to standard
/// output with the wall and CPU time of a start; progress to standard error. Exits 1 when any start failed.
/// <c>--app</c> starts another build of the app (its tolvane.dll) instead of this one's, to compare them.
/// </summary>
public static partial class WindowStartsCommand
{
    // Generous: on a machine busy with more than this run, a start can take a minute and more without being stuck.
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(5);

    public static int Run(string[] args)
    {
        int starts = 200;
        string scene = "launcher";
        bool load = true;
        string app = AppLaunch.App;
        try
        {
            var reader = new ArgumentReader(args);
            while (reader.MoveNext())
            {
                switch (reader.Name)
                {
                    case "--starts":
                        starts = reader.WholeNumber(min: 1);
                        break;
                    case "--scene":
                        scene = reader.OneOf("launcher", "test");
                        break;
                    case "--quiet":
                        reader.Flag();
                        load = false;
                        break;
                    case "--app":
                        string given = reader.Value();
                        if (PathCheck.File("--app", given, mustExist: true) is { } problem)
                        {
                            throw new UsageException(problem);
                        }

                        app = Path.GetFullPath(given);
                        break;
                    default:
                        throw reader.Unknown();
                }
            }
        }
        catch (UsageException e)
        {
            return UsageError.Report("window-starts", e.Message, "usage: bash bench/run window-starts [--starts N] [--scene launcher|test] [--quiet] [--app FILE]");
        }

        // Ctrl+C or SIGTERM ends the run after the start under way, so the X server and the content go with it.
        bool stop = false;
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop = true;
        }

        Progress("building and serving the sample content, and a first launch into the data folder");
        using SampleLaunch launch = SampleLaunch.Prepare();
        using XvfbServer display = XvfbServer.Start(resetsWhenIdle: true);
        var outcomes = new List<Outcome>();
        using (load ? new BusyCores() : null)
        {
            Progress($"{starts} starts of the {scene} scene of {app} on {display.Display}, {(load ? $"a busy loop on each of {Environment.ProcessorCount} cores" : "no added load")}");
            for (int i = 1; i <= starts && !Volatile.Read(ref stop); i++)
            {
                outcomes.Add(StartOnce(app, launch, display, scene));
                if (i % 10 == 0 || i == starts)
                {
                    Progress($"{i} of {starts} started, {outcomes.Count(o => o.Kind != Opened)} failed");
                }
            }
        }

        if (outcomes.Count > 0)
        {
            Console.WriteLine(Table(outcomes, scene, load));
        }

        return outcomes.Count == starts && outcomes.All(o => o.Kind == Opened) ? 0 : 1;
    }

    private const string Opened = "window opened, frame drawn, exit 0";

    private static Outcome StartOnce(string program, SampleLaunch launch, XvfbServer display, string scene)
    {
        using AppLaunch app = AppLaunch.Start(
            program, launch.Arguments("--scene", scene, "--frames", "1"), launch.Environment, display.Display, limit: StartLimit);
        int code = app.Finish();
        string last = app.LastLines.LastOrDefault() ?? "";
        string kind = code switch
        {
            _ when app.Killed => $"hung, killed after {StartLimit.TotalSeconds:N0} s",
            0 => Opened,
            1 when last.StartsWith("tolvane: cannot open a window", StringComparison.Ordinal) => "exit 1: " + DisplayNumber().Replace(last, ":N"),
            > 128 => $"crashed: signal {code - 128}{(code == 139 ? " (segmentation fault)" : "")}",
            _ => $"exit {code}: {last}",
        };
        return new Outcome(kind, app.Wall, app.Cpu);
    }

    private static string Table(List<Outcome> outcomes, string scene, bool load)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{outcomes.Count} starts of the {scene} scene, {(load ? $"a busy loop on each of {Environment.ProcessorCount} cores" : "no added load")}:");
        text.AppendLine();
        text.AppendLine("| outcome | starts |");
        text.AppendLine("|---|---:|");
        foreach (IGrouping<string, Outcome> kind in outcomes.GroupBy(o => o.Kind).OrderByDescending(g => g.Count()))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"| {kind.Key} | {kind.Count()} |");
        }

        text.AppendLine();
        text.AppendLine("| per start | median | 90 % | max |");
        text.AppendLine("|---|---:|---:|---:|");
        text.AppendLine(Row("wall", outcomes.Select(o => o.Wall)));
        text.AppendLine(Row("CPU (user + system)", outcomes.Select(o => o.Cpu)));
        return text.ToString();
    }

    private static string Row(string name, IEnumerable<TimeSpan> times)
    {
        TimeSpan[] sorted = [.. times.Order()];
        string At(double share) => $"{sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))].TotalMilliseconds:N0} ms";
        return $"| {name} | {At(0.5)} | {At(0.9)} | {sorted[^1].TotalMilliseconds:N0} ms |";
    }

    private static void Progress(string text) => Console.Error.WriteLine("window-starts: " + text);

    [GeneratedRegex(@":\d+")]
    private static partial Regex DisplayNumber();

    private sealed record Outcome(string Kind, TimeSpan Wall, TimeSpan Cpu);
}
