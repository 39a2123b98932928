using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using OrvelGame;
using Tolvane;
using Tolvane.Formats;

namespace GameBase;

/// <summary>
/// Copies every main-thread engine log line into the log file of the persistent-data folder (scrambled with the
/// one-byte log key outside the test build) and reports each distinct error message once to the report endpoint, up
/// to the configured number of reports per run. Nothing is written or reported before <see cref="Init"/>.
/// </summary>
/// <remarks>
/// The file's layout and scrambling are <see cref="LogFileFormat"/>'s, which the log reader tool reads it back with.
/// Entries are flushed one by one, so the file is complete up to the last line if the app dies.
/// </remarks>
public sealed class LogManager : SingleBehavior<LogManager>
{
    /// <summary>The query of one error report; every value but the endpoint is escaped.</summary>
    public const string ReportFormat = "{0}?APIVersion=0.6.0&log={1}&stacktrace={2}&userid={3}&time={4}&plat={5}&vercode={6}";

    private static readonly CompositeFormat s_ReportFormat = CompositeFormat.Parse(ReportFormat);

    /// <summary>
    /// The most text kept for entries whose write failed, in characters. A failed entry is written again in front of
    /// the next one; while writes keep failing (a full disk) the oldest lines beyond this go, so the buffer and the
    /// cost of re-encoding it stay bounded.
    /// </summary>
    internal const int MaxPendingChars = 64 * 1024;

    /// <summary>What reports say instead of the persistent-data folder's path, which names the user's home.</summary>
    internal const string DataFolderPlaceholder = "<data-folder>";

    /// <summary>What reports say instead of the configuration folder's path.</summary>
    internal const string ConfigFolderPlaceholder = "<config-folder>";

    /// <summary>What reports say instead of the user's home folder, wherever else a path in it appears.</summary>
    internal const string HomePlaceholder = "<home>";

    private static readonly UTF8Encoding s_Utf8 = LogFileFormat.Encoding;

    private readonly StringBuilder logStringBuilder = new();
    private readonly Dictionary<string, bool> errorLogs = new(StringComparer.Ordinal);
    private readonly LogCallback m_OnLog;
    private readonly Encoder m_Encoder = s_Utf8.GetEncoder();
    private byte[] m_EntryBytes = new byte[1024];
    private bool m_Subscribed;
    private bool m_RefusedUrlWarned;

    /// <summary>The log file while it is open; none when opening failed, before <see cref="Init"/> and after destruction.</summary>
    internal Stream? logStream;

    /// <summary>Number of error reports sent in this run.</summary>
    public int reportCount;

    /// <summary>Made by the engine when the singleton's object is made.</summary>
    public LogManager()
    {
        m_OnLog = OnLog;
    }

    /// <summary>
    /// Supplies the app's version code for the reports: the core platform service's, once the launcher's start-up
    /// made the SDK holder; before that (and where no launcher started the app) the built-in version setting.
    /// </summary>
    internal static Func<int> VerCode { get; set; } = static () => GameBaseSetting.Instance?.AppVer ?? 0;

    /// <summary>The user id every report carries; 0 until the hot-update modules set it.</summary>
    public int userid { get; set; }

    /// <summary>The most reports sent in one run (the log settings' limit, read at each use).</summary>
    public int limitReportCount => LogSetting.Instance?.reportLimit ?? 0;

    /// <summary>Text of entries whose write failed and that go out in front of the next entry.</summary>
    internal int PendingLength => logStringBuilder.Length;

    private string logFilePath { get; set; } = string.Empty;

    /// <summary>
    /// Starts copying engine log lines: subscribes to the engine log first (so reports go out even without a file),
    /// then creates the log file afresh, readable by others while it is written.
    /// </summary>
    public void Init()
    {
        if (!m_Subscribed)
        {
            EngineLog.MessageReceived += m_OnLog;
            m_Subscribed = true;
        }

        CloseStream();
        try
        {
            logFilePath = Path.Combine(App.PersistentDataFolder, LogSetting.Instance!.logFileName);

            // Opening cuts the file to nothing, wherever a planted link would take it.
            if (FolderLinks.Leaves(App.PersistentDataFolder, logFilePath))
            {
                throw new IOException("the log file " + LogSetting.Instance.logFileName + " leads out of the data folder through a link");
            }

            logStream = new FileStream(logFilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e)
        {
            logStream = null;
            Log.Warning("Create gorm_log fail:" + e);
        }
    }

    /// <summary>
    /// Sends the error report of a message unless this run already reported that exact text or reached the limit.
    /// The message counts as reported from the moment it passes those checks, even if the report cannot be sent.
    /// </summary>
    public void ReportLog(string message, string stacktrace)
    {
        try
        {
            if (reportCount >= limitReportCount || errorLogs.ContainsKey(message))
            {
                return;
            }

            reportCount++;
            errorLogs[message] = true;

            string reportUrl = ReportUrlOverride.Apply(LogSetting.Instance!.reportUrl);
            if (!IsReportUrlAllowed(reportUrl))
            {
                WarnRefusedUrl(reportUrl);
                return;
            }

            long time = Utility.DateTimeHelper.DateTime2TimeStamp(DateTime.Now, true);
            string url = string.Format(
                CultureInfo.InvariantCulture,
                s_ReportFormat,
                reportUrl,
                Uri.EscapeDataString(HideLocalFolders(message)),
                Uri.EscapeDataString(HideLocalFolders(stacktrace)),
                Uri.EscapeDataString(userid.ToString(CultureInfo.InvariantCulture)),
                Uri.EscapeDataString(time.ToString(CultureInfo.InvariantCulture)),
                Uri.EscapeDataString(BaseGameConst.plat.ToString()),
                Uri.EscapeDataString(VerCode().ToString(CultureInfo.InvariantCulture)));
            GameEntry.WebRequest.AddWebRequest(url);
        }
        catch
        {
            // A report that cannot be built or queued is given up. Logging it would raise another error line, which
            // would come straight back here.
        }
    }

    /// <summary>
    /// The last <paramref name="maxReadLength"/> bytes of the log file as stored (scrambled outside the test build;
    /// the first bytes may be the middle of an entry), or the whole file when it is shorter; null when no log file is
    /// open; empty for a length of zero or less. Read through a handle of its own; failures reach the caller.
    /// </summary>
    public async Task<byte[]?> ReadLogData(int maxReadLength)
    {
        if (logStream == null)
        {
            return null;
        }

        if (maxReadLength <= 0)
        {
            return [];
        }

        await using var stream = new FileStream(logFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
        long length = stream.Length;
        int count;
        if (maxReadLength < length)
        {
            stream.Position = length - maxReadLength;
            count = maxReadLength;
        }
        else
        {
            count = (int)length;
        }

        byte[] data = new byte[count];
        int read = await stream.ReadAtLeastAsync(data, count, throwOnEndOfStream: false);
        return read == count ? data : data.AsSpan(0, read).ToArray();
    }

    /// <summary>
    /// Closes the file and ends the subscription. The singleton base's own hook is deliberately not called: the type
    /// is not marked destroyed, so a later access makes a new manager, which writes nothing until it is initialised.
    /// </summary>
    protected override void OnDestroyed()
    {
        CloseStream();
        if (m_Subscribed)
        {
            EngineLog.MessageReceived -= m_OnLog;
            m_Subscribed = false;
        }
    }

    // The user's folders as placeholders, the longest first: the data and config folders usually lie in the home.
    private static string HideLocalFolders(string text)
    {
        (string Folder, string Placeholder)[] folders =
        [
            (Path.TrimEndingDirectorySeparator(App.PersistentDataFolder), DataFolderPlaceholder),
            (Path.TrimEndingDirectorySeparator(App.ConfigFolder), ConfigFolderPlaceholder),
            (Path.TrimEndingDirectorySeparator(AppFolders.Home), HomePlaceholder),
        ];
        Array.Sort(folders, static (a, b) => b.Folder.Length.CompareTo(a.Folder.Length));
        foreach ((string folder, string placeholder) in folders)
        {
            text = ReplaceFolder(text, folder, placeholder);
        }

        return text;
    }

    // Only whole folder names: "/home/ann" is not the start of "/home/anna". A folder of the file system's root alone
    // (a home of "/") names nothing of the user's.
    private static string ReplaceFolder(string text, string folder, string placeholder)
    {
        if (folder.Length <= 1 || Path.GetPathRoot(folder) == folder)
        {
            return text;
        }

        StringBuilder? result = null;
        int copied = 0;
        for (int at = text.IndexOf(folder, StringComparison.Ordinal); at >= 0; at = text.IndexOf(folder, at + folder.Length, StringComparison.Ordinal))
        {
            int after = at + folder.Length;
            if (ContinuesName(text, after))
            {
                continue;
            }

            result ??= new StringBuilder(text.Length);
            result.Append(text, copied, at - copied).Append(placeholder);
            copied = after;
        }

        return result is null ? text : result.Append(text, copied, text.Length - copied).ToString();
    }

    // A dot goes on with the name only when more of a name follows it; at the end of a sentence it does not.
    private static bool ContinuesName(string text, int index)
    {
        static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-';
        return index < text.Length
            && (IsNameChar(text[index]) || (text[index] == '.' && index + 1 < text.Length && (IsNameChar(text[index + 1]) || text[index + 1] == '.')));
    }

    private static bool IsErrorKind(LogKind type) => type is LogKind.Error or LogKind.Exception;

    // Reports carry error texts, stack traces and the user id, so they travel encrypted; plain http is accepted only
    // for an endpoint on this machine (a developer's or a test's local host).
    private static bool IsReportUrlAllowed(string reportUrl) =>
        Uri.TryCreate(reportUrl, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    private void OnLog(string message, string stacktrace, LogKind type)
    {
        if (logStream != null)
        {
            WriteEntry(message, stacktrace, type);
        }

        if (IsErrorKind(type))
        {
            ReportLog(message, stacktrace);
        }
    }

    private void WriteEntry(string message, string stacktrace, LogKind type)
    {
        // The entry's text and byte buffers are reused without a lock; lines of other threads come on the engine
        // log's threaded event, which this manager does not hear.
        Debug.Assert(MainThread.IsCurrent, "log entries are written on the main thread");
        StringBuilder log = logStringBuilder;
        try
        {
            LogFileFormat.AppendEntry(log, DateTime.Now, message, IsErrorKind(type) ? stacktrace ?? string.Empty : null);

            int count = GetLogBytes(log);
            logStream!.Write(m_EntryBytes, 0, count);
            log.Clear();
            logStream.Flush();
        }
        catch
        {
            // Nothing may be logged from here: the line would come straight back into this handler. A failed write
            // keeps its text for the next entry, within the bound.
            TrimPending();
        }
    }

    // The entry's bytes in the reused buffer: UTF-8, XORed with the log key outside the test build.
    private int GetLogBytes(StringBuilder log)
    {
        int most = s_Utf8.GetMaxByteCount(log.Length);
        if (m_EntryBytes.Length < most)
        {
            m_EntryBytes = new byte[Math.Max(most, m_EntryBytes.Length * 2)];
        }

        m_Encoder.Reset();
        int count = 0;
        int remaining = log.Length;
        foreach (ReadOnlyMemory<char> chunk in log.GetChunks())
        {
            remaining -= chunk.Length;
            count += m_Encoder.GetBytes(chunk.Span, m_EntryBytes.AsSpan(count), flush: remaining == 0);
        }

        if (!BaseGameConst.isTest)
        {
            Utility.Encryption.GetSelfXorBytes(m_EntryBytes, 0, count, BaseGameConst.LogKey);
        }

        return count;
    }

    // Drops the oldest pending text beyond the bound, at a line start so that what is kept still reads as lines.
    private void TrimPending()
    {
        StringBuilder log = logStringBuilder;
        if (log.Length <= MaxPendingChars)
        {
            return;
        }

        int cut = log.Length - MaxPendingChars;
        while (cut < log.Length && log[cut - 1] != '\n')
        {
            cut++;
        }

        log.Remove(0, cut);
    }

    private void WarnRefusedUrl(string reportUrl)
    {
        if (m_RefusedUrlWarned)
        {
            return;
        }

        m_RefusedUrlWarned = true;
        Log.Warning("Error reports go only to an https address (or http on this machine); not sending to: " + AddressText.WithoutCredentials(reportUrl));
    }

    private void CloseStream()
    {
        Stream? stream = logStream;
        logStream = null;
        try
        {
            stream?.Dispose();
        }
        catch
        {
            // Closing flushes; a disk that refuses the last bytes cannot be told about it through the log it backs.
        }
    }
}
