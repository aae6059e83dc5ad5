/*
 * Checks the standalone server's arguments and holds its help text. Problem walks the arguments
 * from left to right and returns the message for the first fault it meets, or null when all pass.
 * It matches each name against ValueOptions, then hands the value to NumberProblem and
 * FlagProblem, which return null for names outside their own lists. A name in those lists must
 * therefore stand in ValueOptions too, or its check is never reached. The help switches are not in
 * ValueOptions, so Problem reports them as unknown and WantsHelp has to be asked first.
 */
namespace Piecefit.RewardServer.Hosting;

/// <summary>The standalone command's options: checked before the host starts, so a typo is an error, not a default.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// The options the command takes, each with a value: its own, and the host's standard ones that
    /// tools such as test hosts pass.
    /// </summary>
    public static readonly string[] ValueOptions = ["--urls", "--db", "--settings", "--requireSignedScores", "--remoteConfigFetchesPerMinute", "--remoteConfigPollSeconds", "--environment", "--contentRoot", "--applicationName"];

    /// <summary>The options whose value must be a positive number.</summary>
    private static readonly string[] NumberOptions = ["--remoteConfigFetchesPerMinute", "--remoteConfigPollSeconds"];

    /// <summary>The options whose value must be true or false.</summary>
    private static readonly string[] FlagOptions = ["--requireSignedScores"];

    /// <summary>The help text.</summary>
    public const string Help = """
        Piecefit reward server: the reward platform's endpoints for the game, with staging for tests.

        Usage:
          dotnet run --project src/Piecefit.RewardServer -- [--urls URLS] [--db PATH] [--settings PATH]
                                                       [--requireSignedScores true|false]

        Options:
          --urls URLS       Where to listen (default http://localhost:5000), e.g. http://127.0.0.1:5080.
          --db DB           Where the server keeps its data (default ./reward.db): a SQLite file path,
                            or a PostgreSQL connection shared by several instances, as
                            postgres://USER@HOST:PORT/DATABASE or "Host=H;Port=P;Username=U;Database=D".
                            The PostgreSQL password is read from PGPASSWORD, never from --db.
          --settings PATH   A staging file (JSON) with per-player, per-server and per-path answers.
          --requireSignedScores true|false
                            Refuse score reports without a signature (403) instead of recording
                            them as unsigned (default false).
          --remoteConfigFetchesPerMinute N
                            Remote-config fetches one app instance may make per minute (default 20).
          --remoteConfigPollSeconds S
                            How long the remote-config update address holds a request (default 50,
                            at most 3600).
          -h, --help        Show this text.

        Credentials: the Basic pair is read from PIECEFIT_BACKENDSETTINGS_AUTHNAME and
        PIECEFIT_BACKENDSETTINGS_AUTHPASS, else from "backendSettings" in
        $XDG_CONFIG_HOME/piecefit/secrets.json, as the game reads it; the admin token from
        PIECEFIT_REWARDSERVER_ADMINTOKEN or "rewardServer"."adminToken" there. Whatever is missing is
        generated into credentials.json beside the database (mode 0600), or in the working folder
        with PostgreSQL; instances behind one load balancer need the same pair and token.

        Admin API (from this machine only, header "Authorization: Bearer TOKEN"):
          GET/PUT /admin/staging, PUT /admin/server, PUT/DELETE /admin/players/{id},
          PUT/DELETE /admin/applications/{id}, PUT/DELETE /admin/faults?path=/get/adUnitIds,
          GET /admin/reports?path=/webhooks/game-score,
          GET/PUT /admin/remote-config/{appId}/template, GET/PUT/DELETE
          /admin/remote-config/{appId}/instances/{appInstanceId}, GET /admin/analytics/{appId}
        """;

    /// <summary>True when the arguments ask for help.</summary>
    public static bool WantsHelp(string[] args) => args.Any(a => a is "-h" or "--help" or "-?");

    /// <summary>Why <paramref name="args"/> cannot be run, or null when they can.</summary>
    public static string? Problem(string[] args)
    {
        // One turn handles one option: "--db=x" takes up one argument, "--db x" two. No arguments
        // at all give null.
        for (var k = 0; k < args.Length; k++)
        {
            var arg = args[k];
            // Cuts at the first '=' only, so "--db=Host=H;Port=P" yields the name "--db" and later
            // '=' signs stay in the value. The lookup below is case-sensitive: "--DB" is unknown.
            var name = arg.Split('=', 2)[0];
            if (!ValueOptions.Contains(name)) return $"unknown option '{arg}' (see --help)";
            if (arg.Contains('='))
            {
                // The '=' is the last character: "--db=" has length 5, its name 4.
                if (arg.Length == name.Length + 1) return $"{name} needs a value";
                if ((NumberProblem(name, arg[(name.Length + 1)..]) ?? FlagProblem(name, arg[(name.Length + 1)..])) is { } bad) return bad;
                continue;
            }
            // A following "--" argument counts as the next option, so "--db --settings x" is
            // reported for --db. A single dash gets through: "-5" is left to the number check.
            if (k + 1 >= args.Length || args[k + 1].StartsWith("--", StringComparison.Ordinal)) return $"{name} needs a value";
            if ((NumberProblem(name, args[k + 1]) ?? FlagProblem(name, args[k + 1])) is { } wrong) return wrong;
            // Steps over the value just checked; otherwise the next turn would report it as an
            // unknown option.
            k++;
        }
        return null;
    }

    // Each value is checked as RemoteConfigOptions reads it, so a value that passes here is one the server uses.
    private static string? NumberProblem(string name, string value)
    {
        if (!NumberOptions.Contains(name)) return null;
        // NumberStyles.None takes digits only: "20" passes, while "+20", "1.5", "0" and anything
        // above int.MaxValue are refused.
        if (name == "--remoteConfigFetchesPerMinute")
            return int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var perMinute) && perMinute > 0
                ? null
                : $"{name} needs a positive whole number, not '{value}'";
        // Fractions and exponents are allowed, so "0.5" and "1e2" pass in any locale. NaN fails n
        // > 0, and infinity fails IsFinite.
        if (!(double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 && double.IsFinite(n)))
            return $"{name} needs a positive number, not '{value}'";
        // The limit itself is still accepted. Any further name added to NumberOptions would fall
        // under this limit too.
        return n > RemoteConfig.RemoteConfigOptions.MaxLongPollSeconds ? $"{name} is at most {RemoteConfig.RemoteConfigOptions.MaxLongPollSeconds}, not '{value}'" : null;
    }

    /// <summary>
    /// TryParse ignores case, so "True" passes but "1" and "yes" do not.
    /// RewardServerOptions.FromConfiguration turns unparsable text into false, which this check
    /// reports as an error beforehand.
    /// </summary>
    private static string? FlagProblem(string name, string value) =>
        FlagOptions.Contains(name) && !bool.TryParse(value, out _) ? $"{name} takes true or false, not '{value}'" : null;
}
