using System.Diagnostics;

namespace Tolvane.Screenshots;

/// <summary>
/// Makes the pictures of the app under docs/: each in a fresh process of its own (one window per process, and the
/// shell's process-wide state starts clean), in a real window on a private X server, against the sample content
/// served from this process.
/// </summary>
internal static class Program
{
    private static readonly string Usage =
        "usage: Tolvane.Screenshots [--out DIR] [--only NAME]...\n" +
        "  --out DIR    where the PNG files go (default: docs/ of the repository)\n" +
        "  --only NAME  make only this picture (repeatable): " + string.Join(", ", Shots.All.Select(s => s.Name));

    private static int Main(string[] args)
    {
        string? output = null;
        string? shot = null;
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" or "--only" or "--shot" when string.IsNullOrEmpty(value) || value.StartsWith("--", StringComparison.Ordinal):
                    Console.Error.WriteLine($"screenshots: {args[i]} needs a value\n{Usage}");
                    return 2;
                case "--out" when value is not null:
                    output = value;
                    i++;
                    break;
                case "--only" when value is not null:
                    only.Add(value);
                    i++;
                    break;
                case "--shot" when value is not null:
                    shot = value;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"screenshots: unknown option '{args[i]}'\n{Usage}");
                    return 2;
            }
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
                Console.Error.WriteLine($"screenshots: no picture named '{name}'\n{Usage}");
                return 2;
            }
        }

        if (WhyNotWritable(output) is { } why)
        {
            Console.Error.WriteLine($"screenshots: --out: {why}");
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

    /// <summary>Makes the folder and writes a file in it; null when that works, else why not, naming the folder.</summary>
    private static string? WhyNotWritable(string folder)
    {
        for (string? part = folder; part is not null && !Directory.Exists(part); part = Path.GetDirectoryName(part))
        {
            if (File.Exists(part))
            {
                return $"'{part}' is a file, not a folder";
            }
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
            return $"no permission to write in the folder '{folder}'";
        }
        catch (IOException)
        {
            return $"the folder '{folder}' cannot be made or written";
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
