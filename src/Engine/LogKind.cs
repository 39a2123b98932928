namespace Engine;

/// <summary>Kind of one engine log line, as the log event reports it.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
