using System.Numerics;

namespace GunSim.Platform;

/// <summary>A method to call by name on a target object's components, bound in scene data.</summary>
public sealed class UiCall
{
    /// <summary>The object whose components receive the call.</summary>
    public GameObject? target;

    /// <summary>The method's name.</summary>
    public string method = "";

    /// <summary>A fixed text argument for the call; when empty the control passes its own value (if any).</summary>
    public string argument = "";

    internal void Invoke(object? value = null)
    {
        if (target is null || !target.IsAlive || string.IsNullOrEmpty(method)) return;
        try
        {
            target.SendMessage(method, argument.Length > 0 ? argument : value);
        }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper)
        {
            // A bad binding (wrong argument type) must not take the frame down.
            Engine.ReportException($"UI call {target.Name}.{method}", e.InnerException ?? e);
        }
    }

    internal static void InvokeAll(List<UiCall> calls, object? value = null)
    {
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke(value);
    }

    internal static readonly object BoxedTrue = true, BoxedFalse = false;

    /// <summary>Raises a control's C# event; a handler that throws is logged and the frame goes on.</summary>
    internal static void Raise(Action? handler, Component source)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper) { Engine.ReportException($"{source} event handler", e); }
    }

    /// <summary>Raises a control's C# event with a value; a handler that throws is logged and the frame goes on.</summary>
    internal static void Raise<T>(Action<T>? handler, T value, Component source)
    {
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper) { Engine.ReportException($"{source} event handler", e); }
    }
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

    /// <summary>Whether it is drawn and can be hit: live, active and enabled.</summary>
    public virtual bool IsShown => IsActiveAndEnabled;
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
    /// <summary>The sprite drawn whole inside the rectangle, keeping its aspect ratio.</summary>
    Fit,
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

    /// <summary>Whether panels cast a soft drop shadow.</summary>
    public bool shadow = true;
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

    /// <summary>Draws a soft shadow under the text, for legibility over a 3D scene.</summary>
    public bool shadow = true;

    /// <summary>The shown text.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>The text's parsed runs; re-parsed only when the text or the sheet's sprite count changes.</summary>
    public IReadOnlyList<RichRun> Runs(int spriteCount)
    {
        if (!ReferenceEquals(_parsedText, text) || _parsedSprites != spriteCount)
        {
            if (_parsedText is null || _parsedSprites != spriteCount || !string.Equals(_parsedText, text, StringComparison.Ordinal))
                RichText.Parse(text, _runs, spriteCount);
            _parsedText = text;
            _parsedSprites = spriteCount;
        }
        return _runs;
    }

    private List<RichRun> _runs = new(8);
    private string? _parsedText;
    private int _parsedSprites = -1;

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        // A copy must not share the parse cache with its template.
        _runs = new List<RichRun>(8);
        _parsedText = null;
    }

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

    /// <summary>A control stays on screen while its component is disabled (it stops responding and is drawn dimmed).</summary>
    public override bool IsShown => IsAlive && GameObject.ActiveInHierarchy;

    /// <summary>Whether it takes presses now: enabled, active and interactable.</summary>
    public bool IsInteractive => interactable && IsActiveAndEnabled;

    /// <summary>Whether it is the event system's selected element.</summary>
    public bool IsSelected => Engine.Current?.UI.Events.CurrentSelectedGameObject == GameObject;

    /// <summary>Eased 0..1 press amount, advanced by the renderer for a smooth pressed look.</summary>
    internal float PressAnim;

    internal virtual void OnPointerDown(System.Numerics.Vector2 screenPoint) { }

    internal virtual void OnPointerDrag(System.Numerics.Vector2 screenPoint) { }

    internal virtual void OnPointerClick() { }

    /// <summary>Whether a drag that starts on it moves it rather than the scroll view around it.</summary>
    internal virtual bool TakesDrag => false;
}

/// <summary>How a button is drawn.</summary>
public enum ButtonStyle
{
    /// <summary>A raised rounded button in its colour.</summary>
    Raised,
    /// <summary>A flat rounded button in its colour.</summary>
    Flat,
    /// <summary>A round button in its colour.</summary>
    Circle,
    /// <summary>No background: only its icon and caption (or its child images).</summary>
    Bare,
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable
{
    /// <summary>Calls made on a click.</summary>
    public List<UiCall> onClick = new();

    /// <summary>Caption drawn centred (optional; child labels work too).</summary>
    public string text = "";

    /// <summary>Caption size, canvas units.</summary>
    public float fontSize = 30f;

    /// <summary>Caption colour.</summary>
    public Vector4 textColor = Vector4.One;

    /// <summary>Image library name of an icon drawn on the button (optional).</summary>
    public string icon = "";

    /// <summary>How it is drawn.</summary>
    public ButtonStyle style = ButtonStyle.Raised;

    /// <summary>Corner radius, canvas units.</summary>
    public float cornerRadius = 18f;

    /// <summary>Raised on a click, for code that binds at run time.</summary>
    public event Action? Clicked;

    /// <summary>Buttons are blue unless the scene says otherwise.</summary>
    public Button() => color = new Vector4(0.16f, 0.52f, 0.96f, 1f);

    /// <summary>Clicks it as if the player had.</summary>
    public void Click() => OnPointerClick();

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        // Handlers bound at run time belong to the original, not to its copies.
        Clicked = null;
        IsPressed = false;
    }

    internal override void OnPointerClick()
    {
        UiCall.InvokeAll(onClick);
        UiCall.Raise(Clicked, this);
    }
}

/// <summary>How a toggle is drawn.</summary>
public enum ToggleStyle
{
    /// <summary>A sliding switch (track and knob), with its label beside it.</summary>
    Switch,
    /// <summary>A rounded square with a tick.</summary>
    Checkbox,
    /// <summary>A round-cornered icon button that glows when on.</summary>
    IconButton,
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    /// <summary>The on state.</summary>
    public bool isOn;

    /// <summary>Calls made when the state changes (the new state is passed to methods that take one).</summary>
    public List<UiCall> onValueChanged = new();

    /// <summary>Label shown next to the switch.</summary>
    public string label = "";

    /// <summary>How it is drawn.</summary>
    public ToggleStyle style = ToggleStyle.Switch;

    /// <summary>Image library name of the icon of an icon toggle.</summary>
    public string icon = "";

    /// <summary>Colour when on (the element colour is the off colour).</summary>
    public Vector4 onColor = new(0.22f, 0.78f, 0.42f, 1f);

    /// <summary>Label size, canvas units.</summary>
    public float fontSize = 28f;

    /// <summary>Raised when the state changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Eased 0..1 knob position, advanced by the renderer.</summary>
    internal float KnobAnim = -1f;

    /// <summary>Toggles are grey when off unless the scene says otherwise.</summary>
    public Toggle() => color = new Vector4(0.34f, 0.37f, 0.43f, 1f);

    /// <summary>The on state; setting it to a new value runs the bound operations.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            UiCall.InvokeAll(onValueChanged, value ? UiCall.BoxedTrue : UiCall.BoxedFalse);
            UiCall.Raise(ValueChanged, value, this);
        }
    }

    /// <summary>Sets the state without running the bound operations.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        ValueChanged = null;
        IsPressed = false;
        KnobAnim = -1f;
    }

    internal override void OnPointerClick() => IsOn = !isOn;
}

/// <summary>A horizontal slider with a value from 0 to 1, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable
{
    /// <summary>The value 0..1.</summary>
    public float value;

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
        // The knob's travel stops half a knob short of each end.
        float knob = r.ScreenRect.Height;
        float span = MathF.Max(1f, r.ScreenRect.Width - knob);
        Value = (screenPoint.X - r.ScreenRect.X - knob * 0.5f) / span;
    }
}

/// <summary>A seven-segment number display.</summary>
public sealed class SegmentDisplay : UiElement
{
    /// <summary>Digits shown.</summary>
    public int digitCount = 3;

    /// <summary>Lit segment colour.</summary>
    public Vector4 litColor = new(1f, 0.25f, 0.1f, 1f);

    /// <summary>Unlit segment colour (the faint ghost of every segment).</summary>
    public Vector4 unlitColor = new(1f, 0.25f, 0.1f, 0.09f);

    /// <summary>Whether a dark bezel is drawn behind the digits (in the element colour).</summary>
    public bool background = true;

    /// <summary>Forward lean of the digits, as a fraction of their height.</summary>
    public float slant = 0.08f;

    /// <summary>The shown text (digits, '-', ' ').</summary>
    public string DisplayText { get; private set; } = "";

    /// <summary>Sets the shown text.</summary>
    public void SetText(string value) => DisplayText = value ?? "";

    /// <summary>Displays take no pointer input.</summary>
    public SegmentDisplay()
    {
        raycastTarget = false;
        color = new Vector4(0.04f, 0.04f, 0.05f, 0.92f);
    }

    /// <summary>The segments lit for a character, as bits a..g (bit 0 = top, clockwise, bit 6 = middle); 0 for blank.</summary>
    public static int SegmentsOf(char ch) => ch switch
    {
        '0' => 0b0111111,
        '1' => 0b0000110,
        '2' => 0b1011011,
        '3' => 0b1001111,
        '4' => 0b1100110,
        '5' => 0b1101101,
        '6' => 0b1111101,
        '7' => 0b0000111,
        '8' => 0b1111111,
        '9' => 0b1101111,
        '-' => 0b1000000,
        '_' => 0b0001000,
        'E' or 'e' => 0b1111001,
        'r' => 0b1010000,
        _ => 0,
    };
}
