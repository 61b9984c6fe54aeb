using System.Numerics;

namespace GunSim.Platform.UI;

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
    }

    internal override void OnPointerClick() => IsOn = !isOn;
}
