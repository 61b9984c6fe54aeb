using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// A scroll view: its own rectangle is the viewport (it clips what it holds), <see cref="content"/> is the panel
/// that moves. Dragged with the pointer (with inertia and elastic edges) or scrolled with the mouse wheel.
/// Motion runs on the unscaled clock in the UI event step.
/// </summary>
public sealed class ScrollRect : UiElement
{
    /// <summary>The moving panel (a child of this object).</summary>
    public RectTransform? content;

    /// <summary>Whether it scrolls sideways.</summary>
    public bool horizontal;

    /// <summary>Whether it scrolls up and down.</summary>
    public bool vertical = true;

    /// <summary>Edge behaviour.</summary>
    public ScrollMovement movementType = ScrollMovement.Elastic;

    /// <summary>Spring-back time of an elastic edge, seconds.</summary>
    public float elasticity = 0.1f;

    /// <summary>Whether the content keeps moving after a drag is let go.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per mouse-wheel notch.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Pointer travel, in pixels, before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>Calls made when a drag begins.</summary>
    public List<UiCall> onBeginDrag = new();

    /// <summary>Calls made when a drag ends.</summary>
    public List<UiCall> onEndDrag = new();

    /// <summary>Calls made when the content moves.</summary>
    public List<UiCall> onValueChanged = new();

    /// <summary>Raised when a drag begins.</summary>
    public event Action? DragBegan;

    /// <summary>Raised when a drag ends.</summary>
    public event Action? DragEnded;

    /// <summary>Raised with the normalised position when the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    private Vector2 _velocity, _prevPosition, _pointerStart, _contentStart;
    private bool _scrolling;
    private Vector2 _animFrom, _animTo;
    private float _animTime, _animDuration = -1f;

    /// <summary>Raised with the wheel amount after a mouse-wheel step moved the content.</summary>
    public event Action<float>? WheelScrolled;

    /// <summary>Whether an animated move (<see cref="AnimateTo"/>) is under way.</summary>
    public bool IsAnimating => _animDuration >= 0f;

    /// <summary>Moves the content to an anchored position with an ease-out over some seconds of unscaled time
    /// (0: at once). A press, a drag or a wheel step cancels it.</summary>
    public void AnimateTo(Vector2 contentPosition, float seconds)
    {
        if (content is null) return;
        _velocity = Vector2.Zero;
        if (seconds <= 0f)
        {
            _animDuration = -1f;
            SetContentPosition(contentPosition);
            return;
        }
        _animFrom = content.anchoredPosition;
        _animTo = contentPosition;
        _animTime = 0f;
        _animDuration = seconds;
    }

    /// <summary>Ends an animated move where it is.</summary>
    public void StopAnimation() => _animDuration = -1f;

    /// <summary>Moves the content as little as needed, with an animation, so that a rectangle inside it lies
    /// within the viewport.</summary>
    public void ScrollIntoView(RectTransform target, float seconds = 0.2f)
    {
        if (content is null || !Bounds(out var vMin, out var vMax, out _, out _) || target.Canvas is not { } canvas) return;
        float s = MathF.Max(canvas.ScaleFactor, 1e-4f);
        var r = target.ScreenRect;
        var moved = content.anchoredPosition - content.LaidOutPosition;
        var tMin = new Vector2(r.X / s, -r.Bottom / s) + moved;
        var tMax = new Vector2(r.Right / s, -r.Y / s) + moved;
        var shift = Vector2.Zero;
        if (vertical)
        {
            if (tMax.Y > vMax.Y) shift.Y = vMax.Y - tMax.Y;
            else if (tMin.Y < vMin.Y) shift.Y = vMin.Y - tMin.Y;
        }
        if (horizontal)
        {
            if (tMin.X < vMin.X) shift.X = vMin.X - tMin.X;
            else if (tMax.X > vMax.X) shift.X = vMax.X - tMax.X;
        }
        if (shift == Vector2.Zero) return;
        var to = content.anchoredPosition + shift;
        AnimateTo(to + CalculateOffset(to - content.anchoredPosition), seconds);
    }

    /// <summary>A viewport draws nothing of its own unless given a visible colour.</summary>
    public ScrollRect() => color = new Vector4(0f, 0f, 0f, 0f);

    /// <summary>Whether the pointer is dragging it now.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Content speed, canvas units per second (y up).</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Scroll position 0..1 on both axes (x: 0 left; y: 0 bottom, 1 top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>Horizontal scroll position: 0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>Vertical scroll position: 1 shows the top, 0 the bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.UI.AddScroll(this);

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        DragBegan = DragEnded = null;
        ValueChanged = null;
        WheelScrolled = null;
        _animDuration = -1f;
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (IsDragging) EndDrag();
        _velocity = Vector2.Zero;
        Engine.UI.RemoveScroll(this);
    }

    // ---- bounds, in canvas units, y up, in one space shared by the viewport and the content ----

    private bool Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        viewMin = viewMax = contentMin = contentMax = default;
        var view = Rect;
        if (view?.Canvas is not { } canvas || content is null || content.Canvas is null || !content.IsAlive) return false;
        float s = MathF.Max(canvas.ScaleFactor, 1e-4f);
        var v = view.ScreenRect;
        var c = content.ScreenRect;
        viewMin = new Vector2(v.X / s, -v.Bottom / s);
        viewMax = new Vector2(v.Right / s, -v.Y / s);
        // The content may have moved since the last layout: shift its laid-out rectangle by that much.
        var moved = content.anchoredPosition - content.LaidOutPosition;
        contentMin = new Vector2(c.X / s, -c.Bottom / s) + moved;
        contentMax = new Vector2(c.Right / s, -c.Y / s) + moved;
        return true;
    }

    /// <summary>How far the content must move (y up) to sit inside the viewport after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || !Bounds(out var vMin, out var vMax, out var cMin, out var cMax))
            return Vector2.Zero;
        cMin += delta;
        cMax += delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // Content narrower than the view rests against its left edge.
            if (cMax.X - cMin.X <= vMax.X - vMin.X) offset.X = vMin.X - cMin.X;
            else if (cMin.X > vMin.X) offset.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X) offset.X = vMax.X - cMax.X;
        }
        if (vertical)
        {
            // Content shorter than the view rests against its top edge.
            if (cMax.Y - cMin.Y <= vMax.Y - vMin.Y) offset.Y = vMax.Y - cMax.Y;
            else if (cMax.Y < vMax.Y) offset.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y) offset.Y = vMin.Y - cMin.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        EnsureLaidOut();
        if (!Bounds(out var vMin, out var vMax, out var cMin, out var cMax)) return 0f;
        float viewSize = Get(vMax, axis) - Get(vMin, axis);
        float contentSize = Get(cMax, axis) - Get(cMin, axis);
        float room = contentSize - viewSize;
        if (room <= 1e-3f) return Get(vMin, axis) > Get(cMin, axis) ? 1f : 0f;
        return (Get(vMin, axis) - Get(cMin, axis)) / room;
    }

    private void SetNormalized(int axis, float value)
    {
        EnsureLaidOut();
        if (content is null || !Bounds(out var vMin, out var vMax, out var cMin, out var cMax)) return;
        if (float.IsNaN(value)) return;
        float viewSize = Get(vMax, axis) - Get(vMin, axis);
        float contentSize = Get(cMax, axis) - Get(cMin, axis);
        float room = contentSize - viewSize;
        float newMin = Get(vMin, axis) - value * room;
        float delta = newMin - Get(cMin, axis);
        if (MathF.Abs(delta) < 1e-4f) return;
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        SetContentPosition(pos);
        _velocity = Vector2.Zero;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private void EnsureLaidOut()
    {
        var c = Rect?.Canvas ?? FindCanvas();
        if (c is not null && c.IsActiveAndEnabled) Engine.UI.LayoutCanvas(c);
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position == content.anchoredPosition) return;
        content.anchoredPosition = position;
        if (onValueChanged.Count > 0) UiCall.InvokeAll(onValueChanged);
        if (ValueChanged is { } h) UiCall.Raise(h, NormalizedFromBounds(), this);
    }

    private Vector2 NormalizedFromBounds()
    {
        if (!Bounds(out var vMin, out var vMax, out var cMin, out var cMax)) return Vector2.Zero;
        var room = (cMax - cMin) - (vMax - vMin);
        return new Vector2(room.X > 1e-3f ? (vMin.X - cMin.X) / room.X : 0f, room.Y > 1e-3f ? (vMin.Y - cMin.Y) / room.Y : 0f);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- pointer events from the UI system ----

    internal void OnPress()
    {
        // A touch stops a coasting list, as on a phone.
        _velocity = Vector2.Zero;
        _animDuration = -1f;
    }

    /// <summary>Starts a drag that measures from where the press began, so the content stays under the finger.</summary>
    internal void BeginDrag(Vector2 pointer)
    {
        if (content is null) return;
        IsDragging = true;
        _animDuration = -1f;
        _pointerStart = pointer;
        _contentStart = content.anchoredPosition;
        _prevPosition = content.anchoredPosition;
        _velocity = Vector2.Zero;
        if (onBeginDrag.Count > 0) UiCall.InvokeAll(onBeginDrag);
        UiCall.Raise(DragBegan, this);
    }

    internal void Drag(Vector2 pointer)
    {
        if (content is null || Rect?.Canvas is not { } canvas) return;
        float s = MathF.Max(canvas.ScaleFactor, 1e-4f);
        var d = (pointer - _pointerStart) / s;
        d.Y = -d.Y;
        var position = _contentStart + d;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic && Bounds(out var vMin, out var vMax, out _, out _))
        {
            var view = vMax - vMin;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    internal void EndDrag()
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (onEndDrag.Count > 0) UiCall.InvokeAll(onEndDrag);
        UiCall.Raise(DragEnded, this);
    }

    internal void Scroll(float wheel)
    {
        if (content is null) return;
        // Wheel up shows what lies above (or to the left, for a sideways list).
        var delta = vertical ? new Vector2(0f, -wheel) : new Vector2(wheel, 0f);
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        _scrolling = true;
        _animDuration = -1f;
        SetContentPosition(position);
        if (WheelScrolled is { } h) UiCall.Raise(h, wheel, this);
    }

    /// <summary>Coasting and springing back; once per frame, after the pointer events.</summary>
    internal void UpdateMotion(float dt)
    {
        if (content is null || dt <= 0f) return;
        if (_animDuration >= 0f && !IsDragging)
        {
            _animTime += dt;
            float t = Math.Clamp(_animTime / MathF.Max(_animDuration, 1e-4f), 0f, 1f);
            float ease = 1f - (1f - t) * (1f - t) * (1f - t);
            SetContentPosition(Vector2.Lerp(_animFrom, _animTo, ease));
            _velocity = Vector2.Zero;
            if (t >= 1f) _animDuration = -1f;
            _prevPosition = content.anchoredPosition;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == ScrollMovement.Elastic && off != 0f)
                {
                    float smooth = MathF.Max(elasticity, 1e-3f) * (_scrolling ? 3f : 1f);
                    if (MathF.Abs(off) < 0.05f && MathF.Abs(speed) < 1f) { p += off; speed = 0f; }
                    else
                    {
                        p = SmoothDamp(p, p + off, ref speed, smooth, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                    }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    p += speed * dt;
                }
                else speed = 0f;
                if (axis == 0) { position.X = p; _velocity.X = speed; }
                else { position.Y = p; _velocity.Y = speed; }
            }
            if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (IsDragging && inertia)
        {
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        _scrolling = false;
    }

    // A critically damped spring toward a target (the usual game-engine smooth damp).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
