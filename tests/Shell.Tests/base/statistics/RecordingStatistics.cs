using GameBase;

namespace Shell.Tests.Base;

/// <summary>
/// An analytics helper that keeps every event in order: its name, with ":" and the parameter for the one-parameter
/// kind, or ":" and the named parameters as "key=value" joined by "," for the other.
/// </summary>
public sealed class RecordingStatistics : Statistics.IStatisticsHelper
{
    public List<string> Events { get; } = new();

    public void OnEvent(string eventName) => Events.Add(eventName);

    public void OnEvent(string eventName, string param) => Events.Add(eventName + ":" + param);

    public void OnEvent(string eventName, Dictionary<string, string> param) =>
        Events.Add(eventName + ":" + string.Join(",", param.Select(p => p.Key + "=" + p.Value)));
}
