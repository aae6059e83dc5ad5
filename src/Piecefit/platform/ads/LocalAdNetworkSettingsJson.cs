using System.Text.Json;
using System.Text.Json.Serialization;

namespace QzKit;

/// <summary>
/// Compile-time JSON metadata of <see cref="LocalAdNetworkSettings"/>: lenient reading (comments, trailing
/// commas, numbers written as text, camel-case keys in any case), so the ad network starts without the
/// serializer's reflection and the setter code it emits.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(LocalAdNetworkSettings))]
internal sealed partial class LocalAdNetworkSettingsJson : JsonSerializerContext
{
}
