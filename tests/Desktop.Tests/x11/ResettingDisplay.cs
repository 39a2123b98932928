using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// An X display that behaves as an X server does by default when its last client leaves: it resets, and drops the
/// connections that arrive while it resets. Clients are passed through to a real server (one that never resets
/// itself); only the reset is played here, and for longer than a real one lasts, so a client that hangs up and
/// connects again at once meets it every time instead of now and then. Its display name points at it like any
/// local display (":N", a socket in /tmp/.X11-unix).
/// </summary>
internal sealed class ResettingDisplay : IDisposable
{
    private const short PollPeerClosed = 0x2000;

    private readonly Socket _listener;
    private readonly string _upstream;
    private readonly string _socketPath;
    private readonly string _lockPath;
    private readonly TimeSpan _reset;
    private readonly List<Socket> _clients = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private long _resetEnds;
    private int _dropped;

    private ResettingDisplay(Socket listener, int number, string upstream, TimeSpan reset)
    {
        _listener = listener;
        Number = number;
        _upstream = upstream;
        _socketPath = SocketPath(number);
        _lockPath = LockPath(number);
        _reset = reset;
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The display number.</summary>
    public int Number { get; }

    /// <summary>The display name, such as ":193".</summary>
    public string Display => ":" + Number;

    /// <summary>Connections dropped because they arrived while the display reset.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>A resetting display in front of a server, on the first free display number.</summary>
    public static ResettingDisplay Start(XvfbServer server, TimeSpan reset)
    {
        int first = 600 + Environment.ProcessId % 300;
        for (int number = first; number < first + 40; number++)
        {
            // The lock file is how X servers keep clear of a number in use; taking it first makes the number ours.
            FileStream claim;
            try
            {
                claim = new FileStream(LockPath(number), FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException)
            {
                continue;
            }

            using (claim)
            using (var writer = new StreamWriter(claim))
            {
                writer.Write($"{Environment.ProcessId,10}\n");
            }

            if (File.Exists(SocketPath(number)))
            {
                File.Delete(LockPath(number));
                continue;
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(SocketPath(number)));
            listener.Listen(16);
            return new ResettingDisplay(listener, number, SocketPath(server.Number), reset);
        }

        throw new InvalidOperationException("No free display number for the resetting display.");
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // The accept loop ends by the listener's disposal.
        }

        lock (_clients)
        {
            foreach (Socket client in _clients)
            {
                client.Dispose();
            }

            _clients.Clear();
        }

        File.Delete(_socketPath);
        File.Delete(_lockPath);
    }

    private static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    private static string LockPath(int number) => $"/tmp/.X{number}-lock";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            lock (_clients)
            {
                // A client that hung up before this one connected has left, whether or not its last bytes were
                // passed on yet: the server was without clients from then on, and reset.
                foreach (Socket gone in _clients.Where(HasHungUp).ToList())
                {
                    Leave(gone);
                }

                if (Stopwatch.GetTimestamp() < _resetEnds)
                {
                    _dropped++;
                    client.Dispose();
                    continue;
                }

                _clients.Add(client);
            }

            _ = PassThroughAsync(client);
        }
    }

    private async Task PassThroughAsync(Socket client)
    {
        using var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            await upstream.ConnectAsync(new UnixDomainSocketEndPoint(_upstream), _stop.Token);
            using var fromClient = new NetworkStream(client, ownsSocket: false);
            using var fromServer = new NetworkStream(upstream, ownsSocket: false);
            await Task.WhenAny(fromClient.CopyToAsync(fromServer, _stop.Token), fromServer.CopyToAsync(fromClient, _stop.Token));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Either side went away; the other goes with it.
        }
        finally
        {
            lock (_clients)
            {
                Leave(client);
            }

            client.Dispose();
        }
    }

    // Called under the lock.
    private void Leave(Socket client)
    {
        if (_clients.Remove(client) && _clients.Count == 0)
        {
            _resetEnds = Stopwatch.GetTimestamp() + (long)(_reset.TotalSeconds * Stopwatch.Frequency);
        }
    }

    private static bool HasHungUp(Socket client)
    {
        var poll = new PollFd { Fd = (int)client.Handle, Events = PollPeerClosed };
        return Poll(ref poll, 1, 0) == 1 && (poll.Revents & PollPeerClosed) != 0;
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern int Poll(ref PollFd fds, nuint count, int timeout);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }
}
