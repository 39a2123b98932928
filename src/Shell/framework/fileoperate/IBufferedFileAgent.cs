namespace Tolvane;

/// <summary>
/// A file agent that keeps a file open between appends and holds a few of their bytes back: every operation of the
/// agent on that file sees them, but the disk only once they are flushed. A writer that must know its bytes are on
/// disk (a download at its flush points and at its end) says so here.
/// </summary>
public interface IBufferedFileAgent
{
    /// <summary>Writes out the bytes appended to the file and held back; the file stays open for more appends.</summary>
    void Flush(string filename);

    /// <summary>Writes out the held-back bytes and closes the file until its next append.</summary>
    void Close(string filename);
}
