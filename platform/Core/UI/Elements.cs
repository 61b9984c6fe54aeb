using System.Numerics;

namespace GunSim.Platform;

/// <summary>A method to call by name on a target object's components, bound in scene data.</summary>
public sealed class UiCall
{
    /// <summary>The object whose components receive the call.</summary>
    public GameObject? target;

    /// <summary>The method's name.</summary>
    public string method = "";

    internal void Invoke(object? argument = null) => target?.SendMessage(method, argument);
}

/// <summary>A UI element drawn on a canvas; it takes pointer input when it is a ray-cast target.</summary>
public abstract class UiElement : Component
{
    /// <summary>Tint (RGBA 0..1).</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Whether the pointer over it counts as over the UI and can press it.</summary>
    public bool raycastTarget = true;

    /// <summary>Its rectangle.</summary>
    public RectTransform? Rect => GetComponent<RectTransform>();
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageStyle
{
    /// <summary>The sprite stretched.</summary>
    Simple,
    /// <summary>A plain rounded panel in the tint colour.</summary>
    RoundedPanel,
    /// <summary>A circle in the tint colour.</summary>
    Circle,
}

/// <summary>A picture or panel.</summary>
public sealed class Image : UiElement
{
    /// <summary>Image library name of the texture or sheet; empty for a plain panel.</summary>
    public string image = "";

    /// <summary>Sprite index inside the sheet, or -1 for the whole image.</summary>
    public int sprite = -1;

    /// <summary>How it fills its rectangle.</summary>
    public ImageStyle style = ImageStyle.Simple;

    /// <summary>Corner radius for rounded panels, canvas units.</summary>
    public float cornerRadius = 16f;

    /// <summary>Horizontal fill 0..1 (progress bars).</summary>
    public float fillAmount = 1f;
}

/// <summary>Horizontal and vertical text placement.</summary>
public enum TextAlign
{
    /// <summary>Left, middle.</summary>
    Left,
    /// <summary>Centre, middle.</summary>
    Center,
    /// <summary>Right, middle.</summary>
    Right,
}

/// <summary>A text label with rich text; <c>&lt;sprite=N&gt;</c> draws sprite N of its sprite asset inline.</summary>
public sealed class TextLabel : UiElement
{
    /// <summary>The text, with markup.</summary>
    public string text = "";

    /// <summary>Font size, canvas units.</summary>
    public float fontSize = 32f;

    /// <summary>Placement.</summary>
    public TextAlign align = TextAlign.Center;

    /// <summary>Image library name of the sprite sheet for inline sprites.</summary>
    public string spriteAsset = "";

    /// <summary>The shown text.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Labels do not take pointer input unless asked.</summary>
    public TextLabel() => raycastTarget = false;
}

/// <summary>A control that can be pressed and selected.</summary>
public abstract class Selectable : UiElement
{
    /// <summary>Whether it responds to input.</summary>
    public bool interactable = true;

    /// <summary>Whether it responds to input (drawn dimmed when not).</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed { get; internal set; }

    internal virtual void OnPointerClick() { }
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable
{
    /// <summary>Calls made on a click.</summary>
    public List<UiCall> onClick = new();

    /// <summary>Raised on a click, for code that binds at run time.</summary>
    public event Action? Clicked;

    /// <summary>Clicks it as if the player had.</summary>
    public void Click() => OnPointerClick();

    internal override void OnPointerClick()
    {
        foreach (var c in onClick) c.Invoke();
        Clicked?.Invoke();
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    /// <summary>The on state.</summary>
    public bool isOn;

    /// <summary>Calls made when the state changes (with no argument).</summary>
    public List<UiCall> onValueChanged = new();

    /// <summary>Label shown next to the switch.</summary>
    public string label = "";

    /// <summary>Raised when the state changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The on state; setting it to a new value runs the bound operations.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            foreach (var c in onValueChanged) c.Invoke();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without running the bound operations.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override void OnPointerClick() => IsOn = !isOn;
}

/// <summary>A slider with a value from 0 to 1.</summary>
public sealed class Slider : Selectable
{
    /// <summary>The value 0..1.</summary>
    public float value;

    /// <summary>Calls made when the value changes.</summary>
    public List<UiCall> onValueChanged = new();

    /// <summary>The value; setting it clamps and notifies.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            foreach (var c in onValueChanged) c.Invoke(v);
        }
    }
}

/// <summary>A seven-segment number display.</summary>
public sealed class SegmentDisplay : UiElement
{
    /// <summary>Digits shown.</summary>
    public int digitCount = 3;

    /// <summary>Lit segment colour.</summary>
    public Vector4 litColor = new(1f, 0.25f, 0.1f, 1f);

    /// <summary>The shown text (digits, '-', ' ').</summary>
    public string DisplayText { get; private set; } = "";

    /// <summary>Sets the shown text.</summary>
    public void SetText(string value) => DisplayText = value ?? "";

    /// <summary>Displays take no pointer input.</summary>
    public SegmentDisplay() => raycastTarget = false;
}
