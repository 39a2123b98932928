using Engine;

namespace Tolvane.Testing;

/// <summary>A fresh folder under the system's temporary folder, deleted with its contents when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("engine-tests-").FullName;
    }

    public string Path { get; }

    public EngineOptions Options => EngineOptions.InFolder(Path) with { EchoLogToConsole = false };

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
