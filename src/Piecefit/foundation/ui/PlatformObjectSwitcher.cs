using Engine;

namespace QzKit;

/// <summary>Shows the Android variant of a piece of interface and hides the iOS one.</summary>
public sealed class PlatformObjectSwitcher : Component
{
    public Element? objAndroid;

    public Element? objIos;

    protected override void Awake()
    {
        objAndroid?.SetActive(true);
        objIos?.SetActive(false);
    }
}
