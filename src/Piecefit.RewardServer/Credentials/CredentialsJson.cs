using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Credentials;

/// <summary>
/// The credentials file's JSON, generated at build: the embedded server writes the file while the game
/// waits for its pair, and reflection over the type would cost that wait tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GeneratedCredentialsFile.Contents))]
internal sealed partial class CredentialsJson : JsonSerializerContext
{
}
