using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// A stable identifier of this installation: 32 lower-case hex digits made once from a strong random source and kept
/// in a file, so it survives restarts (and clearing the stored preferences).
/// </summary>
internal static class DeviceIdentity
{
    public static string LoadOrCreate(string filePath)
    {
        if (File.Exists(filePath))
        {
            string stored = File.ReadAllText(filePath).Trim();
            if (IsValid(stored))
            {
                return stored;
            }

            EngineLog.Warning($"The device identifier in {filePath} is not valid; a new one is made.");
        }

        string created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        AtomicFile.Write(filePath, System.Text.Encoding.ASCII.GetBytes(created));
        return created;
    }

    private static bool IsValid(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
