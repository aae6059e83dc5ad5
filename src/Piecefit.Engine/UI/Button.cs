namespace Engine;

/// <summary>
/// A clickable element: raises <see cref="OnClick"/> when pressed and released on it, and tints its
/// target graphic while pressed, hovered by the mouse (lighter) or not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _pressed;
    private bool _hovered;

    /// <summary>Raised on every click while the button is interactable.</summary>
    public EngineEvent OnClick { get; private set; } = new();

    /// <summary>When false the button ignores clicks and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When true the button looks disabled but still clicks: for an act that will only explain why it cannot be done yet.</summary>
    public bool Dimmed { get; set; }

    /// <summary>The graphic tinted by the button's state; the element's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint multiplier while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    /// <summary>Tint multiplier while the mouse hovers over the button: a little lighter.</summary>
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    /// <summary>Tint multiplier while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>True when the button and every visibility group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var e = Element; e is not null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }

    /// <summary>Takes the element's own graphic as the target when none is set; runs before the first frame update.</summary>
    protected internal override void Start() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>Tints the target for its state (normal, pressed, disabled); runs after the frame updates.</summary>
    protected internal override void LateUpdate()
    {
        if (TargetGraphic is not { } g) return;
        g.StateTint = !IsInteractable() || Dimmed ? DisabledTint : _pressed ? PressedTint : _hovered ? HoverTint : Color.White;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e) => _pressed = IsInteractable();

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData e) => _pressed = false;

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData e) => _hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData e) => _hovered = false;

    /// <summary>A disabled button forgets hover and press, so it does not come back tinted.</summary>
    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
    }

    /// <summary>Runs the click listeners when the button is interactable; runs in the frame's input step.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
