using System.Numerics;

namespace GunSim.Platform.UI;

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

    /// <summary>Adds a handler bound at run time (the same as subscribing to <see cref="Clicked"/>).</summary>
    public void AddListener(Action handler) => Clicked += handler;

    /// <summary>Removes every handler bound at run time; the calls of the scene data stay.</summary>
    public void RemoveAllListeners() => Clicked = null;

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
