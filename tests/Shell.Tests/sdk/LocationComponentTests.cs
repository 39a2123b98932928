/*
 * Exercises the location component on an Android host: the Wi-Fi record read at once, the repeated
 * fixes and the key passed to Init. Each test takes its holder from MakeHolder, which binds the
 * Java classes registered at that moment, then checks the result, the posted messages, the
 * recorded Java calls or the log. OddWifi replaces the location manager where an unusual answer is
 * needed.
 */
using Engine;
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk;

public sealed class LocationComponentTests : SdkTest
{
    [Fact]
    public void Android_wifi_info_is_the_Java_sides_record_read_at_once()
    {
        SDKComponent holder = MakeHolder();

        LocationComponent.WifiDeviceInfo wifi = holder.location.GetWifiInfo()!;

        Assert.Equal(("02:00:00:00:00:00", "sandbox-wifi"), (wifi.BSSID, wifi.SSID));
        Assert.Contains("LocationComponent_Android GetWifiInfo", InfoLines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("SSID=home")]
    public void Android_wifi_info_is_no_record_when_the_Java_side_answers_none_or_what_is_not_one(string? answer)
    {
        OddWifi.Answer = answer;
        // Must come before MakeHolder, because the holder binds its Java managers while it is
        // being made.
        JavaClasses.Register("com.androidjni.location.GaoDeLocationManager", typeof(OddWifi));
        SDKComponent holder = MakeHolder();

        Assert.Null(holder.location.GetWifiInfo());
        // All four answers give null, but only SSID=home is also logged as an error; null, empty
        // text and the word null pass as no answer.
        Assert.Equal(answer == "SSID=home", Logs.Messages(LogKind.Error).Any(m => m.Contains("GetWifiInfo: the answer is not a Wi-Fi record")));
    }

    [Fact]
    public void Repeated_fixes_are_posted_one_by_one_until_the_location_is_stopped()
    {
        SDKComponent holder = MakeHolder();
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.LocationResult);

        holder.location.Location(1000);
        // 25 frames of 0.1 s advance the host by 2.5 s and yield three fixes; the 30 frames after
        // the stop would raise the count if the repeat were still running.
        Host.RunFrames(25, 0.1f);
        holder.location.StopLocation();
        Host.RunFrames(30, 0.1f);

        Assert.Equal(3, posted.Count);
        Assert.All(posted, p => Assert.Equal("杭州市", ((LocationComponent.LocationInfo)p.Payload!).city));
    }

    [Fact]
    public void The_location_key_goes_to_the_Java_side_and_not_to_the_log()
    {
        SDKComponent holder = MakeHolder();

        holder.location.Init("amap-key-99120");

        Assert.Single(Calls, c => c.Method == "Orvel_init" && (string?)c.Args[0] == "amap-key-99120");
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("99120"));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A stand-in Java manager: the bridge calls its operations on the instance Orvel_Instance returns.")]
    public sealed class OddWifi
    {
        /// <summary>
        /// Static, because the bridge obtains its own instance through Orvel_Instance and the test
        /// never holds it.
        /// </summary>
        public static string? Answer { get; set; }

        public static OddWifi Orvel_Instance() => new();

        public string? Orvel_getWifiInfo() => Answer;
    }
}
