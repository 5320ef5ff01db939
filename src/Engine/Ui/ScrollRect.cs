/*
 * Moves a content rectangle inside a viewport by drag, mouse wheel, glide and spring. Drag and
 * wheel handlers work out a wanted anchored position, Offset says how far that lies outside the
 * limits, and SetContentPosition writes it on the enabled axes. OnLateUpdate runs each frame:
 * during a drag it only samples the speed, and otherwise it applies the glide, the elastic return
 * or the clamp. The two halves share _velocity, _previousPosition and _dragging, so a handler that
 * moves the content must leave these consistent for the next update. Normalized positions use the
 * same Bounds but write the content directly.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Offset returns zero for Unrestricted, which switches off both limits and spring. For the other
/// two it returns the same correction: Clamped applies it in full at once, while Elastic applies
/// part of it during a drag and the rest over several frames after release.
/// </summary>
public enum MovementType
{
    /// <summary>The content can go anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the content (a child rectangle, usually larger than the view) moves with drags inside the
/// viewport and keeps gliding after release (inertia), stopped at its edges or springing back to them. Only what
/// lies inside the viewport is drawn and can be hit. A press on a button in the content still clicks it as long
/// as the pointer stays within the drag threshold; past it the scroll view takes the drag and the button's press
/// is cancelled.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILateUpdateCallback
{
    [Serialized] private RectTransform? _content;
    [Serialized] private RectTransform? _viewport;
    [Serialized] private bool _horizontal;
    [Serialized] private bool _vertical = true;
    [Serialized] private MovementType _movementType = MovementType.Elastic;
    [Serialized] private float _elasticity = 0.1f;
    [Serialized] private bool _inertia = true;
    [Serialized] private float _decelerationRate = 0.135f;
    [Serialized] private float _scrollSensitivity = 100f;

    /// <summary>
    /// Measured from the content's movement during a drag, then used up by the glide in
    /// OnLateUpdate.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer (in viewport space) and content position at the start of the drag. Each drag event
    /// is measured from this pair, not from the previous event, so rounding and edge corrections do
    /// not add up.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the last update, from which the next drag frame's speed is taken.
    /// </summary>
    private Vector2 _previousPosition;
    /// <summary>
    /// Speed of the elastic return, carried from frame to frame because SmoothDamp needs its own
    /// previous result.
    /// </summary>
    private Vector2 _springVelocity;
    /// <summary>
    /// Id of the pointer that owns the drag, -1 when there is none. Events from other pointers are
    /// ignored until it is released.
    /// </summary>
    private int _dragPointer = -1;

    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when empty.</summary>
    public RectTransform Viewport
    {
        // The fallback cast throws if the object's own transform is not a RectTransform.
        get => _viewport ?? (RectTransform)Transform;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>
    /// Smoothing time handed to SmoothDamp for the elastic return; a larger value makes the content
    /// come back more slowly.
    /// </summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>0 at the left / bottom end of the content, 1 at the right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            // Each call measures the bounds afresh, so the second axis works on the content as the
            // first one left it.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Canvas units the content moves per notch of the mouse wheel.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _springVelocity = Vector2.Zero;
    }

    /// <summary>
    /// Stops a glide before any drag has begun. The spring speed is kept, so an elastic return goes
    /// on until a drag takes over.
    /// </summary>
    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        // If the pointer cannot be placed on the viewport's plane no drag starts, and the OnDrag
        // calls that follow do nothing because _dragging stays false.
        if (_content is null || _dragging || !ViewportLocal(eventData.Position, out var local))
        {
            return;
        }

        _dragPointer = eventData.PointerId;
        _pointerStart = local;
        _contentStart = _content.AnchoredPosition;
        _previousPosition = _contentStart;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null || eventData.PointerId != _dragPointer || !ViewportLocal(eventData.Position, out var local))
        {
            return;
        }

        // Example: the pointer went down at 50 and is now at 80, so content that started at -200
        // is wanted at -170, wherever it stands at the moment.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - _content.AnchoredPosition);
        // Puts the content exactly at its edge. Elastic mode then gives back a damped part of the
        // overshoot; the offset points back inside, hence the subtraction.
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            var view = Viewport.Rect.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (_content is null || _dragging)
        {
            return;
        }

        // Wheel up shows what lies above (a vertical list) or to the left (a horizontal one); the wheel never
        // pulls the content past its edges.
        float step = eventData.ScrollDelta.Y * _scrollSensitivity;
        // With both axes enabled the wheel moves the vertical one only.
        var position = _content.AnchoredPosition;
        if (_vertical)
        {
            position.Y -= step;
        }
        else if (_horizontal)
        {
            position.X += step;
        }

        // The correction is applied in full even in Elastic mode: 5 units from the edge, a step of
        // 100 is corrected by 95 and moves the content 5.
        position += Offset(position - _content.AnchoredPosition);
        StopMovement();
        SetContentPosition(position);
        // Read back from the content, since SetContentPosition may have kept a disabled axis where
        // it was.
        _previousPosition = _content.AnchoredPosition;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        // _velocity is left as it is, so OnLateUpdate carries on with the speed of the drag.
        if (eventData.PointerId == _dragPointer)
        {
            _dragging = false;
            _dragPointer = -1;
        }
    }

    void ILateUpdateCallback.OnLateUpdate()
    {
        if (_content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        // The drag speed below divides by dt. Leaving _previousPosition alone means movement made
        // now counts in the next measured frame.
        if (dt <= 0f)
        {
            return;
        }

        var position = _content.AnchoredPosition;
        if (_dragging)
        {
            if (_inertia)
            {
                var frameVelocity = (position - _previousPosition) / dt;
                // Smooths the speed over about a tenth of a second. Moving 10 units in 0.02 s is
                // 500 units per second, weighted 0.2, so a drag from rest reaches 100 in that
                // frame. Holding the pointer still lets the speed fade, so a release after a pause
                // hardly glides.
                _velocity = Vector2.Lerp(_velocity, frameVelocity, Math.Min(1f, dt * 10f));
            }

            _previousPosition = position;
            return;
        }

        var offset = Offset(Vector2.Zero);
        // Both must be zero: content at rest can still be outside its limits, for example after a
        // resize, and needs the steps below.
        if (offset == Vector2.Zero && _velocity == Vector2.Zero)
        {
            _previousPosition = position;
            return;
        }

        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float pos = axis == 0 ? position.X : position.Y;
            float vel = axis == 0 ? _velocity.X : _velocity.Y;
            float spring = axis == 0 ? _springVelocity.X : _springVelocity.Y;
            if (_movementType == MovementType.Elastic && off != 0f)
            {
                pos = GameMath.SmoothDamp(pos, pos + off, ref spring, _elasticity, dt);
                // Distance still to go: with off at -20 and 19.7 units covered, 0.3 is left. Close
                // and slow enough, the spring speed is dropped.
                if (MathF.Abs(pos - (axis == 0 ? position.X : position.Y) - off) < 0.5f && MathF.Abs(spring) < 1f)
                {
                    spring = 0f;
                }

                // Past an edge the spring replaces the glide; keeping both would push the content
                // outwards again.
                vel = 0f;
            }
            else if (_inertia)
            {
                // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135, a
                // speed of 1000 falls to 135 after one second, in one step or in many.
                vel *= MathF.Pow(_decelerationRate, dt);
                // Decay alone only approaches zero, so slow speeds are cut off to let the early
                // return above take effect.
                if (MathF.Abs(vel) < 1f)
                {
                    vel = 0f;
                }

                pos += vel * dt;
                spring = 0f;
            }
            else
            {
                vel = 0f;
            }

            if (axis == 0)
            {
                position.X = pos;
                _velocity.X = vel;
                _springVelocity.X = spring;
            }
            else
            {
                position.Y = pos;
                _velocity.Y = vel;
                _springVelocity.Y = spring;
            }
        }

        if (_movementType == MovementType.Clamped)
        {
            // Checks the position after the glide step, and stops the speed only on the axis that
            // hit its edge, so the other keeps gliding.
            var o = Offset(position - _content.AnchoredPosition);
            position += o;
            if (o.X != 0f)
            {
                _velocity.X = 0f;
            }

            if (o.Y != 0f)
            {
                _velocity.Y = 0f;
            }
        }

        SetContentPosition(position);
        _previousPosition = position;
    }

    protected override void OnDisabled()
    {
        // OnBeginDrag refuses to start while _dragging is set, so a drag cut short by disabling
        // must be cleared here or the view would not accept another.
        _dragging = false;
        _dragPointer = -1;
        StopMovement();
    }

    /// <summary>
    /// Keeps a disabled axis at its current value and skips the write when nothing changed. Callers
    /// must have checked that _content is not null.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var current = _content!.AnchoredPosition;
        if (!_horizontal)
        {
            position.X = current.X;
        }

        if (!_vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            _content.AnchoredPosition = position;
        }
    }

    /// <summary>
    /// Uses the viewport's space, not the content's, because the content moves under the pointer
    /// and would distort the measurement. Without a canvas or event camera, the screen point is
    /// taken as a world point.
    /// </summary>
    private bool ViewportLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = UiSystem.FindCanvas(Transform);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, screen, canvas?.EventCamera, out local);
    }

    /// <summary>The content's bounds and the view's, in the viewport's space, with the content moved by <paramref name="delta"/>.</summary>
    private (Vector2 ContentMin, Vector2 ContentMax, Vector2 ViewMin, Vector2 ViewMax) Bounds(Vector2 delta)
    {
        // Corners go through world space, so a scaled or rotated content still yields an upright
        // box in viewport units. The delta is then added unconverted, which treats
        // anchored-position units as viewport units.
        var viewport = Viewport;
        var view = viewport.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        _content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = viewport.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        min += delta;
        max += delta;

        // Content smaller than the view lines up by its pivot instead of rattling around inside it.
        var size = max - min;
        var pivot = _content.Pivot;
        for (int a = 0; a < 2; a++)
        {
            float viewSize = a == 0 ? view.Width : view.Height;
            float s = a == 0 ? size.X : size.Y;
            if (s < viewSize)
            {
                float p = a == 0 ? pivot.X : pivot.Y;
                // Example: content from 50 to 350 in a view from 0 to 400, with pivot Y at 1,
                // grows to -50 to 350. Offset then returns 50, which lines its top up with the
                // view's.
                float grow = viewSize - s;
                if (a == 0)
                {
                    min.X -= grow * p;
                    max.X += grow * (1f - p);
                }
                else
                {
                    min.Y -= grow * p;
                    max.Y += grow * (1f - p);
                }
            }
        }

        return (min, max, view.Min, view.Max);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit inside its limits.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (_movementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        var (cMin, cMax, vMin, vMax) = Bounds(delta);
        var offset = Vector2.Zero;
        if (_horizontal)
        {
            // Bounds makes the content at least as large as the view, so a gap can open at one end
            // only and the two branches do not compete.
            if (cMin.X > vMin.X)
            {
                offset.X = vMin.X - cMin.X;
            }
            else if (cMax.X < vMax.X)
            {
                offset.X = vMax.X - cMax.X;
            }
        }

        if (_vertical)
        {
            if (cMin.Y > vMin.Y)
            {
                offset.Y = vMin.Y - cMin.Y;
            }
            else if (cMax.Y < vMax.Y)
            {
                offset.Y = vMax.Y - cMax.Y;
            }
        }

        return offset;
    }

    /// <summary>
    /// Visible overshoot for a given pull, with the pull's sign. It grows ever more slowly and
    /// stays below the view size: 100 units past the edge of a 400-unit view shows about 48. The
    /// Max avoids dividing by zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalized(int axis)
    {
        if (_content is null)
        {
            return 0f;
        }

        var (cMin, cMax, vMin, vMax) = Bounds(Vector2.Zero);
        float contentSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float viewSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        float travel = contentSize - viewSize;
        // Content that fits the view has nowhere to travel; it reports 0 and avoids the division.
        if (travel <= 0f)
        {
            return 0f;
        }

        float min = axis == 0 ? cMin.X : cMin.Y;
        float vmin = axis == 0 ? vMin.X : vMin.Y;
        // Content of 1000 in a view of 400 can travel 600; with its left end 150 before the
        // view's, the result is 0.25. Content pulled past an edge gives values below 0 or above 1.
        return (vmin - min) / travel;
    }

    private void SetNormalized(float value, int axis)
    {
        if (_content is null)
        {
            return;
        }

        var (cMin, cMax, vMin, vMax) = Bounds(Vector2.Zero);
        float contentSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float viewSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        float travel = contentSize - viewSize;
        float min = axis == 0 ? cMin.X : cMin.Y;
        float vmin = axis == 0 ? vMin.X : vMin.Y;
        // The reverse of GetNormalized: 0.25 of a travel of 600 wants the content's low end 150
        // below the view's. The value is not limited to 0 to 1.
        float wantedMin = vmin - value * Math.Max(travel, 0f);
        float move = wantedMin - min;
        var p = _content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += move;
        }
        else
        {
            p.Y += move;
        }

        // Written directly, so this also moves a disabled axis. The glide speed is untouched, and
        // during a drag the next OnDrag replaces the position on enabled axes; call StopMovement
        // as well to end a glide.
        _content.AnchoredPosition = p;
    }
}
