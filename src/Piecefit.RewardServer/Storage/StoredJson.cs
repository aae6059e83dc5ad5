using System.Text.Json;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// The JSON texts the stores keep in their columns: ordered name/value pairs as an array of
/// [name, value] arrays (so order and repeats survive), and plain text maps as objects.
/// </summary>
public static class StoredJson
{
    /// <summary><paramref name="pairs"/> as [[name, value], …].</summary>
    public static string WritePairs(IEnumerable<KeyValuePair<string, string>> pairs) =>
        JsonSerializer.Serialize(pairs.Select(p => new[] { p.Key, p.Value }));

    /// <summary>The pairs of a text from <see cref="WritePairs"/>; an entry that is not a pair is skipped.</summary>
    public static List<KeyValuePair<string, string>> ReadPairs(string json) =>
        (JsonSerializer.Deserialize<string[][]>(json) ?? []).Where(p => p.Length == 2).Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToList();

    /// <summary><paramref name="map"/> as a JSON object.</summary>
    public static string WriteMap(IReadOnlyDictionary<string, string> map) => JsonSerializer.Serialize(map);

    /// <summary>A text map stored as a JSON object; a stored null is an empty map.</summary>
    public static Dictionary<string, string> ReadMap(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? new Dictionary<string, string>();
}
