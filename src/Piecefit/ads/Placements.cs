using Engine;

namespace AdNetworks;

/// <summary>The placement name passed with every show: the remote "max_placement" plus any custom suffix.</summary>
public static class Placements
{
    /// <summary>The remote key of the placement.</summary>
    public const string PLACEMENT_KEY_REMOTE = "max_placement";

    /// <summary>What <see cref="Get"/> answers before the placement was retrieved.</summary>
    public const string PLACEMENT_INVALID = "max_placement_invalid";

    private static string _placementCurrent = "";
    private static bool _isRetrieved;
    private static Dictionary<string, string>? _placementsCustom;

    static Placements() => StaticState.Register(static () =>
    {
        _placementCurrent = "";
        _isRetrieved = false;
        _placementsCustom = null;
    });

    /// <summary>Takes the remote placement now when remote configuration has updated, else once it has.</summary>
    public static void RetrievePlacements()
    {
        if (AdsRemote.IsUpdated) Set(AdsRemote.Get(PLACEMENT_KEY_REMOTE, ""));
        else AdsRemote.ExecuteWhenUpdated(RetrievePlacements);
    }

    /// <summary>Stores the placement and marks it retrieved.</summary>
    public static void Set(string plc)
    {
        _placementCurrent = plc ?? "";
        _isRetrieved = true;
        AdNetworksManager.Log("Retrieved placement: " + _placementCurrent);
    }

    /// <summary>The placement with its custom suffix; "max_placement_invalid" before retrieval.</summary>
    public static string Get()
    {
        if (!_isRetrieved) return PLACEMENT_INVALID;
        var suffix = "";
        if (_placementsCustom is { Count: > 0 } custom) suffix = "|" + string.Join(" ", custom.Values);
        AdNetworksManager.Log("Placement custom: " + suffix);
        return _placementCurrent + suffix;
    }

    /// <summary>Adds or replaces a custom entry; an empty identifier becomes "plc_" + the number of entries.</summary>
    public static void AddPlacementCustom(string placement, string identifier)
    {
        _placementsCustom ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(identifier)) identifier = "plc_" + _placementsCustom.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _placementsCustom[identifier] = placement;
    }
}
