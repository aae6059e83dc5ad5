namespace Vorn;

/// <summary>A popup the scene offers, under the id by which it is shown.</summary>
public sealed class PopupInfo
{
    /// <summary>The id by which the popup is shown.</summary>
    public string popupId = string.Empty;

    /// <summary>The popup itself.</summary>
    public Popup? popup;

    /// <summary>An empty entry, filled in by the scene.</summary>
    public PopupInfo() { }

    /// <summary>An entry for a popup under an id.</summary>
    public PopupInfo(string popupId, Popup popup)
    {
        this.popupId = popupId;
        this.popup = popup;
    }
}
