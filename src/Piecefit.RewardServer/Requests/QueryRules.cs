namespace Piecefit.RewardServer.Requests;

/// <summary>The limits every request's query is held to before anything reads it.</summary>
public static class QueryRules
{
    /// <summary>The longest parameter name or value, after decoding.</summary>
    public const int MaxValueLength = 512;

    /// <summary>The longest query, as sent (with its "?").</summary>
    public const int MaxQueryLength = 8 * 1024;

    /// <summary>True for an id usable as a staging key: 1 to <see cref="MaxValueLength"/> characters.</summary>
    public static bool IsAcceptableId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= MaxValueLength;

    /// <summary>A parameter name as it may appear in an error message: long names are cut.</summary>
    public static string Shown(string name) => name.Length <= 40 ? name : name[..40] + "...";
}
