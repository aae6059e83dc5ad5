using QzKit;

namespace QzUserConsent;

/// <summary>Settings of the consent platform.</summary>
public partial class UsercentricsSettings : SerializableSettings<UsercentricsSettings>
{
    /// <summary>The consent ruleset used on this platform.</summary>
    public string RulesetIDAndroid = "";

    public string RulesetIDIos = "";

    public string EnglishDefaultMessage = "This uses device info for more personalized ads and content";

    public List<string> LocalizationMessages = new();

    public bool EnabledOrblyAnalitycsEvent;
}
