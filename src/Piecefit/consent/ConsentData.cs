namespace QzUserConsent;

/// <summary>The IP lookup's California answer: {"isCalifornia": bool}.</summary>
public sealed class ConsentData
{
    /// <summary>The answer's field name.</summary>
    public const string Field = "isCalifornia";

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>True when the user is in California.</summary>
    public bool isCalifornia { get; init; }
#pragma warning restore IDE1006

    /// <summary>Reads an answer: only a JSON object whose "isCalifornia" is a JSON boolean answers.</summary>
    public static bool TryParse(string? body, out ConsentData data)
    {
        var ok = ConsentAnswer.TryReadBool(body, Field, out var value);
        data = new ConsentData { isCalifornia = value };
        return ok;
    }
}
