namespace GameBase;

/// <summary>A config table filled from a binary buffer.</summary>
public interface IConfigSingleton : IConfigCategory
{
    /// <summary>Reads the table from the bytes of its binary form.</summary>
    void LoadData(byte[] data);
}
