using System.Net;
using Tolvane.CommandLine;

namespace Tolvane.ContentHost;

/// <summary>The executable's options, read from its arguments.</summary>
internal sealed record HostCommandLine(
    string? Root,
    int Port,
    IPAddress Address,
    string? ReportsFile,
    bool ExitOnStdinClose,
    bool Help)
{
    public const string Usage = """
        usage: ContentHost --root DIR [--port N] [--address IP] [--reports FILE] [--exit-on-stdin-close]

          --root DIR              folder to serve (required)
          --port N                port to listen on; 0 (the default) picks a free one
          --address IP            address to bind (default 127.0.0.1)
          --reports FILE          append each error report received at /report to FILE as one JSON line
          --exit-on-stdin-close   stop when standard input reaches its end (ties the host to its parent)

        Prints "listening on http://ADDRESS:PORT" once it accepts connections; stops on Ctrl+C or SIGTERM.
        """;

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> with a message for the user on a bad one.</summary>
    public static HostCommandLine Parse(IReadOnlyList<string> args)
    {
        string? root = null, reports = null;
        var port = 0;
        var address = IPAddress.Loopback;
        bool exitOnStdinClose = false, help = false;

        var reader = new ArgumentReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Name)
            {
                case "--root":
                    root = reader.Value();
                    break;
                case "--port":
                    port = reader.WholeNumber(0, 65535);
                    break;
                case "--address":
                    var ip = reader.Value();
                    if (!IPAddress.TryParse(ip, out address!))
                        throw new UsageException($"--address needs an IP address such as 127.0.0.1, not '{ip}'");
                    break;
                case "--reports":
                    reports = reader.Value();
                    break;
                case "--exit-on-stdin-close":
                    reader.Flag();
                    exitOnStdinClose = true;
                    break;
                case "--help" or "-h":
                    reader.Flag();
                    help = true;
                    break;
                default:
                    throw reader.Unknown();
            }
        }

        if (!help && root is null)
            throw new UsageException(Mistake.Missing("--root"));
        return new HostCommandLine(root, port, address, reports, exitOnStdinClose, help);
    }
}
