using Engine;

namespace QzUserConsent;

/// <summary>A button that opens the privacy-policy page (<see cref="UserConsentSettings.privacyPolicyUrl"/>) in the browser.</summary>
public sealed class PrivacyPolicyClickable : Component
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>Its button.</summary>
    public Button? _btn;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        _btn ??= GetComponent<Button>();
        _btn?.OnClick.AddListener(OnClick);
    }

    /// <summary>Opens the privacy policy.</summary>
    public void OnClick() => Open(UserConsentSettings.i.privacyPolicyUrl);

    /// <summary>Opens <paramref name="url"/> when it is an absolute http(s) address; anything else is logged and not opened.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"[Privacy] '{url}' is not a web address; nothing is opened");
            return false;
        }
        Application.OpenUrl(url!);
        return true;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var u) && u.Scheme is "http" or "https" && u.Host.Length > 0;
}
