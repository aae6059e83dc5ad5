namespace AdNetworks;

/// <summary>Pacing delays of one preset.</summary>
public partial class IntervalsSettings
{
    public IntervalsSetting intervals = new();
}
