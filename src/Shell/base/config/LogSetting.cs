using Tolvane;

namespace GameBase;

/// <summary>Log file and error-report settings ("GameSetting/LogSetting" in the built-in resources).</summary>
[ScriptablePath("Assets/Resources/GameSetting/LogSetting.asset", true)]
public sealed class LogSetting : SingleScriptable<LogSetting>
{
    /// <summary>Name of the log file in the persistent-data folder.</summary>
    public string logFileName = string.Empty;

    /// <summary>Most error reports sent in one run.</summary>
    public int reportLimit;

    /// <summary>The error-report endpoint.</summary>
    public string reportUrl = string.Empty;
}
