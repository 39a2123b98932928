using System.Buffers;
using System.Security.Cryptography;

namespace AssetPackages;

/// <summary>Checks files against the size and SHA-256 they should have; runs on worker threads.</summary>
internal static class FileVerifier
{
    private const int ReadBlock = 1 << 20;

    /// <summary>Why the file at <paramref name="path"/> is not the expected one, or null when it is (to <paramref name="level"/>).</summary>
    public static string? Check(string path, long size, string sha256, CacheVerifyLevel level)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return "missing";
        }

        if (level >= CacheVerifyLevel.Size && info.Length != size)
        {
            return $"{info.Length} bytes instead of {size}";
        }

        if (level >= CacheVerifyLevel.SizeAndHash)
        {
            string actual = Sha256Of(path);
            if (!string.Equals(actual, sha256, StringComparison.OrdinalIgnoreCase))
            {
                return "SHA-256 does not match";
            }
        }

        return null;
    }

    /// <summary>The SHA-256 of a file, 64 lower-case hexadecimal digits.</summary>
    public static string Sha256Of(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // A small file takes a buffer of its own size: a launch checks many small files at once on several threads,
        // and a full block for each is a large-object allocation apiece, enough to bring on a full collection.
        int block = (int)Math.Clamp(stream.Length, 1, ReadBlock);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(block);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, block)) > 0)
            {
                hash.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Makes the hash engine ready: its first use in a process loads and sets up the native library.</summary>
    public static void StartHashing()
    {
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            hash.GetHashAndReset();
        }
        catch (CryptographicException)
        {
            // Only a head start is lost: the first real check meets the same failure and reports it with its file.
        }
    }

    /// <summary>
    /// Checks every item, at most <paramref name="maxAtOnce"/> (and never more than the machine's cores) at a time, and
    /// returns the problem of each (null: good), in the items' order.
    /// </summary>
    public static string?[] CheckAll(IReadOnlyList<(string Path, long Size, string Sha256)> items, CacheVerifyLevel level, int maxAtOnce)
    {
        var problems = new string?[items.Count];
        int next = -1;
        void Drain()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < items.Count)
            {
                problems[i] = CheckOne(items[i], level);
            }
        }

        // Plain pool tasks rather than a parallel loop: the loop's first use in a process costs more than checking a
        // launch's few files, and this runs on the launch's road. The calling worker takes a share itself.
        int workers = Math.Min(Math.Clamp(maxAtOnce, 1, Environment.ProcessorCount), items.Count);
        var helpers = new Task[Math.Max(workers - 1, 0)];
        for (int w = 0; w < helpers.Length; w++)
        {
            helpers[w] = Task.Run(Drain);
        }

        Drain();
        Task.WaitAll(helpers);
        return problems;
    }

    private static string? CheckOne((string Path, long Size, string Sha256) item, CacheVerifyLevel level)
    {
        try
        {
            return Check(item.Path, item.Size, item.Sha256, level);
        }
        catch (IOException e)
        {
            return "unreadable: " + e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            return "unreadable: " + e.Message;
        }
    }
}
