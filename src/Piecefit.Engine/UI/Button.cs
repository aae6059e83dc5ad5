namespace Engine;

/// <summary>
/// A clickable element: raises <see cref="OnClick"/> when pressed and released on it, and tints its
/// target graphic while pressed or not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;

    /// <summary>Raised on every click while the button is interactable.</summary>
    public EngineEvent OnClick { get; private set; } = new();

    /// <summary>When false the button ignores clicks and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; the element's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint multiplier while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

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
        g.StateTint = !IsInteractable() ? DisabledTint : _pressed ? PressedTint : Color.White;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e) => _pressed = IsInteractable();

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData e) => _pressed = false;

    /// <summary>Runs the click listeners when the button is interactable; runs in the frame's input step.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
