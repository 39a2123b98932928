namespace Engine;

/// <summary>Where an app keeps its files on a desktop by default: the XDG base folders, with their usual fallbacks.</summary>
public static class AppFolders
{
    /// <summary>The user's configuration base folder: $XDG_CONFIG_HOME, else ~/.config.</summary>
    public static string ConfigHome => FromEnvironment("XDG_CONFIG_HOME", ".config");

    /// <summary>The user's data base folder: $XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DataHome => FromEnvironment("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The user's home folder: $HOME, else the platform's user profile folder.</summary>
    public static string Home => Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
        ? home
        : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string FromEnvironment(string variable, string fallbackUnderHome)
    {
        // Relative values are invalid by the XDG rules and are ignored, as other desktop programs do.
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        return Path.Combine(Home, fallbackUnderHome);
    }
}
