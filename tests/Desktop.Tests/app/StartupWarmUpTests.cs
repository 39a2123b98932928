/*
 * Checks that the warm-up run beside the start opens no listening TCP socket, by comparing the
 * listeners held before it with those seen while it runs. The helper joins two views under /proc:
 * the descriptors give the inodes this process holds, and the TCP tables tell which inodes are
 * listening.
 */
namespace Desktop.Tests;

public class StartupWarmUpTests
{
    [Fact]
    public async Task The_warm_up_beside_the_start_opens_no_listening_socket()
    {
        // Taken before the warm-up starts, so that listeners the test process already holds are
        // not counted against it.
        HashSet<long> before = ListeningSocketsOfThisProcess();
        var opened = new HashSet<long>();

        Task warmUp = StartupWarmUp.Start();
        // Polls for as long as the task runs, because a socket opened and closed again within the
        // warm-up would be gone from a single look afterwards.
        while (!warmUp.IsCompleted)
        {
            opened.UnionWith(ListeningSocketsOfThisProcess().Except(before));
        }

        await warmUp;
        Assert.True(opened.Count == 0, $"the warm-up listened on {opened.Count} socket(s) of its own");
    }

    /// <summary>The inodes of the TCP sockets in the listening state that this process holds open.</summary>
    private static HashSet<long> ListeningSocketsOfThisProcess()
    {
        var mine = new HashSet<long>();
        foreach (string fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try
            {
                // A socket's descriptor links to "socket:[inode]".
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:[", StringComparison.Ordinal))
                {
                    // The prefix is 8 characters long, so "socket:[4711]" leaves "4711".
                    mine.Add(long.Parse(target[8..^1], System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            catch (IOException)
            {
                // Closed while listed.
            }
        }

        var listening = new HashSet<long>();
        foreach (string table in new[] { "/proc/self/net/tcp", "/proc/self/net/tcp6" })
        {
            foreach (string line in File.ReadLines(table).Skip(1))
            {
                // sl local remote st(ate, 0A: listening) tx:rx tr:when retrnsmt uid timeout inode ...
                string[] fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The tables also list other processes' sockets, so the inode must be one of this
                // process's own.
                if (fields.Length > 9 && fields[3] == "0A" && long.TryParse(fields[9], out long inode) && mine.Contains(inode))
                {
                    listening.Add(inode);
                }
            }
        }

        return listening;
    }
}
