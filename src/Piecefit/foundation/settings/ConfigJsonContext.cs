using System.Text.Json.Serialization;

namespace QzKit;

/// <summary>
/// Compile-time JSON metadata of every value type a settings record holds (records themselves are filled
/// field by field). Reading the settings at start through it spares the serializer building its
/// reflection metadata and setter code first; a type not listed here is still read, by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(AdNetworks.InterstitialPreset[]))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
}
