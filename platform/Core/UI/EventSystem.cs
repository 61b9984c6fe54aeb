using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>The UI event system of the running engine: pointer over UI, the selected element, clicks.</summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;

    internal EventSystem(UiSystem ui) => _ui = ui;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem? Current => Engine.Current?.UI.Events;

    /// <summary>The selected element: set by pressing a selectable control, cleared by pressing elsewhere.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>Whether the pointer of that finger is over a UI element that takes pointer input (false with no touch).</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        var input = _ui.Engine.Input;
        if (fingerId != 0 || input.TouchCount == 0) return false;
        return _ui.Raycast(input.GetTouch(0).Position, out _, out bool blocked) is not null || blocked;
    }

    /// <summary>Whether the primary pointer (finger 0) is over a UI element that takes pointer input.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    /// <summary>Whether a modal dialog shows, or showed when this frame's UI events ran (so a back key that closed
    /// it in this frame belongs to the dialog, not to the screen under it).</summary>
    public bool IsModalShown => _ui.ModalShownThisFrame;

    /// <summary>Makes an object the selected element (null clears it).</summary>
    public void SetSelectedGameObject(GameObject? obj) => CurrentSelectedGameObject = obj;

    /// <summary>Feeds typed text to the selected input field (from the backend's keyboard, or a test).</summary>
    public void TypeText(string text) => _ui.TypeText(text);
}
