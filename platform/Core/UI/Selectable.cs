using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A control that can be pressed and selected.</summary>
public abstract class Selectable : UiElement
{
    /// <summary>Whether it responds to input.</summary>
    public bool interactable = true;

    /// <summary>Whether it responds to input (drawn dimmed when not).</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>A key that presses it from anywhere on its screen, as a click would (None: no key).</summary>
    public Key shortcutKey;

    /// <summary>A pad button that does the same (null: none).</summary>
    public PadButton? shortcutPad;

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A control stays on screen while its component is disabled (it stops responding and is drawn dimmed).</summary>
    public override bool IsShown => IsAlive && GameObject.ActiveInHierarchy;

    /// <summary>Whether it takes presses now: enabled, active and interactable.</summary>
    public bool IsInteractive => interactable && IsActiveAndEnabled;

    /// <summary>Whether it is the event system's selected element.</summary>
    public bool IsSelected => GameObject.EngineRef?.UI.Events.CurrentSelectedGameObject == GameObject;

    internal virtual void OnPointerDown(System.Numerics.Vector2 screenPoint) { }

    internal virtual void OnPointerDrag(System.Numerics.Vector2 screenPoint) { }

    internal virtual void OnPointerClick() { }

    /// <summary>Whether a drag that starts on it moves it rather than the scroll view around it.</summary>
    internal virtual bool TakesDrag => false;
}
