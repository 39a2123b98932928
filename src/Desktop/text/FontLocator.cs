using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>A font file and the index of the font inside it (0 unless the file is a collection).</summary>
internal readonly record struct FontCandidate(string Path, int Index);

/// <summary>
/// Finds the system's fonts for the window's texts: one with Chinese glyphs and one for Latin text (a Chinese font
/// may have no Latin glyphs at all). Chinese: the path the user gave, then the fonts fontconfig lists as covering
/// Chinese in fontconfig's order of preference, then well-known install paths. fontconfig's best match for Chinese
/// alone is not trusted: with no Chinese font installed it answers a Latin one.
/// </summary>
internal sealed class FontLocator
{
    /// <summary>Well-known places of fonts with Chinese glyphs, by system.</summary>
    public static readonly string[] ChinesePaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-zenhei/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "C:\\Windows\\Fonts\\msyh.ttc",
        "C:\\Windows\\Fonts\\simhei.ttf",
    ];

    /// <summary>Well-known places of sans-serif Latin fonts, by system.</summary>
    public static readonly string[] LatinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private const string Format = "%{file}\\t%{index}\\n";

    private readonly Func<string, IReadOnlyList<string>, string?> _run;
    private readonly Func<string, bool> _exists;

    /// <summary>Uses the given command runner (program, arguments → standard output or null) and file test.</summary>
    public FontLocator(Func<string, IReadOnlyList<string>, string?> runCommand, Func<string, bool> fileExists)
    {
        _run = runCommand;
        _exists = fileExists;
    }

    /// <summary>The locator that asks the real fontconfig tools and file system.</summary>
    public static FontLocator ForSystem() => new(RunTool, File.Exists);

    /// <summary>Candidates for Chinese text, best first, each file once.</summary>
    public IReadOnlyList<FontCandidate> ChineseCandidates(string? configuredPath)
    {
        var found = new List<FontCandidate>();
        if (!string.IsNullOrEmpty(configuredPath))
        {
            AddOnce(found, new FontCandidate(configuredPath, 0));
        }

        List<FontCandidate> listed = Parse(_run("fc-list", [":lang=zh", "-f", Format]));
        if (listed.Count > 0)
        {
            foreach (FontCandidate preferred in Parse(_run("fc-match", ["-s", ":lang=zh", "-f", Format])))
            {
                if (listed.Contains(preferred))
                {
                    AddOnce(found, preferred);
                }
            }

            listed.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
            foreach (FontCandidate candidate in listed)
            {
                AddOnce(found, candidate);
            }
        }

        AddExisting(found, ChinesePaths);
        return found;
    }

    /// <summary>Candidates for Latin text, best first, each file once.</summary>
    public IReadOnlyList<FontCandidate> LatinCandidates()
    {
        var found = new List<FontCandidate>();
        foreach (FontCandidate candidate in Parse(_run("fc-match", ["sans-serif:lang=en", "-f", Format])))
        {
            AddOnce(found, candidate);
        }

        AddExisting(found, LatinPaths);
        return found;
    }

    /// <summary>Reads fontconfig lines "file\tindex"; lines without an existing file are dropped.</summary>
    internal List<FontCandidate> Parse(string? output)
    {
        var result = new List<FontCandidate>();
        if (string.IsNullOrEmpty(output))
        {
            return result;
        }

        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int tab = line.LastIndexOf('\t');
            string path = tab >= 0 ? line[..tab] : line;
            int index = 0;
            if (tab >= 0 && !int.TryParse(line.AsSpan(tab + 1), NumberStyles.None, CultureInfo.InvariantCulture, out index))
            {
                continue;
            }

            if (path.Length > 0 && _exists(path))
            {
                result.Add(new FontCandidate(path, index));
            }
        }

        return result;
    }

    private void AddExisting(List<FontCandidate> found, string[] paths)
    {
        foreach (string path in paths)
        {
            // A file fontconfig named already (perhaps with another font of a collection) is not added again.
            if (_exists(path) && !found.Exists(c => c.Path == path))
            {
                AddOnce(found, new FontCandidate(path, 0));
            }
        }
    }

    private static void AddOnce(List<FontCandidate> found, FontCandidate candidate)
    {
        if (!found.Contains(candidate))
        {
            found.Add(candidate);
        }
    }

    private static string? RunTool(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process process = Process.Start(start)!;
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig's tools are not installed; the well-known paths still apply.
            return null;
        }
    }
}
