using Engine;

namespace Vorn;

/// <summary>Clickable base of list items: a click reports the item's index and data to its list.</summary>
public class ClickableListItem : UIElement
{
    private Button? _uiButton;

    /// <summary>Position of the item's data in its list.</summary>
    public int Index { get; set; }

    /// <summary>The item's data object.</summary>
    public object? Data { get; set; }

    /// <summary>Receives (index, data) on a click.</summary>
    public Action<int, object?>? OnListItemClicked { get; set; }

    /// <summary>The button on the same element, found on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public Button? uiButton => _uiButton.Alive() && ReferenceEquals(_uiButton.Element, Element) ? _uiButton : _uiButton = GetComponent<Button>();
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (uiButton is { } button) button.OnClick.AddListener(OnButtonClicked);
        else Log.Error("[ClickableListItem] There is no Button component on " + Element.Name + ", so it cannot be clicked.");
    }

    /// <summary>Reports the click, or warns when nobody listens.</summary>
    public void OnButtonClicked()
    {
        if (OnListItemClicked is { } clicked) clicked(Index, Data);
        else Log.Warning("[ClickableListItem] OnListItemClicked has not been set on object " + Element.Name);
    }
}
