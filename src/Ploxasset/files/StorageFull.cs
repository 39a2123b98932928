namespace AssetPackages;

/// <summary>Tells a write the disk had no room for from other write failures.</summary>
internal static class StorageFull
{
    // Linux passes the system's error number on: ENOSPC, and EDQUOT for a user's quota. Windows: ERROR_DISK_FULL and
    // ERROR_HANDLE_DISK_FULL.
    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;
    private const int DiskFull = unchecked((int)0x80070070);
    private const int HandleDiskFull = unchecked((int)0x80070027);

    public static bool Is(Exception e) => e is IOException && e.HResult is NoSpace or QuotaExceeded or DiskFull or HandleDiskFull;
}
