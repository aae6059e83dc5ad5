namespace QzKit;

/// <summary>The analytics service's limits on names and values; what breaks them is refused with a reason.</summary>
public static class AnalyticsLimits
{
    public const int MaxEventNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxParameterNameLength = 40;
    public const int MaxParameterValueLength = 100;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;
    public const int MaxUserProperties = 25;

    private static readonly string[] ReservedPrefixes = { "firebase_", "google_", "ga_" };

    /// <summary>Why an event name is refused, or null when it is fine.</summary>
    public static string? EventNameProblem(string? name) => NameProblem(name, MaxEventNameLength, "event name");

    /// <summary>Why a parameter name is refused, or null.</summary>
    public static string? ParameterNameProblem(string? name) => NameProblem(name, MaxParameterNameLength, "parameter name");

    /// <summary>Why a user property name is refused, or null.</summary>
    public static string? UserPropertyNameProblem(string? name) => NameProblem(name, MaxUserPropertyNameLength, "user property name");

    private static string? NameProblem(string? name, int max, string what)
    {
        if (string.IsNullOrEmpty(name)) return $"the {what} is empty";
        if (name.Length > max) return $"the {what} '{name[..max]}...' is longer than {max} characters";
        if (!IsName(name)) return $"the {what} '{name}' must start with a letter and hold only letters, digits and '_'";
        if (ReservedPrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal))) return $"the {what} '{name}' uses a reserved prefix";
        return null;
    }

    // A letter, then letters, digits and '_' only (ASCII).
    private static bool IsName(string name)
    {
        if (!char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}
