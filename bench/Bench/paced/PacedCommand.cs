/*
 * Measures download cases through the app's modules and through curl, and reduces the repeated
 * runs to two markdown tables of medians. Run parses the arguments, lets each chosen case write
 * its files, starts the shared Workspace, then hands the cases one by one to Measure, which
 * collects raw figures in a Row. Table turns the rows into text only after the last case has
 * finished, so an exception part-way leaves no table on standard output. The workspace's host,
 * engine and frame loop can be used only after its Start, which is why writing files and measuring
 * are two separate passes.
 */
using System.Globalization;
using System.Text;
using Tolvane.CommandLine;

namespace Bench.Paced;

/// <summary>
/// <c>paced [--runs N] [case...]</c>: the app's download and package modules side by side with curl, against the
/// content host in its own process, with frames paced at 60 a second and again back to back; a markdown table of
/// the medians goes to standard output, progress to standard error.
/// </summary>
public static class PacedCommand
{
    private const int MiB = 1048576;

    /// <summary>
    /// Returns 0 once the tables are printed, or the result of Usage for bad arguments. Only
    /// UsageException is caught; a case that throws while preparing or running ends the whole
    /// command.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 3;
        var names = new List<string>();
        try
        {
            var reader = new ArgumentReader(args);
            while (reader.MoveNext())
            {
                if (reader.Name == "--runs")
                {
                    // At least one round is asked for because Stats.Median gives NaN for an empty
                    // list, which would fill the tables.
                    runs = reader.WholeNumber(min: 1);
                }
                else if (reader.Current.StartsWith('-'))
                {
                    throw reader.Unknown();
                }
                else
                {
                    names.Add(reader.Current);
                }
            }
        }
        catch (UsageException e)
        {
            return Usage(e.Message);
        }

        // Names are resolved before the workspace is created, so a misspelt one costs no files and
        // no processes. The comparison is exact, letter case included.
        PacedCase[] all = Cases();
        var chosen = new List<PacedCase>();
        foreach (string name in names)
        {
            PacedCase? found = all.FirstOrDefault(c => c.Name == name);
            if (found is null)
            {
                return Usage($"no case named '{name}'");
            }

            chosen.Add(found);
        }

        // Without names the full list runs in the order of Cases; with names, the rows follow the
        // order typed.
        if (chosen.Count == 0)
        {
            chosen.AddRange(all);
        }

        // Disposed on leaving the method, also when a case throws, which shuts the hosts down and
        // deletes the temporary folder with the served files.
        using var workspace = new Workspace();
        foreach (PacedCase item in chosen)
        {
            Progress($"{item.Name}: writing its files");
            item.Prepare(workspace);
        }

        // Must come before the first Measure: the workspace's Host, Engine and Loop throw
        // InvalidOperationException until Start has set them.
        workspace.Start();
        Progress($"content host at {workspace.Host.BaseUrl}");
        var rows = new List<Row>();
        foreach (PacedCase item in chosen)
        {
            rows.Add(Measure(workspace, item, runs));
        }

        Console.WriteLine(Table(rows, runs));
        return 0;
    }

    /// <summary>The cases, in the order of the table. No file length is a multiple of 256, so an offset error cannot hide in repeating blocks.</summary>
    public static PacedCase[] Cases() =>
    [
        new PackageUpdateCase("package-100m", "package update, 200 files / 100 MiB, the launch's downloader", "MiB/s", Spread(200, 100L * MiB, 1_003), 4),
        new PackageUpdateCase("package-1000", "package update, 1,000 files × 16 KiB", "files/s", Spread(1_000, 1_000L * 16_384, 211), 4),
        new PackageUpdateCase("package-5000", "package update, 5,000 files × 16 KiB", "files/s", Spread(5_000, 5_000L * 16_384, 211), 4),
        new DownloadCase("download-64m", "download module, one 64 MiB file", "MiB/s", [64 * MiB + 1_001], 1),
        new DownloadCase("download-1m", "download module, one 1 MiB file", "ms", [MiB + 301], 1),
        new DownloadCase("download-200", "download module, 200 files / 100 MiB, 3 agents", "MiB/s", Spread(200, 100L * MiB, 1_003), 3),
        new DownloadCase("download-48x2m", "download module, 48 files × 2 MiB, 3 agents", "MiB/s", Spread(48, 48L * 2 * MiB, 1_003), 3),
        new DownloadCase("download-256m", "download module, one 256 MiB file (longest frame)", "MiB/s", [256 * MiB + 3], 1),
    ];

    /// <summary>
    /// Each round adds one entry to Curl, Paced and Flat, so these three lists stay the same length
    /// and share their indexes.
    /// </summary>
    private static Row Measure(Workspace workspace, PacedCase item, int runs)
    {
        // One unmeasured round first, so neither side pays for first-time compilation or a cold page cache.
        Progress($"{item.Name}: warm-up");
        item.RunCurl(workspace);
        item.RunApp(workspace, paced: false);
        // Taken once per case, after the warm-up; Table subtracts it from the longest frame to get
        // the download's share.
        double idle = workspace.Loop.IdleFrameMs();

        var row = new Row(item, idle);
        row.HashCpu.Add(item.HashCpuSeconds(workspace));
        // The three sides take turns within a round instead of running in three separate blocks,
        // so a slow spell of the machine tends to touch all of them and not just one column.
        for (int run = 1; run <= runs; run++)
        {
            // Each side starts with no dirty pages behind it: otherwise the writeback of the side before throttles
            // the one after, and the figures drift run by run.
            Disk.Settle(workspace);
            CurlRun curl = item.RunCurl(workspace);
            Disk.Settle(workspace);
            AppRun paced = item.RunApp(workspace, paced: true);
            Disk.Settle(workspace);
            AppRun flat = item.RunApp(workspace, paced: false);
            row.Curl.Add(curl);
            row.Paced.Add(paced);
            row.Flat.Add(flat);
            // Hashing comes after the round's timed runs, so its work is in none of their figures.
            row.HashCpu.Add(item.HashCpuSeconds(workspace));
            Progress($"{item.Name}: run {run}/{runs}: curl {curl.Seconds * 1000:0.0} ms, 60 fps {paced.Frames.Seconds * 1000:0.0} ms in {paced.Frames.Frames} frames "
                + $"(longest {paced.Frames.LongestFrameMs:0.00} ms: main thread CPU {paced.Frames.Longest.CpuSeconds * 1000:0.00} ms, {paced.Frames.Longest.Waits} waits, "
                + $"{paced.Frames.Longest.Preemptions} preemptions, collections {paced.Frames.LongestGcPauseMs:0.00} ms; {paced.Frames.FramesOver8Ms} frames over 8 ms; allocated {paced.Frames.AllocatedBytes / 1048576.0:0.0} MiB, collections {paced.Frames.Collections}), back to back {flat.Frames.Seconds * 1000:0.0} ms in {flat.Frames.Frames} frames; "
                + $"CPU: app {paced.Frames.CpuSeconds * 1000:0} ms at 60 fps, {flat.Frames.CpuSeconds * 1000:0} ms back to back, curl {curl.CpuSeconds * 1000:0} ms");
        }

        return row;
    }

    /// <summary>
    /// Each median is taken over its own column, so the figures in one line may come from different
    /// rounds. The first table is about elapsed time and frames, the second about processor time.
    /// </summary>
    private static string Table(List<Row> rows, int runs)
    {
        var text = new StringBuilder();
        text.AppendLine(FormattableString.Invariant($"Medians of {runs} runs on {Environment.ProcessorCount} cores; the content host in its own process on 127.0.0.1; ")
            + "longest frame: the frame's own work, with the part above an idle frame's work (the download's share) and the framework modules' update in brackets.");
        text.AppendLine();
        text.AppendLine("| Case | 60 fps | Frames | Longest frame ms (download; modules) | Baseline | Baseline figure | Ratio | Back to back | Frames | Longest frame ms | Ratio |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (Row row in rows)
        {
            PacedCase item = row.Case;
            double curl = Stats.Median(row.Curl.Select(r => r.Seconds));
            string baseline = Figure(item, curl);
            if (item.Unit == "ms")
            {
                // curl's own count leaves out its process start, which its wall time includes.
                baseline += FormattableString.Invariant($" (transfer {Stats.Median(row.Curl.Select(r => r.TransferSeconds)) * 1000:0.0} ms)");
            }

            double paced = Stats.Median(row.Paced.Select(r => r.Frames.Seconds));
            double flat = Stats.Median(row.Flat.Select(r => r.Frames.Seconds));
            double longest = Stats.Median(row.Paced.Select(r => r.Frames.LongestFrameMs));
            double modules = Stats.Median(row.Paced.Select(r => r.Frames.LongestModuleMs));
            double flatLongest = Stats.Median(row.Flat.Select(r => r.Frames.LongestFrameMs));
            // The idle figure is measured separately and can exceed a very short longest frame,
            // hence the floor at zero. With an idle frame of 0.20 ms, a longest frame of 1.50 ms
            // shows 1.30 and one of 0.15 ms shows 0.00.
            string download = Math.Max(0, longest - row.IdleMs).ToString("0.00", CultureInfo.InvariantCulture);
            // Both ratios divide curl's seconds by the app's, whatever the row's unit, so above 1
            // the app was faster: 0.40 s for curl against 0.50 s for the app gives 0.80.
            text.AppendLine(FormattableString.Invariant(
                $"| {item.Title} | {Figure(item, paced)} | {Frames(row.Paced)} | {longest:0.00} ({download}; {modules:0.00}) | {item.Baseline} | {baseline} | {curl / paced:0.00} | {Figure(item, flat)} | {Frames(row.Flat)} | {flatLongest:0.00} | {curl / flat:0.00} |"));
        }

        text.AppendLine();
        text.AppendLine("Processor time (user + system, medians): the app's whole process during its run at 60 fps, curl's own (its process, "
            + "from the kernel's accounting of waited-for children), and a plain SHA-256 of the same files read from disk on one thread.");
        text.AppendLine();
        text.AppendLine("| Case | App CPU ms | curl CPU ms | Hash CPU ms | App / (curl + hash) | App CPU ms per MiB | curl CPU ms per MiB | App / curl per MiB |");
        text.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (Row row in rows)
        {
            // Only the paced runs enter this table; the processor time of the back-to-back runs
            // appears just in the progress lines.
            double app = Stats.Median(row.Paced.Select(r => r.Frames.CpuSeconds)) * 1000;
            double curl = Stats.Median(row.Curl.Select(r => r.CpuSeconds)) * 1000;
            double hash = Stats.Median(row.HashCpu) * 1000;
            double mib = row.Case.MiB;
            // The app checks what it downloads while curl only fetches it, so the hash time is
            // added to curl's for the first ratio: 300 ms against 100 + 150 ms gives 1.20. The
            // last column leaves the hash out, and there the same run gives 3.00.
            text.AppendLine(FormattableString.Invariant(
                $"| {row.Case.Title} | {app:0} | {curl:0} | {hash:0} | {app / (curl + hash):0.00} | {app / mib:0.00} | {curl / mib:0.00} | {app / curl:0.00} |"));
        }

        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Idle frame: {string.Join(", ", rows.Select(r => $"{r.Case.Name} {r.IdleMs * 1000:0.0} µs"))}.");
        return text.ToString();
    }

    // A latency row shows milliseconds; a throughput row its amount over the seconds.
    private static string Figure(PacedCase item, double seconds) =>
        item.Unit == "ms"
            ? FormattableString.Invariant($"{seconds * 1000:0.0} ms")
            : FormattableString.Invariant($"{item.Amount / seconds:0.0} {item.Unit}");

    private static string Frames(List<AppRun> runs)
    {
        string frames = Stats.Median(runs.Select(r => (double)r.Frames.Frames)).ToString("0", CultureInfo.InvariantCulture);
        // The bracket needs the value in every run, since a median over some of them would not
        // match the other columns. MsAfterBody is then read without a check, so a case that sets
        // FramesAfterBody must set both. PackageUpdateCase sets neither and shows the bare frame
        // count.
        return runs.All(r => r.FramesAfterBody is not null)
            ? frames + FormattableString.Invariant(
                $" ({Stats.Median(runs.Select(r => (double)r.FramesAfterBody!.Value)):0}, {Stats.Median(runs.Select(r => r.MsAfterBody!.Value)):0.0} ms after the last byte)")
            : frames;
    }

    // Lengths around total / count, alternately above and below by the offset, the last one making up the total.
    private static int[] Spread(int count, long total, int offset)
    {
        var lengths = new int[count];
        long left = total;
        for (int i = 0; i < count; i++)
        {
            // For 200 files and 100 MiB the mean is 524,288, so even indexes get 525,291 and odd
            // ones 523,285. The last file takes whatever is left, here also 523,285 because the
            // offsets cancel in pairs.
            lengths[i] = i == count - 1 ? (int)left : (int)(total / count) + (i % 2 == 0 ? offset : -offset);
            // An added byte is also taken off the remainder below, so the last file absorbs the
            // bumps of those before it.
            if (lengths[i] % 256 == 0)
            {
                lengths[i]++;
            }

            left -= lengths[i];
        }

        return lengths;
    }

    private static int Usage(string problem) =>
        UsageError.Report("paced", problem, "usage: paced [--runs N] [case...]   cases: " + string.Join(" ", Cases().Select(c => c.Name)));

    private static void Progress(string line) => Console.Error.WriteLine("[paced] " + line);

    /// <summary>
    /// Raw figures of one case, filled by Measure and only read by Table.
    /// </summary>
    private sealed class Row(PacedCase item, double idleMs)
    {
        public PacedCase Case { get; } = item;

        public double IdleMs { get; } = idleMs;

        public List<CurlRun> Curl { get; } = [];

        public List<AppRun> Paced { get; } = [];

        public List<AppRun> Flat { get; } = [];

        /// <summary>
        /// Processor seconds, one entry more than there are rounds because Measure also hashes once
        /// before the first: three rounds give four values, and the median is the mean of the
        /// middle two.
        /// </summary>
        public List<double> HashCpu { get; } = [];
    }
}
