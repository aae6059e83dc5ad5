namespace QzKit;

/// <summary>The activity that launched the game: the extras of its launch intent.</summary>
public sealed class PlatformActivity
{
    /// <summary>Name of the launch extra that carries the platform's installation link.</summary>
    public const string InstallationLinkExtra = "installationLink";

    private readonly Dictionary<string, string> _extras;

    /// <summary>An activity whose intent carries <paramref name="extras"/> (none when null).</summary>
    public PlatformActivity(IReadOnlyDictionary<string, string>? extras = null) =>
        _extras = extras is null ? new(StringComparer.Ordinal) : new(extras, StringComparer.Ordinal);

    /// <summary>The extras of the launch intent.</summary>
    public IReadOnlyDictionary<string, string> Extras => _extras;

    /// <summary>The string extra <paramref name="name"/>; null when the intent has none.</summary>
    public string? GetStringExtra(string name) => _extras.TryGetValue(name, out var v) ? v : null;
}
