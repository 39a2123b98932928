using Tolvane;

namespace GameBase;

/// <summary>Base of a config table: a plain singleton that reads itself from a <see cref="ConfigBufferReader"/>.</summary>
public abstract class ConfigSingleton<T> : LSingleInstance<T>, IConfigSingleton
    where T : ConfigSingleton<T>, new()
{
    /// <summary>Wraps the bytes in a reader and hands it to the table's own reading.</summary>
    public void LoadData(byte[] data)
    {
        LoadData(new ConfigBufferReader(data));
    }

    /// <summary>Reads the table's rows from the buffer.</summary>
    protected abstract void LoadData(ConfigBufferReader buffer);
}
