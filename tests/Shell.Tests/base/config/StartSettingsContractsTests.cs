using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;
using GameBase;

namespace Shell.Tests.Base;

/// <summary>The compile-time contracts of the start-up settings read every settings file as the reflection-based ones do.</summary>
public sealed class StartSettingsContractsTests : BaseServicesTest
{
    public static TheoryData<string, Type> StartSettings => new()
    {
        { "GameBaseSetting", typeof(GameBaseSetting) },
        { "LogSetting", typeof(LogSetting) },
        { "StartupOptions", typeof(StartupOptions) },
        { "DeploySetting", typeof(DeploySetting) },
        { "SDKSetting", typeof(SDKSetting) },
    };

    private static readonly JsonSerializerOptions s_WithContracts = new(SettingsJson.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(StartSettingsContracts.Resolver, new DefaultJsonTypeInfoResolver()),
    };

    [Theory]
    [MemberData(nameof(StartSettings))]
    public void A_shipped_settings_file_reads_the_same_through_the_compiled_contract(string name, Type type)
    {
        byte[] file = File.ReadAllBytes(Path.Combine(ShippedResourcesFolder, "GameSetting", name + ".json"));

        object compiled = JsonSerializer.Deserialize(file, type, s_WithContracts)!;
        object reflected = JsonSerializer.Deserialize(file, type, SettingsJson.Options)!;

        Assert.Same(StartSettingsContracts.Resolver, s_WithContracts.GetTypeInfo(type).OriginatingResolver);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, SettingsJson.Options), JsonSerializer.Serialize(compiled, type, SettingsJson.Options));
    }

    [Theory]
    [InlineData("""{ "LogKey": [1, 256] }""")]
    [InlineData("""{ "LogKey": "AQI=" }""")]
    [InlineData("""{ "randomChar": [0, 1], "AES_KEY_INDEX": [1], }""")]
    public void Key_tables_keep_their_converter_through_the_compiled_contract(string json)
    {
        string Outcome(JsonSerializerOptions options)
        {
            try
            {
                return JsonSerializer.Serialize(JsonSerializer.Deserialize<DeploySetting>(json, options), SettingsJson.Options);
            }
            catch (JsonException e)
            {
                return "refused: " + e.Message;
            }
        }

        Assert.Equal(Outcome(SettingsJson.Options), Outcome(s_WithContracts));
    }
}
