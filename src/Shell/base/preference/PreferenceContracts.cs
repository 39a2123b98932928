using System.Text.Json.Serialization;

namespace GameBase;

/// <summary>
/// Compile-time serializer contracts of the value types the app's own preference groups store, which the launch
/// writes on its way; values of other types (the hot-update code's records) are read and written by reflection.
/// </summary>
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferenceContracts : JsonSerializerContext
{
}
