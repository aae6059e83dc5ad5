using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Credentials;

/// <summary>
/// The locally generated pair and admin token, kept in one JSON file readable by its owner only
/// (mode 0600). Made at first start; later starts read it back, so a client given the pair once keeps
/// working. A damaged file is set aside (never deleted) and a new one made.
/// </summary>
public static class GeneratedCredentialsFile
{
    /// <summary>The file name beside the database.</summary>
    public const string FileName = "credentials.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The values of the file.</summary>
    public sealed record Contents
    {
        /// <summary>Basic user name.</summary>
        [JsonPropertyName("authName")] public string AuthName { get; init; } = "";

        /// <summary>Basic password.</summary>
        [JsonPropertyName("authPass")] public string AuthPass { get; init; } = "";

        /// <summary>Admin API token.</summary>
        [JsonPropertyName("adminToken")] public string AdminToken { get; init; } = "";
    }

    /// <summary>Reads <paramref name="path"/>, completing or creating it; <paramref name="log"/> receives lines that name the file, never a value.</summary>
    public static Contents LoadOrCreate(string path, Action<string> log)
    {
        var existing = TryRead(path, log);
        var complete = new Contents
        {
            AuthName = existing?.AuthName is { Length: > 0 } n ? n : "piecefit-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)),
            AuthPass = existing?.AuthPass is { Length: > 0 } p ? p : NewSecret(24),
            AdminToken = existing?.AdminToken is { Length: > 0 } t ? t : NewSecret(32),
        };
        if (existing != complete)
        {
            Write(path, complete);
            log(existing is null ? $"generated credentials in {path}" : $"completed the credentials in {path}");
        }
        else
        {
            TightenMode(path, log);
        }
        return complete;
    }

    private static Contents? TryRead(string path, Action<string> log)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), CredentialsJson.Default.Contents) ?? throw new JsonException("the file holds null");
        }
        catch (JsonException ex)
        {
            var aside = FreeAsideName(path);
            File.Move(path, aside);
            log($"{path} could not be read ({ex.Message}); moved it to {aside} and generated new credentials");
            return null;
        }
    }

    /// <summary>The first of PATH.damaged-1, -2, ... not taken, so an earlier damaged file is never overwritten.</summary>
    private static string FreeAsideName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + ".damaged-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(candidate)) return candidate;
        }
    }

    /// <summary>Writes beside the target and moves over it, so a crash never leaves half a file; created 0600 from the start.</summary>
    private static void Write(string path, Contents contents)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temporary, options))
            JsonSerializer.Serialize(stream, contents, CredentialsJson.Default.Contents);
        // A leftover temporary of another owner mode would keep its mode: set it before the move.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, OwnerOnly);
        File.Move(temporary, path, overwrite: true);
    }

    private static void TightenMode(string path, Action<string> log)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) == 0) return;
        File.SetUnixFileMode(path, OwnerOnly);
        log($"{path} was readable by others; set it to mode 0600");
    }

    private static string NewSecret(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
