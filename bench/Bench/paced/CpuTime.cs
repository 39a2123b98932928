using System.Runtime.InteropServices;

namespace Bench.Paced;

/// <summary>
/// Processor time (user plus system) from the kernel's own accounting: of this process, all its threads, and of its
/// children that have ended and been waited for (so a curl run's own time, measured around it).
/// </summary>
public static class CpuTime
{
    private const int RusageSelf = 0;
    private const int RusageChildren = -1;

    /// <summary>This process's processor time so far, in seconds.</summary>
    public static double Self() => Read(RusageSelf);

    /// <summary>The processor time of the children this process has waited for so far, in seconds.</summary>
    public static double Children() => Read(RusageChildren);

    private static double Read(int who)
    {
        if (GetRusage(who, out Rusage usage) != 0)
        {
            throw new InvalidOperationException("getrusage failed with errno " + Marshal.GetLastPInvokeError());
        }

        return usage.UserSeconds + usage.UserMicroseconds / 1e6 + usage.SystemSeconds + usage.SystemMicroseconds / 1e6;
    }

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetRusage(int who, out Rusage usage);

    // The start of struct rusage on 64-bit Linux: two timevals, then fourteen longs the harness does not read.
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        private unsafe fixed long _rest[14];
    }
}
