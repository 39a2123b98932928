using System.Text.Json.Serialization;

namespace GameBase;

/// <summary>
/// The compile-time serializer contract of the app-version file, read on the launch's first answer; the rules are
/// the serializer's defaults (names as written, the records' included fields), as for a plain read.
/// </summary>
[JsonSerializable(typeof(AppVerInfo))]
public sealed partial class AppVersionContracts : JsonSerializerContext
{
}
