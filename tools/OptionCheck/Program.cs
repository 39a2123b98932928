using Desktop;
using Tolvane.CommandLine;

// Answers as the app does for its command line alone: the reason and the usage with exit 2 for a mistake, the usage
// with exit 0 for --help, nothing with exit 0 otherwise. Whether a window can open here is the app's own check.
if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string? error))
{
    return UsageError.Report("tolvane", error!, DesktopOptions.Usage);
}

if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
}

return 0;
