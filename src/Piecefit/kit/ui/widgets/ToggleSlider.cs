using System.Numerics;
using Engine;
using EColor = Engine.Color;

namespace Vorn;

/// <summary>
/// An on/off switch: a knob sliding along a track, tinted between two colours, with on and off labels
/// that cross-fade. A press on either half of the track sets that state.
/// </summary>
public class ToggleSlider : UIElement, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>State applied on the first frame.</summary>
    public bool defaultIsOn = true;

    /// <summary>The knob that slides.</summary>
    public Element? handle;

    /// <summary>The track; the knob runs from minus to plus half its width.</summary>
    public Element? handleSlideArea;

    /// <summary>Duration of the knob's slide in seconds; 0 or less makes it jump.</summary>
    public float handleAnimSpeed;

    /// <summary>The knob follows the pointer while pressed.</summary>
    public bool handleFollowsMouse;

    /// <summary>Tinted between the on and off colours.</summary>
    public Graphic? handleColorGraphic;

    /// <summary>Tint at on.</summary>
    public EColor handleOnColor = EColor.White;

    /// <summary>Tint at off.</summary>
    public EColor handleOffColor = EColor.White;

    /// <summary>Label shown when on.</summary>
    public Text? onText;

    /// <summary>Label shown when off.</summary>
    public Text? offText;

    /// <summary>Camera used to map pointer positions; canvases here are screen overlays, so none.</summary>
    public object? canvasCamera;

    /// <summary>The pointer is pressed on the switch.</summary>
    public bool isHandleMoving;

    /// <summary>The knob's slide animation is running.</summary>
    public bool isHandleAnimating;

    /// <summary>The current state.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Raised by every <see cref="SetToggle"/>, also when the state does not change.</summary>
    public Action<bool>? OnValueChanged { get; set; }

    private float TrackWidth => handleSlideArea?.Rect.Width ?? 0f;

    protected override void Start()
    {
        canvasCamera = Utilities.GetCanvasCamera(Element);
        SetToggle(defaultIsOn, false);
        SetUI(IsOn ? 1f : 0f);
    }

    protected override void Update()
    {
        if (!(isHandleMoving || isHandleAnimating) || handle is null) return;
        var w = TrackWidth;
        if (w > 0f) SetUI((handle.AnchoredPosition.X + w / 2f) / w);
    }

    /// <summary>Sets the state, tells the listener, and moves the knob (slid when asked and a speed is set).</summary>
    public void SetToggle(bool on, bool animate)
    {
        IsOn = on;
        OnValueChanged?.Invoke(on);
        var x = (on ? 1f : -1f) * TrackWidth / 2f;
        if (handle is null) return;
        if (animate && handleAnimSpeed > 0f)
        {
            var anim = UIAnimation.PositionX(handle, x, handleAnimSpeed);
            anim.style = UIAnimation.Style.EaseOut;
            isHandleAnimating = true;
            anim.OnAnimationFinished = _ =>
            {
                isHandleAnimating = false;
                SetUI(on ? 1f : 0f);
            };
            anim.Play();
        }
        else
        {
            handle.AnchoredPosition = new Vector2(x, 0f);
            SetUI(on ? 1f : 0f);
        }
    }

    /// <summary>Flips the state with the slide.</summary>
    public void Toggle() => SetToggle(!IsOn, true);

    /// <summary>Colours and labels at a place along the track, 0 (off) to 1 (on).</summary>
    public void SetUI(float t)
    {
        var k = Math.Clamp(t, 0f, 1f);
        if (handleColorGraphic is not null)
            handleColorGraphic.Color = new EColor(
                handleOffColor.R + (handleOnColor.R - handleOffColor.R) * k,
                handleOffColor.G + (handleOnColor.G - handleOffColor.G) * k,
                handleOffColor.B + (handleOnColor.B - handleOffColor.B) * k,
                handleOffColor.A + (handleOnColor.A - handleOffColor.A) * k);
        if (onText is not null) onText.Color = onText.Color.WithAlpha(k);
        if (offText is not null) offText.Color = offText.Color.WithAlpha(1f - k);
    }

    /// <summary>Moves the knob with the pointer, or switches to the half the pointer is on.</summary>
    public void UpdateHandlePosition(Vector2 screenPosition, bool dragEnded)
    {
        var w = TrackWidth;
        var local = handleSlideArea?.ScreenToLocal(screenPosition) ?? Vector2.Zero;
        if (!float.IsFinite(local.X)) local = Vector2.Zero;
        var x = Math.Clamp(local.X, -w / 2f, w / 2f);
        if (!dragEnded && handleFollowsMouse)
        {
            if (handle is not null) handle.AnchoredPosition = new Vector2(x, 0f);
            return;
        }
        if (x > 0f && !IsOn) SetToggle(true, true);
        else if (x <= 0f && IsOn) SetToggle(false, true);
    }

    /// <summary>The pointer pressed the switch.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        isHandleMoving = true;
        UpdateHandlePosition(e.Position, false);
    }

    /// <summary>The pointer dragged on the switch.</summary>
    public void OnDrag(PointerEventData e) => UpdateHandlePosition(e.Position, false);

    /// <summary>The pointer released the switch.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        isHandleMoving = false;
        UpdateHandlePosition(e.Position, true);
    }

    /// <summary>Keeps the drag on the switch.</summary>
    public void OnBeginDrag(PointerEventData e) { }

    /// <summary>Keeps the drag on the switch.</summary>
    public void OnEndDrag(PointerEventData e) { }
}
