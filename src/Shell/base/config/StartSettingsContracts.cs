using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace GameBase;

/// <summary>
/// Compile-time serializer contracts of the settings the services read as they start, so the start builds no
/// contract by reflection. The rules are those of the settings options (public fields read); the options' own
/// converters still apply.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LogSetting))]
[JsonSerializable(typeof(DeploySetting))]
[JsonSerializable(typeof(GameBaseSetting))]
[JsonSerializable(typeof(StartupOptions))]
[JsonSerializable(typeof(SDKSetting))]
public sealed partial class StartSettingsContracts : JsonSerializerContext
{
    /// <summary>The contracts, to hand to <see cref="Engine.SettingsJson.UseContracts"/> before any settings load.</summary>
    public static IJsonTypeInfoResolver Resolver => Default;
}
