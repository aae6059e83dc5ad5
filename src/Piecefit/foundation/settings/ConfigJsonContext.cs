using System.Text.Json.Serialization;

namespace QzKit;

/// <summary>
/// Compile-time JSON metadata of every value type a settings record holds (records themselves are read
/// field by field, but written whole when one record holds another) and of the data assets. Reading and
/// writing settings through it spares the serializer building reflection metadata and emitting setter
/// code at start. There is no reflection behind it: a field of a type not listed here is reported as
/// unreadable (and keeps its default) or written as null, with a log line.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(AdNetworks.InterstitialPreset[]))]
[JsonSerializable(typeof(AdNetworks.AdNetworksSettings))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
}
