using Tolvane;

namespace Bench.Web;

/// <summary>
/// The file operations a download needs, done the way the persistent-data agent does them: every call opens the
/// file, does its one thing and closes it again; names are relative to one folder.
/// </summary>
public sealed class AppendingFileAgent(string root) : IFileAgent
{
    public bool Exists(string filename) => File.Exists(Full(filename));

    public void AppendData(string filename, byte[] bytes, int begin, int length)
    {
        using var file = new FileStream(Full(filename), FileMode.Append, FileAccess.Write);
        file.Write(bytes, begin, length);
    }

    public void AppendAllText(string filename, string value) => throw new NotSupportedException();

    public void AppendAllData(string filename, byte[] value) => AppendData(filename, value, 0, value.Length);

    public void WriteAllText(string filename, string value) => throw new NotSupportedException();

    public void WriteAllData(string filename, byte[] value) => File.WriteAllBytes(Full(filename), value);

    public void WriteAllLines(string filename, string[] lines) => throw new NotSupportedException();

    public byte[]? ReadAllData(string filename) => File.ReadAllBytes(Full(filename));

    public string? ReadAllText(string filename) => throw new NotSupportedException();

    public string[]? ReadAllLines(string filename) => throw new NotSupportedException();

    public void Delete(string filename) => File.Delete(Full(filename));

    public void Move(string sourcefilename, string destfileName) => File.Move(Full(sourcefilename), Full(destfileName));

    public int GetLength(string filename) => (int)new FileInfo(Full(filename)).Length;

    public long GetLongLength(string filename) => new FileInfo(Full(filename)).Length;

    private string Full(string name) => Path.Combine(root, name);
}
