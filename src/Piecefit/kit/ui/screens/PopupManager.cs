using Engine;
using QzKit;

namespace Vorn;

/// <summary>Shows popups by id, passes them input data and keeps the stack of open ones.</summary>
public class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>Every popup the scene offers.</summary>
    public List<PopupInfo> popupInfos = new();

    /// <summary>Popups shown and not yet hiding, oldest first; the last one is on top.</summary>
    public List<Popup> activePopups = new();

    protected override void Awake()
    {
        base.Awake();
        activePopups = new List<Popup>();
        foreach (var info in popupInfos)
            if (info.popup.Alive()) info.popup.Initialize();
    }

    /// <summary>Shows a popup without data or callback.</summary>
    public void Show(string id) => Show(id, null, null);

    /// <summary>Shows a popup with input data and no callback.</summary>
    public void Show(string id, List<object>? inData) => Show(id, inData, null);

    /// <summary>Shows a popup; its result goes to <paramref name="popupClosed"/>.</summary>
    public void Show(string id, List<object>? inData, PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup is null)
        {
            Log.Error(string.Format("[PopupController] Popup with id {0} does not exist", id));
            return;
        }
        if (popup.Show(inData, popupClosed)) activePopups.Add(popup);
    }

    /// <summary>The popup registered under exactly this id, or null.</summary>
    public Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
            if (info.popupId == id) return info.popup.Alive() ? info.popup : null;
        return null;
    }

    /// <summary>
    /// The back key's share: false when no popup is open; otherwise the top popup closes, cancelled, if it
    /// allows that, and the key is swallowed either way.
    /// </summary>
    public bool CloseActivePopup()
    {
        if (activePopups.Count == 0) return false;
        var top = activePopups[^1];
        if (top.CanAndroidBackClosePopup) top.Hide(true, null);
        return true;
    }

    /// <summary>Takes a hiding popup off the active list (its last occurrence).</summary>
    public void OnPopupHiding(Popup popup)
    {
        var i = activePopups.LastIndexOf(popup);
        if (i >= 0) activePopups.RemoveAt(i);
    }

    /// <summary>True when any popup is open.</summary>
    public bool HasActivePopup => activePopups.Count > 0;
}
