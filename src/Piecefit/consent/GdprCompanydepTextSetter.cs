using Engine;

namespace QzUserConsent;

/// <summary>Puts one of two texts into its text element, chosen by whether the maker's name carries the marker.</summary>
public sealed class GdprCompanydepTextSetter : Component
{
    /// <summary>The marker, compared in lower case.</summary>
    public const string CompanyMarker = "norvel";

    /// <summary>The text for makers whose name carries the marker.</summary>
    public string textForMarkedCompany = "";

    /// <summary>The text for every other maker.</summary>
    public string textForOthers = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text is null)
        {
            Log.Error("No Text found");
            return;
        }
        text.Value = (Application.CompanyName ?? "").ToLowerInvariant().Contains(CompanyMarker, StringComparison.Ordinal) ? textForMarkedCompany : textForOthers;
    }
}
