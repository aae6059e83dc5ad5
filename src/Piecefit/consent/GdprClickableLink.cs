using Engine;

namespace QzUserConsent;

/// <summary>A text that opens the address it displays, when that is an absolute http(s) address.</summary>
public sealed class GdprClickableLink : Component
{
    /// <summary>Its text element.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public Text? t;
#pragma warning restore IDE1006

    protected override void Awake() => t ??= GetComponent<Text>();

    /// <summary>Opens the displayed text as a web address; other text is logged and not opened.</summary>
    public void OnClick() => PrivacyPolicyClickable.Open(t?.Value?.Trim());
}
