namespace GunSim.Platform.UI;

/// <summary>
/// Companion of a <see cref="RecycleGridLayout"/> on the same object: after a drag (once the list has slowed) or a
/// mouse-wheel step, the grid settles with a short animation so that a whole row sits at the top.
/// </summary>
public sealed class RecycleGridSnap : Component
{
    /// <summary>Speed, canvas units per second, below which a coasting list settles.</summary>
    public float settleSpeed = 260f;

    /// <summary>Length of the settling move, seconds.</summary>
    public float settleDuration = 0.18f;

    private RecycleGridLayout? _grid;
    private ScrollRect? _scroll;
    private bool _afterDrag;
    private float _wheel;

    /// <summary>Whether a settle is waiting for the list to slow down.</summary>
    public bool Pending => _afterDrag || _wheel != 0f;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _grid ??= GetComponent<RecycleGridLayout>();
        _scroll ??= _grid?.scrollRect ?? GetComponent<ScrollRect>();
        if (_scroll is null) return;
        _scroll.DragEnded += OnDragEnded;
        _scroll.DragBegan += OnDragBegan;
        _scroll.WheelScrolled += OnWheel;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (_scroll is null) return;
        _scroll.DragEnded -= OnDragEnded;
        _scroll.DragBegan -= OnDragBegan;
        _scroll.WheelScrolled -= OnWheel;
    }

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        _grid = null;
        _scroll = null;
    }

    private void OnDragBegan() { _afterDrag = false; _wheel = 0f; }

    private void OnDragEnded() => _afterDrag = true;

    private void OnWheel(float amount) => _wheel = amount;

    /// <inheritdoc/>
    protected internal override void OnLateUpdate()
    {
        if (_grid is null || _scroll is null || !Pending || _scroll.IsDragging) return;
        float pitch = MathF.Max(1f, _grid.RowPitch);
        float offset = _grid.ScrollOffset;
        float max = _grid.MaxOffset(_grid.ItemCount);
        float rows = offset / pitch;
        float target;
        if (_wheel != 0f)
        {
            // A wheel step always lands on the next whole row in its direction (wheel down shows later rows).
            target = (_wheel < 0f ? MathF.Ceiling(rows - 1e-3f) : MathF.Floor(rows + 1e-3f)) * pitch;
        }
        else
        {
            if (MathF.Abs(_scroll.Velocity.Y) > settleSpeed && offset > 0f && offset < max) return;
            target = MathF.Round(rows) * pitch;
        }
        _afterDrag = false;
        _wheel = 0f;
        // The last rows may not fill the view: the list's end is a resting place too.
        if (target > max || max - target < pitch * 0.5f && offset > max - pitch * 0.5f) target = max;
        target = Math.Clamp(target, 0f, max);
        _scroll.StopMovement();
        if (MathF.Abs(target - offset) > 0.5f) _grid.ScrollToOffset(target, settleDuration);
    }
}
