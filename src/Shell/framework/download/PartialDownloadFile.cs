namespace Tolvane.Download;

/// <summary>
/// The partial file of one download agent's running task: the target path with ".download" appended, which a later
/// download of the same path resumes from, and which is moved onto the target path once complete. The agent keeps one
/// for its life and opens it again for each task, so a block costs no allocation.
/// </summary>
/// <remarks>
/// Every call goes through the file facade on the main thread. Each block is appended as it arrives, so the file
/// holds every byte reported (a buffering file agent holds a few back, see <see cref="IBufferedFileAgent"/>; they are
/// written out at each flush point and at every end). The file agent answers a failed write only in its own log, so
/// after each append the file's length tells whether the block landed. Lengths are 64-bit from the file's length to
/// the last check.
/// <para>
/// A partial file is resumed only with proof that the host still serves the file it came from: the validator of the
/// answer it was written from (strong ETag, else Last-Modified) is kept beside it in "{partial}.validator" and sent as
/// If-Range, so a host that now serves another file under the name answers the whole file, which starts the partial
/// file again. A partial file without a validator (its answer had none, or the helper cannot ask conditionally) is
/// started again too: resuming it could splice two files into one that is reported as downloaded. The validator is
/// written before the first byte of a new body and removed with the partial file, so it never vouches for bytes of
/// another answer.
/// </para>
/// <para>
/// The methods that can fail answer the error text for the agent's failure report, or null; the agent ends the
/// download on any text.
/// </para>
/// </remarks>
internal sealed class PartialDownloadFile
{
    private static readonly char[] s_Separators = ['/', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    private DownloadTask? m_Task;
    private string? m_Path;
    private string? m_ValidatorPath;
    private string? m_ResumeValidator;
    private bool m_BodyBegun;
    private long m_Length;
    private int m_WaitFlushSize;

    /// <summary>Bytes of the file as counted: the resumed length plus every block that landed.</summary>
    public long Length => m_Length;

    /// <summary>The validator that vouches for a resumed file, sent as If-Range; null for a file started from zero.</summary>
    public string? ResumeValidator => m_ResumeValidator;

    /// <summary>Names the partial file of <paramref name="task"/>; nothing is read yet.</summary>
    public void Open(DownloadTask task)
    {
        m_Task = task;
        m_Path = Utility.Text.Format("{0}.download", task.DownloadPath);
        m_ValidatorPath = Utility.Text.Format("{0}.validator", m_Path);
        m_ResumeValidator = null;
        m_BodyBegun = false;
        m_Length = 0;
        m_WaitFlushSize = 0;
    }

    /// <summary>Forgets the task; the file stays on disk as it is.</summary>
    public void Clear()
    {
        m_Task = null;
        m_Path = null;
        m_ValidatorPath = null;
        m_ResumeValidator = null;
        m_BodyBegun = false;
        m_Length = 0;
        m_WaitFlushSize = 0;
    }

    /// <summary>
    /// The length to resume from: that of a partial file left with a validator when <paramref name="canValidate"/>
    /// (the helper can ask with If-Range), else 0 with any old partial file deleted.
    /// </summary>
    /// <exception cref="TolvaneException">An old partial file that cannot be resumed cannot be deleted either.</exception>
    public long FindResumeLength(bool canValidate)
    {
        if (FileOperate.Exists(m_Path!))
        {
            long length = FileOperate.GetLongLength(m_Path!);
            string? validator = length > 0 && canValidate ? ReadValidator() : null;
            if (validator is not null)
            {
                m_Length = length;
                m_ResumeValidator = validator;
            }
            // Empty, or its length cannot be read: appending after unknown bytes would corrupt the file. Without
            // a validator nothing shows that the host still serves the file these bytes came from.
            else
            {
                if (length > 0)
                {
                    Log.Info("Download '{0}' starts again: nothing shows that its partial file is of the file the host serves now.", m_Task!.DownloadPath);
                }

                if (!Delete())
                {
                    throw new TolvaneException(Utility.Text.Format("Can not delete download file '{0}'.", m_Path));
                }
            }
        }

        return m_Length;
    }

    /// <summary>Deletes the bytes of an earlier answer so that a whole file can take their place.</summary>
    public string? StartAgain()
    {
        if (!Delete())
        {
            return DeleteError(m_Path);
        }

        m_Length = 0;
        return null;
    }

    /// <summary>
    /// Appends one block of the answer whose validator is <paramref name="validator"/>.
    /// <paramref name="discard"/> says whether the file must go with the failure a text reports.
    /// </summary>
    public string? Append(string? validator, byte[] bytes, int offset, int length, out bool discard)
    {
        if (!m_BodyBegun)
        {
            string? error = BeginBody(validator, out discard);
            if (error is not null)
            {
                return error;
            }
        }

        // Checked by the file's length: unchanged means nothing was written (the file is still a sound prefix and
        // stays); any other wrong length means bytes nobody can account for, and the file goes.
        string path = m_Path!;
        long before = m_Length;
        FileOperate.AppendData(path, bytes, offset, length);
        long actual = FileOperate.GetLongLength(path);
        if (actual != before + length)
        {
            discard = actual != before;
            return WriteError();
        }

        m_Length = actual;
        m_WaitFlushSize += length;
        if (m_WaitFlushSize >= m_Task!.FlushSize)
        {
            m_WaitFlushSize = 0;
            (FileOperate.FileAgent as IBufferedFileAgent)?.Flush(path);
        }

        discard = false;
        return null;
    }

    /// <summary>
    /// Writes out every held-back byte, checks that the file holds all that was counted and moves it onto the target
    /// path; the validator goes once the file is in place.
    /// </summary>
    public string? MoveIntoPlace()
    {
        CloseFile();
        string? error = (FileOperate.GetLongLength(m_Path!) == m_Length ? null : WriteError()) ?? EnsureExists() ?? ReplaceTarget(m_Task!.DownloadPath);
        if (error is null)
        {
            DeleteValidator();
        }

        return error;
    }

    /// <summary>
    /// Writes out and closes the file of a download that stops short: it stays on disk for a later resume; one whose
    /// held-back bytes could not be written is shorter than counted, yet still a prefix of the body.
    /// </summary>
    public void Close()
    {
        if (m_Path is not null)
        {
            CloseFile();
        }
    }

    /// <summary>Deletes the file with its validator; true when no partial file is left.</summary>
    public bool Delete()
    {
        DeleteValidator();
        if (m_Path is not null && FileOperate.Exists(m_Path))
        {
            FileOperate.Delete(m_Path);
            if (FileOperate.Exists(m_Path))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// True when <paramref name="downloadPath"/> names a file outside the file agent's folder: names are relative to
    /// it, so a rooted name, or one whose ".." parts climb above its start, does.
    /// </summary>
    public static bool LeavesDataFolder(string downloadPath)
    {
        if (Path.IsPathRooted(downloadPath))
        {
            return true;
        }

        int depth = 0;
        foreach (string part in downloadPath.Split(s_Separators))
        {
            if (part == "..")
            {
                if (--depth < 0)
                {
                    return true;
                }
            }
            else if (part.Length > 0 && part != ".")
            {
                depth++;
            }
        }

        return false;
    }

    // At the first block of an answer: a new body (from byte 0) has its validator kept before its first byte lands;
    // a resumed one must come from the file the validator names, which a host that ignores If-Range may not send.
    private string? BeginBody(string? validator, out bool discard)
    {
        m_BodyBegun = true;
        discard = false;
        if (m_Length > 0)
        {
            if (validator is not null && !string.Equals(validator, m_ResumeValidator, StringComparison.Ordinal))
            {
                discard = true;
                return Utility.Text.Format("The answer for '{0}' continued another file ({1}) than the partial file's ({2}).", m_Task!.DownloadUri, validator, m_ResumeValidator);
            }

            return null;
        }

        if (!DeleteValidator())
        {
            return DeleteError(m_ValidatorPath);
        }

        if (Usable(validator))
        {
            FileOperate.WriteAllText(m_ValidatorPath!, validator!);
            // A validator that did not land whole must not stay: the next run then starts again instead.
            if (ReadValidator() != validator)
            {
                DeleteValidator();
            }
        }

        return null;
    }

    private string? ReadValidator()
    {
        if (!FileOperate.Exists(m_ValidatorPath!))
        {
            return null;
        }

        string? validator = FileOperate.ReadAllText(m_ValidatorPath!);
        return Usable(validator) ? validator : null;
    }

    // A header value cannot hold control characters; a file that does was not written by this agent.
    private static bool Usable(string? validator) =>
        !string.IsNullOrEmpty(validator) && validator.Length <= 1024 && !validator.Any(char.IsControl);

    // True when no validator is left.
    private bool DeleteValidator()
    {
        if (m_ValidatorPath is not null && FileOperate.Exists(m_ValidatorPath))
        {
            FileOperate.Delete(m_ValidatorPath);
            return !FileOperate.Exists(m_ValidatorPath);
        }

        return true;
    }

    private void CloseFile() => (FileOperate.FileAgent as IBufferedFileAgent)?.Close(m_Path!);

    private string? EnsureExists()
    {
        // An empty body never appended anything, yet the target must become an empty file.
        if (m_Length == 0 && !FileOperate.Exists(m_Path!))
        {
            FileOperate.WriteAllData(m_Path!, Array.Empty<byte>());
            if (!FileOperate.Exists(m_Path!))
            {
                return WriteError();
            }
        }

        return null;
    }

    // The old target is moved aside first and put back when the new file cannot take its place, so a failed move
    // never costs the file that was there.
    private string? ReplaceTarget(string downloadPath)
    {
        string path = m_Path!;
        string asidePath = Utility.Text.Format("{0}.download.old", downloadPath);
        bool hadTarget = FileOperate.Exists(downloadPath);
        if (hadTarget)
        {
            if (FileOperate.Exists(asidePath))
            {
                FileOperate.Delete(asidePath);
            }

            FileOperate.Move(downloadPath, asidePath);
            if (FileOperate.Exists(downloadPath) || !FileOperate.Exists(asidePath))
            {
                return Utility.Text.Format("Can not replace download file '{0}'.", downloadPath);
            }
        }

        FileOperate.Move(path, downloadPath);
        if (!FileOperate.Exists(downloadPath) || FileOperate.Exists(path))
        {
            if (hadTarget && !FileOperate.Exists(downloadPath))
            {
                FileOperate.Move(asidePath, downloadPath);
            }

            return Utility.Text.Format("Can not move download file '{0}' to '{1}'.", path, downloadPath);
        }

        if (hadTarget)
        {
            FileOperate.Delete(asidePath);
        }

        return null;
    }

    private string WriteError() => Utility.Text.Format("Can not write download file '{0}'.", m_Path);

    private static string DeleteError(string? path) => Utility.Text.Format("Can not delete download file '{0}'.", path);
}
