using System.Security.Cryptography;
using QzKit;

namespace Piecefit.Desktop;

/// <summary>
/// The ad mediation SDK key of this installation when the environment and the user's secrets file give
/// none: 86 letters, digits, "-" and "_", generated once and kept in the data directory readable by the
/// user alone, as the local ad network accepts any key it was given.
/// </summary>
public static class LocalAdSdkKey
{
    /// <summary>File of the generated key in the data directory.</summary>
    public const string FileName = "ad_sdk_key";

    /// <summary>Length of a key.</summary>
    public const int Length = 86;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>Makes the secrets source fall back on this installation's key for the SDK key only.</summary>
    public static void Install(string dataDirectory)
    {
        var previous = ConfigSecrets.Source;
        ConfigSecrets.Source = (section, field) =>
        {
            var value = previous(section, field);
            if (!string.IsNullOrEmpty(value) || section != "adnetworksSettings" || field != "maxSdkKey") return value;
            return ReadOrCreate(dataDirectory);
        };
    }

    /// <summary>The stored key, made and stored (mode 0600) when missing or malformed; null when the directory cannot be written.</summary>
    public static string? ReadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length == Length && stored.All(Alphabet.Contains)) return stored;
                Engine.Log.Warning("[Ads] the stored SDK key in " + FileName + " is malformed; a new one is made");
            }
            var key = RandomNumberGenerator.GetString(Alphabet, Length);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(path, options))
            using (var writer = new StreamWriter(stream)) writer.Write(key);
            return key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("[Ads] cannot keep an SDK key in " + path + " (" + ex.Message + "); ads will not load");
            return null;
        }
    }
}
