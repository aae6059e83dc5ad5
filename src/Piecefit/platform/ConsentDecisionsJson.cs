using System.Text.Json.Serialization;

namespace QzKit;

/// <summary>
/// Compile-time JSON metadata of the consent file (<see cref="ConsentDecisions.Stored"/>), written indented,
/// so reading it at start spares the serializer's reflection and the code it emits.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(ConsentDecisions.Stored))]
internal sealed partial class ConsentDecisionsJson : JsonSerializerContext
{
}
