using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: the pointer drags <see cref="Content"/> inside <see cref="Viewport"/> (give the viewport
/// a <see cref="RectMask"/> to clip what lies outside it, and the scroll view's element a graphic so empty
/// space catches the pointer). On release the content glides on with its velocity, which decays by
/// <see cref="DecelerationRate"/> per second; movement keeps the content inside the scroll range as
/// <see cref="MovementType"/> says. Every change of the content's position or of the content's or the
/// viewport's size raises <see cref="OnValueChanged"/> with <see cref="NormalizedPosition"/> in the late
/// update. The content must be a child of the viewport; its anchored position moves.
/// </summary>
/// <remarks>
/// A press on a button inside the content that turns into a drag goes to the scroll view, which cancels
/// the press (see the input system), so the button does not click. Only the first pointer that starts a
/// drag moves the content; others are ignored until it is released.
/// </remarks>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private int _dragPointerId = -1;

    /// <summary>The element that moves.</summary>
    public Element? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own element when not set.</summary>
    public Element? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the edges of the scroll range.</summary>
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Clamped;

    /// <summary>Seconds an elastic scroll view takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speed of the content in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the position or the sizes changed.</summary>
    public EngineEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Both normalised positions: x 0 = left edge shown, y 1 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 when the left edge of the content is shown, 1 when the right edge is.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 when the top of the content is shown, 0 when the bottom is.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The viewport in use.</summary>
    public Element ViewRect => Viewport ?? Element;

    /// <summary>How far one notch of the mouse wheel moves the content, in the view's units.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>
    /// The wheel moves the content at once, a notch at a time, and never past the ends (whatever the
    /// movement type: a wheel has no finger to let go, so there is nothing to spring back from).
    /// Ignored while a pointer drags the content.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content is null || IsDragging) return;
        UpdateBounds();
        Velocity = Vector2.Zero;
        // Turning the wheel away (positive y) shows what lies above: the content moves down.
        var delta = new Vector2(-e.ScrollDelta.X, -e.ScrollDelta.Y) * ScrollSensitivity;
        var position = Content.AnchoredPosition + delta;
        position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Stops gliding at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>A press on the view stops any glide.</summary>
    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (_dragPointerId < 0) Velocity = Vector2.Zero;
    }

    /// <summary>Starts following the first pointer that drags.</summary>
    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || _dragPointerId >= 0) return;
        _dragPointerId = e.PointerId;
        UpdateBounds();
        _pointerStartLocal = ViewRect.ScreenToLocal(e.Position);
        _contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    /// <summary>Moves the content with the dragging pointer, within the movement rules.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || e.PointerId != _dragPointerId || Content is null) return;
        var local = ViewRect.ScreenToLocal(e.Position);
        if (float.IsNaN(local.X) || float.IsNaN(local.Y)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Lets go; the content glides on with its velocity.</summary>
    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId != _dragPointerId) return;
        IsDragging = false;
        _dragPointerId = -1;
    }

    /// <summary>Drops the drag and the inertia when disabled.</summary>
    protected internal override void OnDisable()
    {
        IsDragging = false;
        _dragPointerId = -1;
        Velocity = Vector2.Zero;
        _hasPrev = false;
    }

    /// <summary>Moves the content by its inertia and elasticity; runs after the frame updates.</summary>
    protected internal override void LateUpdate()
    {
        if (Content is null || Content.IsDestroyed) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f)
        {
            if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
                Glide(offset, dt);
            if (IsDragging && Inertia)
            {
                var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }

        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            var first = !_hasPrev;
            UpdatePrevData();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void Glide(Vector2 offset, float dt)
    {
        var content = Content!;
        var position = content.AnchoredPosition;
        var velocity = Velocity;
        for (var axis = 0; axis < 2; axis++)
        {
            var off = axis == 0 ? offset.X : offset.Y;
            var v = axis == 0 ? velocity.X : velocity.Y;
            var p = axis == 0 ? position.X : position.Y;
            if (MovementType == ScrollMovementType.Elastic && off != 0)
            {
                p = Mathf.SmoothDamp(p, p + off, ref v, Elasticity, float.PositiveInfinity, dt);
                if (MathF.Abs(v) < 1) v = 0;
            }
            else if (Inertia)
            {
                v *= MathF.Pow(Mathf.Clamp01(DecelerationRate), dt);
                if (MathF.Abs(v) < 1) v = 0;
                p += v * dt;
            }
            else
            {
                v = 0;
            }
            if (axis == 0) { position.X = p; velocity.X = v; }
            else { position.Y = p; velocity.Y = v; }
        }
        if (MovementType == ScrollMovementType.Clamped)
        {
            var clamp = CalculateOffset(position - content.AnchoredPosition);
            position += clamp;
            // Gliding into an edge ends the glide on that axis.
            if (clamp.X != 0) velocity.X = 0;
            if (clamp.Y != 0) velocity.Y = 0;
        }
        Velocity = velocity;
        SetContentAnchoredPosition(position);
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal) position.X = content.AnchoredPosition.X;
        if (!Vertical) position.Y = content.AnchoredPosition.Y;
        if (position == content.AnchoredPosition) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Content and viewport rectangles in the viewport's space; short content is padded to the view's size.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        var toView = Content.LocalToWorld * view.WorldToLocal;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), toView);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toView);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = max - min;
        var center = (min + max) / 2f;
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back into the scroll range.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            var minOffset = _viewBounds.XMin - (_contentBounds.XMin + delta.X);
            var maxOffset = _viewBounds.XMax - (_contentBounds.XMax + delta.X);
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var minOffset = _viewBounds.YMin - (_contentBounds.YMin + delta.Y);
            var maxOffset = _viewBounds.YMax - (_contentBounds.YMax + delta.Y);
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float hidden = (axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height);
        if (hidden <= 0.001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        var move = viewMin - value * hidden - contentMin;
        if (MathF.Abs(move) <= 0.01f) return;
        var p = Content.AnchoredPosition;
        var v = Velocity;
        if (axis == 0) { p.X += move; v.X = 0; }
        else { p.Y += move; v.Y = 0; }
        Content.AnchoredPosition = p;
        Velocity = v;
        UpdateBounds();
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
}
