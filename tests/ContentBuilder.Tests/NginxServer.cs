/*
 * Lets tests fetch a folder over HTTP from a private nginx process. Start writes a configuration,
 * launches nginx and returns only once the port accepts connections, so a caller can send requests
 * at once. The caller owns the server and must dispose it, which ends the process and then deletes
 * its temporary folder. NginxFactAttribute uses the same search for the executable as Start, so a
 * test is skipped where Start would find no nginx.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ContentBuilder.Tests;

/// <summary>
/// Debian's nginx serving one folder on a free loopback port, from a configuration of its own in a temporary folder;
/// one process in the foreground, ended by its id.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        BaseUrl = "http://127.0.0.1:" + port;
    }

    public string BaseUrl { get; }

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? FindExecutable()
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        // The sbin folders come after PATH because they are often missing from an ordinary user's
        // PATH.
        return path.Split(':').Append("/usr/sbin").Append("/usr/local/sbin")
            .Select(folder => Path.Combine(folder, "nginx"))
            .FirstOrDefault(File.Exists);
    }

    public static NginxServer Start(string root)
    {
        string executable = FindExecutable() ?? throw new InvalidOperationException("nginx is not installed.");
        string folder = Directory.CreateTempSubdirectory("nginx-").FullName;
        // The port is written into the configuration, so it must be chosen before nginx starts.
        int port = LoopbackPorts.Free();
        // One process, in the foreground, touching nothing outside the temporary folder.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The error log is given here as well as in the configuration, because nginx opens a log
        // before it has read that file.
        foreach (string argument in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log") })
        {
            start.ArgumentList.Add(argument);
        }

        Process process = Process.Start(start)!;
        var server = new NginxServer(process, folder, port);
        var clock = Stopwatch.StartNew();
        // Tries every 20 ms until a connection succeeds, and gives up when nginx has exited or 10
        // seconds have passed.
        while (!Accepts(port))
        {
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                // The log must be read before Dispose, which deletes the folder it lies in.
                string log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : string.Empty;
                server.Dispose();
                throw new InvalidOperationException("nginx did not start listening: " + log);
            }

            Thread.Sleep(20);
        }

        return server;
    }

    /// <summary>
    /// The process is ended and waited for first, so that it no longer writes into the folder while
    /// it is deleted.
    /// </summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            // A refused connection only means that nginx is not listening yet, so the caller tries
            // again.
            return false;
        }
    }
}

/// <summary>A test that needs nginx: skipped, with the reason, where it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set and shows the text as the reason; left null, the test
    /// runs.
    /// </summary>
    public NginxFactAttribute()
    {
        if (NginxServer.FindExecutable() is null)
        {
            Skip = "nginx is not installed (apt-get install nginx-light), so the built tree cannot be served by a plain static server.";
        }
    }
}
