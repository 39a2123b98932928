using Tolvane;

namespace Shell.Tests.Framework;

/// <summary>
/// A file agent written to the thirteen operations alone, as hot-update code built against them is: it forwards to
/// another agent and knows nothing of any member added to the contract since.
/// </summary>
public sealed class ThirteenMemberAgent(IFileAgent inner) : IFileAgent
{
    public bool Exists(string filename) => inner.Exists(filename);

    public void AppendData(string filename, byte[] bytes, int begin, int length) => inner.AppendData(filename, bytes, begin, length);

    public void AppendAllText(string filename, string value) => inner.AppendAllText(filename, value);

    public void AppendAllData(string filename, byte[] value) => inner.AppendAllData(filename, value);

    public void WriteAllText(string filename, string value) => inner.WriteAllText(filename, value);

    public void WriteAllData(string filename, byte[] value) => inner.WriteAllData(filename, value);

    public void WriteAllLines(string filename, string[] lines) => inner.WriteAllLines(filename, lines);

    public byte[]? ReadAllData(string filename) => inner.ReadAllData(filename);

    public string? ReadAllText(string filename) => inner.ReadAllText(filename);

    public string[]? ReadAllLines(string filename) => inner.ReadAllLines(filename);

    public void Delete(string filename) => inner.Delete(filename);

    public void Move(string sourcefilename, string destfileName) => inner.Move(sourcefilename, destfileName);

    public int GetLength(string filename) => inner.GetLength(filename);
}
