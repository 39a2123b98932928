using System.Diagnostics;
using Tolvane.CommandLine;

namespace Tolvane.Screenshots;

/// <summary>
/// Makes the pictures of the app under docs/: each in a fresh process of its own (one window per process, and the
/// shell's process-wide state starts clean), in a real window on a private X server, against the sample content
/// served from this process.
/// </summary>
internal static class Program
{
    // The name its messages start with.
    private const string Name = "screenshots";

    private static readonly string Usage =
        "usage: Tolvane.Screenshots [--out DIR] [--only NAME]...\n" +
        "  --out DIR    where the PNG files go (default: docs/ of the repository)\n" +
        "  --only NAME  make only this picture (repeatable): " + string.Join(", ", Shots.All.Select(s => s.Name));

    private static int Main(string[] args)
    {
        string? output = null;
        string? shot = null;
        var only = new List<string>();
        try
        {
            var reader = new ArgumentReader(args);
            while (reader.MoveNext())
            {
                switch (reader.Name)
                {
                    case "--out":
                        output = reader.Value();
                        break;
                    case "--only":
                        only.Add(reader.Value());
                        break;
                    case "--shot":
                        shot = reader.Value();
                        break;
                    case "--help" or "-h":
                        reader.Flag();
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw reader.Unknown();
                }
            }
        }
        catch (UsageException e)
        {
            return UsageError.Report(Name, e.Message, Usage);
        }

        output = Path.GetFullPath(output ?? Path.Combine(Repository.Root, "docs"));
        if (shot is not null)
        {
            return ShotRun.Make(Shots.Named(shot), output);
        }

        foreach (string name in only)
        {
            if (!Shots.All.Any(s => s.Name == name))
            {
                return UsageError.Report(Name, $"no picture named '{name}'", Usage);
            }
        }

        if (WhyNotWritable(output) is { } why)
        {
            Console.Error.WriteLine($"{Name}: {why}");
            return 2;
        }

        if (XvfbServer.FindExecutable() is null)
        {
            Console.Error.WriteLine("screenshots: Xvfb is not installed (apt-get install xvfb); the pictures are made in a real window on a private X server.");
            return 1;
        }

        using XvfbServer server = XvfbServer.Start();
        int failures = 0;
        foreach (Shot each in Shots.All.Where(s => only.Count == 0 || only.Contains(s.Name)))
        {
            Console.Error.WriteLine($"screenshots: {each.Name}: {each.Description}");
            int code = RunChild(each, output, server.Display);
            if (code == 0)
            {
                Console.WriteLine(Path.Combine(output, each.FileName));
            }
            else
            {
                Console.Error.WriteLine($"screenshots: {each.Name} failed (exit {code})");
                failures++;
            }
        }

        return failures == 0 ? 0 : 1;
    }

    /// <summary>Makes the folder and writes a file in it; null when that works, else why not, naming the option and the folder.</summary>
    private static string? WhyNotWritable(string folder)
    {
        if (PathCheck.FolderCanBeMade("--out", folder) is { } problem)
        {
            return problem;
        }

        // Found out now rather than after the first picture has taken its half a minute.
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"--out: no permission to write in the folder '{folder}'";
        }
        catch (IOException)
        {
            return $"--out: the folder '{folder}' cannot be made or written";
        }
    }

    private static int RunChild(Shot shot, string output, string display)
    {
        // The child's engine log is long; it is shown only when the picture could not be made.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { typeof(Program).Assembly.Location, "--shot", shot.Name, "--out", output })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process process = Process.Start(start)!;
        Task<string> log = process.StandardError.ReadToEndAsync();
        Task<string> said = process.StandardOutput.ReadToEndAsync();
        int code = -1;
        if (process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            code = process.ExitCode;
        }
        else
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        if (code != 0)
        {
            Console.Error.WriteLine(said.Result + log.Result);
        }

        return code;
    }
}
