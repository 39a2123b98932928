using System.Text.Json;
using Tolvane;

namespace GameBase;

/// <summary>Location through the Java manager "com.androidjni.location.GaoDeLocationManager".</summary>
public class LocationComponent_Android : LocationComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(LocationComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "LocationComponent_Android";

    private static string androidClassName => "com.androidjni.location.GaoDeLocationManager";

    /// <inheritdoc />
    public override void Init(string apikey)
    {
        base.Init(apikey);
        AndroidSDK.CallVoidApi(AgentId, "init", apikey);
    }

    /// <inheritdoc />
    public override void UpdatePrivacyAgree()
    {
        base.UpdatePrivacyAgree();
        AndroidSDK.CallVoidApi(AgentId, "UpdatePrivacyAgree");
    }

    /// <inheritdoc />
    public override void Location(int scanSpan)
    {
        base.Location(scanSpan);
        AndroidSDK.CallVoidApi(AgentId, "location", scanSpan);
    }

    /// <inheritdoc />
    public override void StopLocation()
    {
        base.StopLocation();
        AndroidSDK.CallVoidApi(AgentId, "stopLocation");
    }

    /// <summary>The Java side's record; none when the call fails, answers nothing or answers what is not a Wi-Fi record.</summary>
    public override WifiDeviceInfo? GetWifiInfo()
    {
        base.GetWifiInfo();
        string? json = AndroidSDK.CallReturnApi<string>(AgentId, "getWifiInfo");
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return SDKJson.FromJson<WifiDeviceInfo>(json);
        }
        catch (JsonException e)
        {
            Log.Error(Tag + " GetWifiInfo: the answer is not a Wi-Fi record: " + e.Message);
            return null;
        }
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
