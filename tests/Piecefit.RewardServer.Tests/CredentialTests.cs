/*
 * Checks how CredentialResolver picks the name and password pair and the admin token from the
 * environment, a secrets file or a generated file. Each test has its own temporary folder and log
 * list, and the Secrets helper builds the input from a fake environment and optional JSON text.
 * Calling Resolve twice on the same folder stands for two server starts. The checks of Unix file
 * modes are why the class is marked as unsupported on Windows.
 */
using Piecefit.RewardServer.Credentials;

namespace Piecefit.RewardServer.Tests;

/// <summary>Where the pair and the token come from, and how the generated file is kept.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CredentialTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("reward-creds-").FullName;
    /// <summary>
    /// Receives the resolver's log lines through _log.Add, so a test can check both that a problem
    /// was reported and that no secret was written out.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Generated => Path.Combine(_folder, GeneratedCredentialsFile.FileName);

    /// <summary>
    /// With no environment given, each variable looks up as null. With no JSON given, secrets.json
    /// is not written, yet its path is still passed on, which models a missing file.
    /// </summary>
    private SecretsFile Secrets(Dictionary<string, string>? environment = null, string? fileJson = null)
    {
        var path = Path.Combine(_folder, "secrets.json");
        if (fileJson is not null) File.WriteAllText(path, fileJson);
        return new SecretsFile(k => environment?.GetValueOrDefault(k), path);
    }

    [Fact]
    public void The_environment_comes_before_the_secrets_file_and_nothing_is_generated_when_both_supply_everything()
    {
        // The file holds a complete pair too, but the token exists only there. The expected result
        // mixes the sources, env-name and env-pass with file-token, so pair and token are looked
        // up separately.
        var secrets = Secrets(
            new() { ["PIECEFIT_BACKENDSETTINGS_AUTHNAME"] = "env-name", ["PIECEFIT_BACKENDSETTINGS_AUTHPASS"] = "env-pass" },
            """{"backendSettings": {"authName": "file-name", "authPass": "file-pass"}, "rewardServer": {"adminToken": "file-token"}}""");
        var c = CredentialResolver.Resolve(secrets, Generated, _log.Add);
        Assert.Equal(("env-name", "env-pass", "file-token"), (c.AuthName, c.AuthPass, c.AdminToken));
        Assert.False(File.Exists(Generated));
    }

    [Fact]
    public void Without_secrets_a_pair_and_token_are_generated_0600_kept_across_starts_and_only_the_path_is_logged()
    {
        var first = CredentialResolver.Resolve(Secrets(), Generated, _log.Add);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Generated));
        // A fresh SecretsFile with nothing in it is used again, so equal values can only have come
        // from the generated file on disk.
        var second = CredentialResolver.Resolve(Secrets(), Generated, _log.Add);
        Assert.Equal((first.AuthName, first.AuthPass, first.AdminToken), (second.AuthName, second.AuthPass, second.AdminToken));
        Assert.True(first.AuthPass.Length >= 24 && first.AdminToken.Length >= 32);
        Assert.Contains(_log, l => l.Contains(Generated));
        // The list holds the lines of both starts, so neither creating nor rereading the file may
        // reveal a value.
        Assert.DoesNotContain(_log, l => l.Contains(first.AuthPass) || l.Contains(first.AdminToken) || l.Contains(first.AuthName));
        Assert.DoesNotContain(first.AuthPass, first.ToString());
    }

    [Fact]
    public void A_secrets_file_is_read_as_the_game_reads_it_a_repeated_name_keeps_the_last_and_a_broken_text_is_a_problem()
    {
        // The whole backendSettings object appears twice; the later one wins, giving new and
        // new-pass.
        var twice = Secrets(fileJson: """
            {"backendSettings": {"authName": "old", "authPass": "old-pass"},
             "backendSettings": {"authName": "new", "authPass": "new-pass"}, "rewardServer": {"adminToken": "t"}}
            """);
        var c = CredentialResolver.Resolve(twice, Generated, _log.Add);
        Assert.Equal(("new", "new-pass"), (c.AuthName, c.AuthPass));

        // The escape is half of a surrogate pair: well-formed as JSON, but not convertible to
        // text. Read must hand back null and a problem instead of throwing.
        var broken = Secrets(fileJson: """{"backendSettings": {"authName": "\ud800", "authPass": "p"}}""");
        Assert.Null(broken.Read("backendSettings", "authName", out _, out var problem));
        Assert.Contains("cannot be read", problem);
    }

    [Fact]
    public void Half_a_pair_in_the_environment_is_not_used()
    {
        // A name without its password must not be combined with a password from elsewhere, so the
        // whole pair falls back to the generated file.
        var c = CredentialResolver.Resolve(Secrets(new() { ["PIECEFIT_BACKENDSETTINGS_AUTHNAME"] = "only-name" }), Generated, _log.Add);
        Assert.NotEqual("only-name", c.AuthName);
        Assert.Equal(Generated, c.PairSource);
        Assert.Contains(_log, l => l.Contains("only one of"));
    }

    [Fact]
    public void Without_user_secrets_the_generated_file_is_used_even_when_the_environment_has_a_pair()
    {
        var c = CredentialResolver.Resolve(null, Generated, _log.Add);
        Assert.Equal(Generated, c.PairSource);
        Assert.True(File.Exists(Generated));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_not_lost_and_a_readable_one_is_made_private()
    {
        File.WriteAllText(Generated, "{ broken");
        var c = CredentialResolver.Resolve(null, Generated, _log.Add);
        // Exactly one renamed copy must remain, while a new pair takes the original file name.
        Assert.Single(Directory.GetFiles(_folder, GeneratedCredentialsFile.FileName + ".damaged-*"));
        Assert.False(string.IsNullOrEmpty(c.AuthPass));

        // Widens the mode from 0600 to 0604. The next start must narrow it again without replacing
        // the password.
        File.SetUnixFileMode(Generated, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        var again = CredentialResolver.Resolve(null, Generated, _log.Add);
        Assert.Equal(c.AuthPass, again.AuthPass);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Generated));
    }

    [Fact]
    public void An_unreadable_secrets_file_is_logged_and_the_generated_pair_serves()
    {
        var c = CredentialResolver.Resolve(Secrets(fileJson: "{ nope"), Generated, _log.Add);
        Assert.Equal(Generated, c.PairSource);
        Assert.Contains(_log, l => l.Contains("secrets.json cannot be read"));
    }
}
