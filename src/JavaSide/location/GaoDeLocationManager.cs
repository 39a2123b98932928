using System.Text.Json.Nodes;
using Engine;

namespace JavaSide.Location;

/// <summary>
/// The desktop location manager. A location request answers the sandbox's fix once, or, with a scan span above 0,
/// again every span (milliseconds of real time) until it is stopped or a fix fails; the Wi-Fi record is the
/// sandbox's.
/// </summary>
internal sealed class GaoDeLocationManager : JavaManager<GaoDeLocationManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.location.GaoDeLocationManager";

    private DelayedCall? _next;

    protected override string Name => "GaoDeLocationManager";

    public void Orvel_init(string? apiKey) => Note("init", string.IsNullOrEmpty(apiKey) ? "no key given" : "key set");

    public void Orvel_UpdatePrivacyAgree() => Note("UpdatePrivacyAgree", "privacy agreed");

    public void Orvel_location(int scanSpan)
    {
        Stop();
        Fix(scanSpan);
    }

    public void Orvel_stopLocation()
    {
        Stop();
        Note("stopLocation", "stopped");
    }

    public string? Orvel_getWifiInfo()
    {
        Sandbox.Current.TryAnswer(Name + ".getWifiInfo", out SandboxOutcome outcome, out JsonNode? answer);
        Note("getWifiInfo", outcome == SandboxOutcome.Success ? "record given" : "no record");
        return outcome == SandboxOutcome.Success && answer is not null ? JavaJson.Text(answer) : null;
    }

    private void Fix(int scanSpan)
    {
        _next = null;
        if (Answer("location", "LocationSDK", "LocationCallBack") == SandboxOutcome.Success && scanSpan > 0)
        {
            _next = DelayedCall.After(scanSpan / 1000f, () => Fix(scanSpan));
        }
    }

    private void Stop()
    {
        _next?.Cancel();
        _next = null;
    }
}
