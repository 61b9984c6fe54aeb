using System.Numerics;

namespace GunSim.Platform.Host;

/// <summary>Input injection for the test host; each change is seen from the next step on.</summary>
public sealed class HostInput
{
    private readonly InputState _state;

    internal HostInput(InputState state) => _state = state;

    /// <summary>Presses the pointer (mouse button, finger 0) at a screen position.</summary>
    public void PointerDown(Vector2 position)
    {
        _state.SetPointerPosition(position);
        _state.SetPointerButton(true);
    }

    /// <summary>Moves the pointer.</summary>
    public void PointerMove(Vector2 position) => _state.SetPointerPosition(position);

    /// <summary>Releases the pointer.</summary>
    public void PointerUp() => _state.SetPointerButton(false);

    /// <summary>Presses a key.</summary>
    public void KeyDown(Key key) => _state.SetKey(key, true);

    /// <summary>Releases a key.</summary>
    public void KeyUp(Key key) => _state.SetKey(key, false);

    /// <summary>Presses or releases a gamepad button (the triggers too).</summary>
    public void SetPadButton(PadButton button, bool down) => _state.SetPadButton(button, down);

    /// <summary>Holds or releases a virtual button ("Fire1", "Jump", ...).</summary>
    public void SetButton(string name, bool held) => _state.SetVirtualButton(name, held);

    /// <summary>Sets the accelerometer vector.</summary>
    public void SetAcceleration(Vector3 value) => _state.RawAcceleration = value;

    /// <summary>Sets a raw axis value ("Horizontal", "Mouse X", ...).</summary>
    public void SetAxis(string name, float value) => _state.SetRawAxis(name, value);

    /// <summary>Presses a gamepad button.</summary>
    public void PadDown(PadButton button) => _state.SetPadButton(button, true);

    /// <summary>Releases a gamepad button.</summary>
    public void PadUp(PadButton button) => _state.SetPadButton(button, false);

    /// <summary>Turns the mouse wheel by notches (positive: away from the player, showing what lies above).</summary>
    public void Scroll(float notches) => _state.AddScroll(notches);
}
