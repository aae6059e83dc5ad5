namespace AdNetworks;

/// <summary>Settings that name an ad-unit id.</summary>
public interface IAdUnitSettingBase
{
    /// <summary>The identifier of the running platform.</summary>
    string Identifier { get; }
}
