/*
 * Moves a content rect inside a viewport by drag, wheel, normalized position or per-frame motion,
 * and declares two small clipping components beside it. GetBounds measures both rects in viewport
 * space, and CalculateOffset turns them into the shift that brings content back to an edge. The
 * pointer handlers and Step write through SetContentPosition, which respects the axis switches,
 * while the normalized setters go through MoveContent; both raise OnValueChanged after a move. A
 * drag has effect only once OnBeginDrag has stored its start points, and LateUpdate runs Step to
 * sample velocity during the drag and spend it after release.
 */
using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Clips the children of its rect to the rect (scroll views). The mask's own graphic draws unless <see cref="ShowMaskGraphic"/> is off.</summary>
public class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>A rectangular clip without a graphic of its own.</summary>
public class RectMask2D : Mask
{
    public RectMask2D() => ShowMaskGraphic = false;
}

/// <summary>
/// Unrestricted skips the bounds altogether, Elastic lets content pass an edge and springs it back
/// in Step, and Clamped corrects the position before it is written.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: drag (or wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>; after release
/// it keeps its velocity and slows down (inertia), and content pulled past an edge springs back (elastic).
/// Units are the viewport's local units (canvas units) and seconds of unscaled time.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In anchored-position units per second; Step measures it during a drag and uses it up
    /// afterwards.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Both are taken at the start of the drag, the pointer in viewport space and the content as an
    /// anchored position. OnDrag works from this pair, so rounding does not build up from event to
    /// event.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until the first full Step, so that no velocity is computed from an unset
    /// _prevPosition.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to pull content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>
    /// Falls back from the assigned viewport to this object's own rect, and adds a RectTransform if
    /// there is none, so callers need no null check.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? this.Rect() ?? GameObject.AddComponent<RectTransform>();

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds (viewport local space) ----

    private void GetBounds(out Rect view, out Rect content)
    {
        var vr = ViewRect;
        view = vr.Rect;
        content = view;
        if (Content == null) return;
        Span<Vector3> c = stackalloc Vector3[4];
        // World corners are brought into viewport space and their extremes taken, so scaled or
        // rotated content is measured by its enclosing box.
        Content.GetWorldCorners(c);
        var inv = vr.Transform.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // content smaller than the view counts as the view's size around its pivot
        var pivot = Content.Pivot;
        float w = x1 - x0, h = y1 - y0;
        // Content 300 wide in a view of 400 with pivot 0.5 grows by 50 on both sides; with pivot 0
        // all 100 go to the right. Small content thus rests where its pivot puts it, and the
        // result is no narrower than the view.
        if (w < view.Width) { float ex = view.Width - w; x0 -= ex * pivot.X; x1 += ex * (1 - pivot.X); }
        if (h < view.Height) { float ey = view.Height - h; y0 -= ey * pivot.Y; y1 += ey * (1 - pivot.Y); }
        content = Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to be back in bounds.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // A zero offset makes the drag, wheel and spring code leave the position alone.
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        GetBounds(out var view, out var content);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = content.XMin + delta.X, max = content.XMax + delta.X;
            // A gap shows on the left when minOff is negative and on the right when maxOff is
            // positive. With a view of 0 to 400 and content of -650 to 350, maxOff is 50, so
            // content must move 50 to the right. The 0.001 tolerance keeps rounding noise from
            // starting a correction.
            float minOff = view.XMin - min, maxOff = view.XMax - max;
            if (minOff < -0.001f) offset.X = minOff;
            else if (maxOff > 0.001f) offset.X = maxOff;
        }
        if (Vertical)
        {
            float min = content.YMin + delta.Y, max = content.YMax + delta.Y;
            float maxOff = view.YMax - max, minOff = view.YMin - min;
            if (maxOff > 0.001f) offset.Y = maxOff;
            else if (minOff < -0.001f) offset.Y = minOff;
        }
        return offset;
    }

    /// <summary>0 at the left or bottom, 1 at the right or top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var content);
            float hidden = content.Width - view.Width;
            // Nothing is hidden here, so dividing would be meaningless; the result is only which
            // side of the view's edge the content starts on.
            if (hidden <= 0.001f) return view.XMin > content.XMin ? 1f : 0f;
            return (view.XMin - content.XMin) / hidden;
        }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var content);
            float hidden = content.Height - view.Height;
            if (hidden <= 0.001f) return view.YMin > content.YMin ? 1f : 0f;
            return (view.YMin - content.YMin) / hidden;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Moves content along one axis (0 is X, 1 is Y) until the given share of the hidden length
    /// lies before the view's minimum edge. The value is not clamped, so one outside 0 to 1 moves
    /// content past an edge.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        GetBounds(out var view, out var content);
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        // With a view of 0 to 400 and content 1000 wide, 600 is hidden; a value of 0.5 puts the
        // content's minimum at -300.
        float target = viewMin - value * hidden;
        float d = target - contentMin;
        if (MathF.Abs(d) < 1e-4f) return;
        MoveContent(axis == 0 ? new Vector2(d, 0) : new Vector2(0, d));
    }

    private Vector2 ContentPosition => Content == null ? Vector2.Zero : ToView(Content.AnchoredPosition);

    // content's anchored position is in its parent's units; the viewport is normally that parent
    private Vector2 ToView(Vector2 v) => v;

    private void MoveContent(Vector2 viewDelta)
    {
        if (Content == null || viewDelta == Vector2.Zero) return;
        var vr = ViewRect;
        var parent = Content.Transform.Parent;
        // The delta is in viewport units but the anchored position is in the parent's, so it
        // passes through world space to allow for different scales or rotations.
        var world = vr.Transform.TransformVector(new Vector3(viewDelta, 0));
        var local = parent == null ? world : parent.InverseTransformVector(world);
        Content.AnchoredPosition += new Vector2(local.X, local.Y);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Writes an anchored position, keeping the current coordinate on a switched-off axis. An
    /// unchanged position returns early, so listeners hear of real moves only.
    /// </summary>
    private void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p == cur) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // If the pointer can't be mapped onto the view's plane, the drag isn't started and later
        // OnDrag calls are ignored.
        if (!UI.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        if (!UI.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out var local)) return;
        var delta = local - _pointerStart;
        var position = _contentStart + delta;
        // The bounds are measured at the content's current place, so the wanted position is passed
        // as a difference from it.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect;
            // The offset has just put content exactly on the edge; this gives back part of the
            // stretch. A pull of 100 past the edge in a view 500 wide leaves content about 49.5
            // beyond it, and however long the pull, it stays below the view's size.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = e.ScrollDelta;
        d.Y *= -1f;
        // A view with a single axis takes the stronger wheel component, so a sideways wheel also
        // moves a vertical list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0;
        }
        // wheel up shows what lies above
        var position = Content.AnchoredPosition - d * ScrollSensitivity;
        // Elastic content may overshoot here; Step then springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>How far content is pulled for an over-stretch of <paramref name="overStretch"/> in a view of <paramref name="viewSize"/>.</summary>
    public static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1e-3f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretch);

    protected override void LateUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>Advances inertia and the elastic spring by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // The dt check also protects the division by dt below.
        if (Content == null || dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        // During a drag the pointer alone places the content; otherwise there is work only while
        // it is out of bounds or still moving.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    // SmoothDamp updates v by reference, so the speed at release carries over into
                    // the spring instead of stopping at the edge.
                    p = Mathf.SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, in however
                    // many steps.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Exponential decay does not reach zero by itself, so speeds under one unit
                    // per second count as rest.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { _velocity.X = v; position.X = p; } else { _velocity.Y = v; position.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && _hasPrev)
        {
            var newVelocity = (position - _prevPosition) / dt;
            // Blends towards the newest sample, by about a sixth at 60 frames per second, so one
            // jerky frame doesn't decide the speed of the throw.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Read back from the content, since SetContentPosition may have kept an axis and a
        // listener may have moved it.
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
        if (!Horizontal) _velocity.X = 0;
        if (!Vertical) _velocity.Y = 0;
    }
}
