namespace Tolvane;

/// <summary>
/// The thirteen file operations behind <see cref="FileOperate"/>. Names are relative to the agent's root folder. An
/// agent never throws: it reports a failure itself and answers false, null or 0.
/// </summary>
public interface IFileAgent
{
    bool Exists(string filename);

    void AppendData(string filename, byte[] bytes, int begin, int length);

    void AppendAllText(string filename, string value);

    void AppendAllData(string filename, byte[] value);

    void WriteAllText(string filename, string value);

    void WriteAllData(string filename, byte[] value);

    void WriteAllLines(string filename, string[] lines);

    byte[]? ReadAllData(string filename);

    string? ReadAllText(string filename);

    string[]? ReadAllLines(string filename);

    void Delete(string filename);

    void Move(string sourcefilename, string destfileName);

    int GetLength(string filename);

    /// <summary>
    /// The file's size in bytes as a 64-bit number, for files of 2 GiB and more. An agent written to the thirteen
    /// operations alone answers through <see cref="GetLength"/>, so it still loads and works for smaller files.
    /// </summary>
    long GetLongLength(string filename) => GetLength(filename);
}
