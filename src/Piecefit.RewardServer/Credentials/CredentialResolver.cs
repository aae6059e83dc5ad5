namespace Piecefit.RewardServer.Credentials;

/// <summary>
/// Decides the server's credentials: the Basic pair from the settings the client reads (section
/// "backendSettings", fields "authName" and "authPass") when both are set there, the admin token from
/// "rewardServer"."adminToken" likewise, and whatever is missing from the generated file.
/// </summary>
public static class CredentialResolver
{
    /// <summary>The client's settings section of the pair.</summary>
    public const string BackendSection = "backendSettings";

    /// <summary>The server's own section of the admin token.</summary>
    public const string ServerSection = "rewardServer";

    /// <summary>
    /// Resolves the credentials. With <paramref name="secrets"/> null only the generated file at
    /// <paramref name="generatedFile"/> is used (the embedded server, whose pair is handed to the client
    /// directly). <paramref name="log"/> receives where each came from, never a value.
    /// </summary>
    public static ServerCredentials Resolve(SecretsFile? secrets, string generatedFile, Action<string> log)
    {
        string? name = null, pass = null, token = null;
        string nameSource = "", tokenSource = "";
        if (secrets is not null)
        {
            name = secrets.Read(BackendSection, "authName", out nameSource, out var p1);
            pass = secrets.Read(BackendSection, "authPass", out _, out var p2);
            token = secrets.Read(ServerSection, "adminToken", out tokenSource, out var p3);
            if ((p1 ?? p2 ?? p3) is { } problem) log(problem);
            if ((name is null) != (pass is null))
            {
                log($"only one of {SecretsFile.VariableName(BackendSection, "authName")} and {SecretsFile.VariableName(BackendSection, "authPass")} is set; using the generated pair");
                name = pass = null;
            }
        }
        if (name is not null && pass is not null && token is not null)
            return new ServerCredentials(name, pass, token) { PairSource = nameSource, TokenSource = tokenSource };

        var generated = GeneratedCredentialsFile.LoadOrCreate(generatedFile, log);
        return new ServerCredentials(name ?? generated.AuthName, pass ?? generated.AuthPass, token ?? generated.AdminToken)
        {
            PairSource = name is null ? generatedFile : nameSource,
            TokenSource = token is null ? generatedFile : tokenSource,
        };
    }
}
