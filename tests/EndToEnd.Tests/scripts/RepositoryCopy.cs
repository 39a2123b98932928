using System.Security.Cryptography;
using System.Text;

namespace EndToEnd.Tests.Scripts;

/// <summary>
/// The repository's files as git sees them (tracked, and new files that are not ignored), copied to a folder of
/// their own that is a git work tree without history, as a clone is. Scripts that build and run the app are run
/// there, so the user's own build outputs and data folders under the repository are never touched by a test.
/// </summary>
public sealed class RepositoryCopy
{
    private RepositoryCopy(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>A copy with nothing built, as a fresh clone is; the caller deletes <see cref="Folder"/>.</summary>
    public static RepositoryCopy Fresh()
    {
        var copy = new RepositoryCopy(Directory.CreateTempSubdirectory("tolvane-clone-").FullName);
        copy.SyncWithRepository();
        return copy;
    }

    /// <summary>
    /// The copy kept between test runs for this repository: its build outputs stay, so a run builds only what changed
    /// since the last one. Its files are brought up to the repository's first; only changed files are written, so
    /// the build sees the others as they were.
    /// </summary>
    public static RepositoryCopy Kept()
    {
        string name = "tolvane-play-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Repository.Root)))[..16];
        var copy = new RepositoryCopy(Path.Combine(Path.GetTempPath(), name));
        Directory.CreateDirectory(copy.Folder);
        copy.SyncWithRepository();
        return copy;
    }

    private static string[] GitFiles(string folder)
    {
        ScriptRun run = ScriptRun.Start(folder, "git", ["ls-files", "-z", "--cached", "--others", "--exclude-standard"]);
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException($"git ls-files failed in {folder}:\n{run.Output}");
        }

        return run.Output.Split('\0', StringSplitOptions.RemoveEmptyEntries).Select(f => f.Trim('\n')).Where(f => f.Length > 0).ToArray();
    }

    private void SyncWithRepository()
    {
        if (!Directory.Exists(Path.Combine(Folder, ".git")))
        {
            ScriptRun init = ScriptRun.Start(Folder, "git", ["init", "--quiet"]);
            if (init.ExitCode != 0)
            {
                throw new InvalidOperationException($"git init failed in {Folder}:\n{init.Output}");
            }
        }

        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in GitFiles(Repository.Root))
        {
            string source = Path.Combine(Repository.Root, file);
            if (!File.Exists(source))
            {
                // Deleted in the work tree and not yet staged.
                continue;
            }

            wanted.Add(file);
            string target = Path.Combine(Folder, file);
            if (File.Exists(target) && SameBytes(source, target))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }

        foreach (string file in GitFiles(Folder).Where(f => !wanted.Contains(f)))
        {
            File.Delete(Path.Combine(Folder, file));
        }
    }

    private static bool SameBytes(string a, string b) =>
        new FileInfo(a).Length == new FileInfo(b).Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
}
