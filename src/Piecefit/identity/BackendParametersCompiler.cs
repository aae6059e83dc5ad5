namespace QzKit;

/// <summary>The identifier parameters of backend queries, for callers outside the identifier service.</summary>
public static class BackendParametersCompiler
{
    /// <summary>Forwards to <see cref="UserIdController.GetIdentifiers"/>.</summary>
    public static string GetIdentifiers(bool isOldGaidName, bool isAppendPrefix, bool isUserIdUnderscore) =>
        UserIdController.instance.GetIdentifiers(isOldGaidName, isAppendPrefix, isUserIdUnderscore);
}
