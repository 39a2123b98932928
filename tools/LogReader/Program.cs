using Engine;
using Tolvane.CommandLine;
using Tolvane.LogReader;

// dotnet run --project tools/LogReader -- [--follow] [--data-dir DIR | FILE]
bool follow = false;
string? dataDir = null, file = null;
try
{
    var reader = new ArgumentReader(args);
    while (reader.MoveNext())
    {
        switch (reader.Name)
        {
            case "-h" or "--help":
                reader.Flag();
                Console.WriteLine(Usage());
                return 0;
            case "-f" or "--follow":
                reader.Flag();
                follow = true;
                break;
            case "--data-dir":
                dataDir = reader.Value();
                break;
            case var option when option.StartsWith('-'):
                throw reader.Unknown();
            case var path when file is null:
                file = path;
                break;
            default:
                throw new UsageException($"one log file only; '{file}' was given already, then '{reader.Current}'");
        }
    }
}
catch (UsageException e)
{
    return BadOptions(e.Message);
}

if (file is not null && dataDir is not null)
{
    return BadOptions("give either a log file or --data-dir, not both");
}

string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
byte[] key;
try
{
    key = LogFileReader.ReadLogKey(resources);
    file ??= Path.Combine(
        dataDir is null ? Path.Combine(AppFolders.DataHome, new EngineOptions().AppName) : Path.Combine(dataDir, "data"),
        LogFileReader.ReadLogFileName(resources));
}
catch (InvalidDataException e)
{
    return Failed("the app's built-in settings beside this tool cannot be read: " + e.Message);
}

string dataFolder = Path.GetDirectoryName(Path.GetFullPath(file))!;
var follower = new LogFollower(file, LogFileReader.IsTestBuild(dataFolder) ? null : key);
if (Directory.Exists(file))
{
    return Failed($"'{file}' is a folder, not a file");
}

if (!follow)
{
    if (!File.Exists(file))
    {
        return Failed($"there is no log file at '{file}'");
    }

    return Print(follower) ? 0 : 1;
}

// Following ends with Ctrl+C or SIGTERM; the file may not exist yet (the app has not started) or come again.
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});
bool waitingNoted = false;
while (!stop.IsCancellationRequested)
{
    if (File.Exists(file))
    {
        waitingNoted = false;
        if (!Print(follower))
        {
            return 1;
        }
    }
    else if (!waitingNoted)
    {
        Console.Error.WriteLine($"waiting for the log file '{file}'");
        waitingNoted = true;
    }

    stop.Token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(200));
}

return 0;

static bool Print(LogFollower follower)
{
    try
    {
        follower.CopyAdded(new TerminalWriter(Console.Out), static () => Console.Error.WriteLine("the log file was started again"));
        Console.Out.Flush();
    }
    catch (FileNotFoundException)
    {
        // Removed between the check and the read; a follower looks again.
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("the log file cannot be read: " + e.Message);
        return false;
    }

    return true;
}

static int BadOptions(string reason) => UsageError.Report("log reader", reason, Usage());

static int Failed(string reason)
{
    Console.Error.WriteLine(reason);
    return 1;
}

static string Usage() =>
    "usage: LogReader [--follow] [--data-dir DIR | FILE]\n"
    + "  FILE         a log file (gorm_log.txt) to print as text\n"
    + "  --data-dir   the app's --data-dir: prints DIR/data/gorm_log.txt\n"
    + "               (neither: the app's default data folder, $XDG_DATA_HOME/Tolvane or ~/.local/share/Tolvane)\n"
    + "  --follow     keep printing what the app adds, also across its restarts, until Ctrl+C\n"
    + "The log key is the app's own (its built-in deployment setting); a data folder with the test-build marker holds a\n"
    + "plain log, which is printed as it is.\n"
    + "exit codes: 0 printed, 1 no log file or it cannot be read, 2 wrong options";
