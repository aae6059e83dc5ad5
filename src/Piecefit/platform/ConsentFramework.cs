namespace QzKit;

/// <summary>The legal framework the consent platform follows for this user.</summary>
public enum ConsentFramework
{
    /// <summary>Non-essential services stay off until the user gives consent.</summary>
    Gdpr,

    /// <summary>Services are on until the user opts out of the sale of personal information.</summary>
    Ccpa,
}
