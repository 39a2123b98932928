using System.Runtime.InteropServices;

namespace Bench.Launcher;

/// <summary>
/// CPU time of this process's children: the kernel adds a child's user and system time to its parent's account when
/// the child has exited and been waited for, its own waited-for children included (the font tools an app runs).
/// </summary>
internal static unsafe class ChildCpu
{
    private const int Children = -1;

    /// <summary>User plus system time of every child that has exited and been waited for so far.</summary>
    public static TimeSpan Reaped()
    {
        Usage usage;
        if (GetResourceUsage(Children, &usage) != 0)
        {
            throw new InvalidOperationException($"getrusage failed: errno {Marshal.GetLastPInvokeError()}");
        }

        long micros = usage.UserSeconds * 1_000_000 + usage.UserMicros + usage.SystemSeconds * 1_000_000 + usage.SystemMicros;
        return TimeSpan.FromMicroseconds(micros);
    }

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetResourceUsage(int who, Usage* usage);

    // struct rusage on LP64: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        public fixed long Rest[14];
    }
}
