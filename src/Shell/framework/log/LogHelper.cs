using Engine;

namespace Tolvane;

/// <summary>Writes an accepted framework log line to the engine log with the matching kind.</summary>
public static class LogHelper
{
    /// <summary>Debug and Info become ordinary engine lines, Warning a warning, Error an error (with stack).</summary>
    public static void Log(TolvaneLogLevel level, object message)
    {
        switch (level)
        {
            case TolvaneLogLevel.Debug:
            case TolvaneLogLevel.Info:
                EngineLog.Info(message?.ToString());
                break;
            case TolvaneLogLevel.Warning:
                EngineLog.Warning(message?.ToString());
                break;
            case TolvaneLogLevel.Error:
                EngineLog.Error(message?.ToString());
                break;
            default:
                // A line without a writable level is a caller error; the line itself becomes the complaint.
                throw new TolvaneException(message?.ToString());
        }
    }
}
