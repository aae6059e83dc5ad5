namespace QzKit;

/// <summary>
/// Marks a settings field whose value never sits in the configuration resource: it comes from the
/// environment or the user's configuration file (see <see cref="ConfigSecrets"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SecretAttribute : Attribute
{
}
