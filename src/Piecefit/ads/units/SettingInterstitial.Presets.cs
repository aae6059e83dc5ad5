namespace AdNetworks;

public partial class SettingInterstitial
{
    /// <summary>The main preset.</summary>
    public InterstitialPreset GetPreset() => main;

    /// <summary>The first custom preset named exactly <paramref name="name"/>; the main one for an empty or unknown name.</summary>
    public InterstitialPreset GetPreset(string? name)
    {
        if (string.IsNullOrEmpty(name) || custom is null) return main;
        foreach (var preset in custom)
            if (preset is not null && string.Equals(preset.name, name, StringComparison.Ordinal)) return preset;
        return main;
    }
}
