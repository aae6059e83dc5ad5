namespace QzKit;

/// <summary>Small identifier and time helpers of the service kit.</summary>
public static class QzUtils
{
    /// <summary>True when the advertising id is not empty and not made of "0" and "-" only.</summary>
    public static bool IsGaidValid(string? gaid) =>
        !string.IsNullOrEmpty(gaid) && gaid.Any(c => c != '0' && c != '-');

    /// <summary>1970-01-01 00:00 plus <paramref name="seconds"/>.</summary>
    public static DateTime TimestampToDatetime(double seconds) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(seconds);
}
