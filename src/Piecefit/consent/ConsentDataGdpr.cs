namespace QzUserConsent;

/// <summary>The backend's GDPR answer: {"useGdpr": bool}.</summary>
public sealed class ConsentDataGdpr
{
    /// <summary>The answer's field name.</summary>
    public const string Field = "useGdpr";

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>True when the GDPR applies to this user.</summary>
    public bool useGdpr { get; init; }
#pragma warning restore IDE1006

    /// <summary>
    /// Reads an answer. Only a JSON object whose "useGdpr" is a JSON boolean answers; null, a string, a
    /// number, a cut body or an object without the field does not, so a broken answer can never skip consent.
    /// </summary>
    public static bool TryParse(string? body, out ConsentDataGdpr data)
    {
        var ok = ConsentAnswer.TryReadBool(body, Field, out var value);
        data = new ConsentDataGdpr { useGdpr = value };
        return ok;
    }
}
