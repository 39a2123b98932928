using System.Globalization;
using System.Text;
using Tolvane;

namespace GameBase;

/// <summary>The device's location and current Wi-Fi network; this neutral form logs and answers an empty Wi-Fi record.</summary>
public class LocationComponent : SDKBase
{
    /// <summary>The receiver object of the location fixes.</summary>
    public const string GameObjectName = "LocationSDK";

    /// <inheritdoc />
    public override string Tag => "LocationComponent";

    /// <summary>Starts the location SDK with its key (not logged).</summary>
    public virtual void Init(string apikey)
    {
        Log.Debug(Tag + " Init");
    }

    /// <summary>Tells the location SDK that the user agreed to the privacy terms.</summary>
    public virtual void UpdatePrivacyAgree()
    {
        Log.Debug(Tag + " UpdatePrivacyAgree");
    }

    /// <summary>Asks for location fixes every <paramref name="scanSpan"/>, answered by <see cref="LocationCallBack"/>.</summary>
    public virtual void Location(int scanSpan)
    {
        Log.Debug("{0} Location {1}", Tag, scanSpan);
    }

    /// <summary>Stops the fixes.</summary>
    public virtual void StopLocation()
    {
        Log.Debug(Tag + " StopLocation");
    }

    /// <summary>The current Wi-Fi network; an empty record on the neutral class, none on a subclass that asks the platform.</summary>
    public virtual WifiDeviceInfo? GetWifiInfo()
    {
        Log.Debug(Tag + " GetWifiInfo");
        return isExtend ? null : new WifiDeviceInfo { BSSID = string.Empty, SSID = string.Empty };
    }

    /// <summary>Java answer of a location request: the JSON of a <see cref="LocationInfo"/>, posted as <c>LocationResult</c>.</summary>
    public void LocationCallBack(string jsonObj)
    {
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.LocationResult, SDKJson.FromJson<LocationInfo>(jsonObj));
    }

    /// <summary>A location fix.</summary>
    public sealed class LocationInfo
    {
        /// <summary>The latitude.</summary>
        public double weidu;

        /// <summary>The longitude.</summary>
        public double jingdu;

        /// <summary>The province.</summary>
        public string? province;

        /// <summary>The city.</summary>
        public string? city;

        /// <summary>The district.</summary>
        public string? district;

        /// <summary>The address.</summary>
        public string? address;

        /// <summary>The street.</summary>
        public string? street;

        /// <summary>Each field as "name :value , " in declared order.</summary>
        public override string ToString()
        {
            var text = new StringBuilder();
            Append(text, nameof(weidu), weidu.ToString(CultureInfo.InvariantCulture));
            Append(text, nameof(jingdu), jingdu.ToString(CultureInfo.InvariantCulture));
            Append(text, nameof(province), province);
            Append(text, nameof(city), city);
            Append(text, nameof(district), district);
            Append(text, nameof(address), address);
            Append(text, nameof(street), street);
            return text.ToString();
        }

        private static void Append(StringBuilder text, string name, string? value) => text.Append(name).Append(" :").Append(value).Append(" , ");
    }

    /// <summary>A Wi-Fi network.</summary>
    public sealed class WifiDeviceInfo
    {
        /// <summary>The access point's hardware address.</summary>
        public string? BSSID;

        /// <summary>The network's name.</summary>
        public string? SSID;
    }
}
