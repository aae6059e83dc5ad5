namespace QzKit;

/// <summary>The California data of the consent platform.</summary>
/// <param name="OptedOut">True when the user opted out of the sale of personal information.</param>
/// <param name="UsPrivacyString">The IAB US privacy string.</param>
public sealed record CcpaData(bool OptedOut, string UsPrivacyString)
{
    /// <summary>The US privacy string where the Californian rules do not apply.</summary>
    public const string NotApplicable = "1---";

    /// <summary>
    /// Version 1, notice given, the opt-out and the LSPA flag ("1YNN", "1YYN"), or <see cref="NotApplicable"/>
    /// outside California.
    /// </summary>
    public static string UsPrivacy(ConsentFramework framework, bool optedOut, bool lspa) =>
        framework != ConsentFramework.Ccpa ? NotApplicable : "1Y" + (optedOut ? "Y" : "N") + (lspa ? "Y" : "N");
}
