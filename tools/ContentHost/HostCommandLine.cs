using System.Globalization;
using System.Net;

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

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the user on a bad one.</summary>
    public static HostCommandLine Parse(IReadOnlyList<string> args)
    {
        string? root = null, reports = null;
        var port = 0;
        var address = IPAddress.Loopback;
        bool exitOnStdinClose = false, help = false;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            string Value()
            {
                if (inline is not null)
                    return inline;
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--root":
                    root = Value();
                    break;
                case "--port":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new ArgumentException($"--port needs a whole number from 0 to 65535, not '{text}'");
                    break;
                case "--address":
                    var ip = Value();
                    if (!IPAddress.TryParse(ip, out address!))
                        throw new ArgumentException($"--address needs an IP address such as 127.0.0.1, not '{ip}'");
                    break;
                case "--reports":
                    reports = Value();
                    break;
                case "--exit-on-stdin-close":
                    exitOnStdinClose = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        if (!help && string.IsNullOrEmpty(root))
            throw new ArgumentException("missing --root");
        return new HostCommandLine(root, port, address, reports, exitOnStdinClose, help);
    }
}
