using Engine;

namespace Vorn;

/// <summary>A group of packs shown together in the pack list; configured data.</summary>
public sealed class BundleInfo
{
    public string bundleName = string.Empty;

    /// <summary>The list-entry template that shows this bundle's packs.</summary>
    public Element? packListItemTemplate;

    public List<PackInfo> packInfos = new();
}
