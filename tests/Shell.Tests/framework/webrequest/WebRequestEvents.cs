/*
 * Records web-request events in lists that tests can inspect after the frames have run. The
 * constructor subscribes to the manager, so create the recorder before running the frames whose
 * events matter. Starts, successes and failures are kept apart in the order raised, and the helper
 * members query those lists by serial id.
 */
using System.Text;
using Tolvane.WebRequest;

namespace Shell.Tests.Framework;

/// <summary>Copies of every event a web-request module raised (its records are recycled after the handlers).</summary>
public sealed class WebRequestEvents
{
    public WebRequestEvents(IWebRequestManager manager)
    {
        manager.WebRequestStart += (_, e) => Starts.Add((e.SerialId, e.WebRequestUri, e.UserData));
        manager.WebRequestSuccess += (_, e) => Successes.Add((e.SerialId, e.WebRequestUri, e.UserData, e.GetWebResponseBytes()));
        manager.WebRequestFailure += (_, e) => Failures.Add((e.SerialId, e.WebRequestUri, e.UserData, e.ErrorMessage));
    }

    public List<(int SerialId, string Uri, object? UserData)> Starts { get; } = new();

    public List<(int SerialId, string Uri, object? UserData, byte[] Body)> Successes { get; } = new();

    public List<(int SerialId, string Uri, object? UserData, string Error)> Failures { get; } = new();

    public int Ended => Successes.Count + Failures.Count;

    public bool HasEnded(int serialId) => Successes.Any(s => s.SerialId == serialId) || Failures.Any(f => f.SerialId == serialId);

    /// <summary>
    /// Single throws if the request failed, has not ended or succeeded twice, so a wrong outcome
    /// cannot pass as text.
    /// </summary>
    public string BodyText(int serialId) => Encoding.UTF8.GetString(Successes.Single(s => s.SerialId == serialId).Body);

    public int[] StartOrder => Starts.Select(s => s.SerialId).ToArray();
}
