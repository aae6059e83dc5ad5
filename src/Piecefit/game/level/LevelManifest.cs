using Engine;
using Vorn;

namespace Vorn.Piecefit;

/// <summary>Reads the manifest of the shipped level packs (content/levels/manifest.json) into bundles and packs.</summary>
public static class LevelManifest
{
    /// <summary>The manifest's resource name.</summary>
    public const string ResourceName = "levels/manifest";

    /// <summary>
    /// The bundles of the manifest, in order. A level the loader cannot find, or whose name can be no
    /// resource name, is left out and logged; an unknown unlock type reads as always unlocked, also logged.
    /// </summary>
    public static List<BundleInfo> Parse(string text, Func<string, TextAsset?> loadText, Action<string>? log = null)
    {
        log ??= Log.Warning;
        var bundles = new List<BundleInfo>();
        var root = JSONNode.Parse(text);
        if (!root["bundles"].IsArray)
        {
            log("[LevelManifest] Parse | no \"bundles\" list");
            return bundles;
        }
        foreach (var bundleNode in root["bundles"].Children)
        {
            var bundle = new BundleInfo { bundleName = bundleNode["bundleName"].Value };
            foreach (var packNode in bundleNode["packs"].Children)
            {
                var pack = new PackInfo
                {
                    packId = packNode["packId"].Value,
                    packName = packNode["packName"].Value,
                    packDescription = packNode["packDescription"].Value,
                    unlockType = ParseUnlockType(packNode["unlockType"], log),
                    unlockAmount = packNode["unlockAmount"].AsInt,
                };
                foreach (var level in packNode["levels"].Children)
                {
                    if (!ResourceStore.IsValidName(level.Value))
                    {
                        log($"[LevelManifest] Parse | level {Printable(level.Value)} of pack \"{pack.packId}\" cannot be a resource name; skipped");
                        continue;
                    }
                    var asset = loadText(level.Value);
                    if (asset == null) log($"[LevelManifest] Parse | level \"{level.Value}\" of pack \"{pack.packId}\" not found");
                    else pack.levelFiles.Add(asset);
                }
                bundle.packInfos.Add(pack);
            }
            bundles.Add(bundle);
        }
        return bundles;
    }

    // A name as JSON would write it, so NULs and other control characters show in the log instead of breaking it.
    private static string Printable(string name) => Utilities.ConvertToJsonString(name);

    private static PackUnlockType ParseUnlockType(JSONNode node, Action<string> log)
    {
        if (node.IsNumber && Enum.IsDefined(typeof(PackUnlockType), node.AsInt)) return (PackUnlockType)node.AsInt;
        if (node.IsString && Enum.TryParse<PackUnlockType>(node.Value, true, out var type) && Enum.IsDefined(type)) return type;
        if (node.Exists) log($"[LevelManifest] Parse | unknown unlock type \"{node.Value}\"");
        return PackUnlockType.None;
    }
}
