using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A horizontal slider with a value from 0 to 1, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable
{
    /// <summary>The value 0..1.</summary>
    public float value;

    /// <summary>Whether the knob is drawn; a progress bar shows only its fill.</summary>
    public bool showKnob = true;

    /// <summary>Calls made when the value changes (the value is passed to methods that take one).</summary>
    public List<UiCall> onValueChanged = new();

    /// <summary>Raised when the value changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sliders fill in blue unless the scene says otherwise.</summary>
    public Slider() => color = new Vector4(0.16f, 0.52f, 0.96f, 1f);

    /// <summary>The value; setting it clamps and notifies.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            if (onValueChanged.Count > 0) UiCall.InvokeAll(onValueChanged, v);
            UiCall.Raise(ValueChanged, v, this);
        }
    }

    /// <summary>Sets the value without running the bound operations.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, 0f, 1f);

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        ValueChanged = null;
        IsPressed = false;
    }

    internal override bool TakesDrag => true;

    internal override void OnPointerDown(Vector2 screenPoint) => OnPointerDrag(screenPoint);

    internal override void OnPointerDrag(Vector2 screenPoint)
    {
        if (Rect is not { } r || r.ScreenRect.Width <= 0f) return;
        screenPoint = r.ScreenToRectSpace(screenPoint);
        // The knob's travel stops half a knob short of each end.
        float knob = r.ScreenRect.Height;
        float span = MathF.Max(1f, r.ScreenRect.Width - knob);
        Value = (screenPoint.X - r.ScreenRect.X - knob * 0.5f) / span;
    }
}
