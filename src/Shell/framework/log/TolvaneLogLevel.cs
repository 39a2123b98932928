namespace Tolvane;

/// <summary>Levels of the framework log; <see cref="Log.level"/> is the threshold.</summary>
public enum TolvaneLogLevel : byte
{
    None = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}
