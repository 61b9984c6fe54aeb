using System.Numerics;

namespace GunSim.Platform.Services;

/// <summary>Game-facing input of the running engine.</summary>
public static class Input
{
    private static InputState I => Engine.Current?.Input ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Whether a key is held.</summary>
    public static bool GetKey(Key key) => I.GetKey(key);

    /// <summary>Whether a key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => I.GetKeyDown(key);

    /// <summary>Whether a key was released this frame (Escape: the back action).</summary>
    public static bool GetKeyUp(Key key) => I.GetKeyUp(key);

    /// <summary>Whether a virtual button is held.</summary>
    public static bool GetButton(string name) => I.GetButton(name);

    /// <summary>Whether a virtual button went down this frame.</summary>
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);

    /// <summary>Whether a virtual button was released this frame.</summary>
    public static bool GetButtonUp(string name) => I.GetButtonUp(name);

    /// <summary>A virtual axis as the devices give it this frame.</summary>
    public static float GetAxis(string name) => I.GetAxis(name);

    /// <summary>A virtual axis as the devices give it this frame, never smoothed (the same as <see cref="GetAxis"/>).</summary>
    public static float GetAxisRaw(string name) => I.GetAxis(name);

    /// <summary>"Horizontal" or "Vertical" eased towards the raw value (3 per second, back to 0 at once on reversal); other axes raw.</summary>
    public static float GetAxisSmoothed(string name) => I.GetSmoothedAxis(name);

    /// <summary>Whether the pointer's secondary (right) button is held.</summary>
    public static bool GetSecondaryMouseButton() => I.SecondaryHeld;

    /// <summary>
    /// Asks for the cursor hidden and held in place, its moves feeding "Mouse X" and "Mouse Y" (mouse look). The
    /// desktop releases it on Escape and when the window loses focus, and locks it again on the next click.
    /// </summary>
    public static bool LockCursor { get => I.CursorLockRequested; set => I.CursorLockRequested = value; }

    /// <summary>Whether the cursor is locked now.</summary>
    public static bool CursorLocked => I.CursorLocked;

    /// <summary>Whether the primary pointer button went down this frame.</summary>
    public static bool GetMouseButtonDown() => I.PointerDown;

    /// <summary>Whether a primary press began this frame: the pointer's button, Space or the pad's right trigger.</summary>
    public static bool GetPrimaryPressDown() => I.PrimaryPressDown;

    /// <summary>Whether the primary pointer button is held.</summary>
    public static bool GetMouseButton() => I.PointerHeld;

    /// <summary>Whether the primary pointer button was released this frame.</summary>
    public static bool GetMouseButtonUp() => I.PointerUp;

    /// <summary>Pointer position in screen pixels.</summary>
    public static Vector2 MousePosition => I.PointerPosition;

    /// <summary>Fingers down.</summary>
    public static int TouchCount => I.TouchCount;

    /// <summary>A touch by place.</summary>
    public static Touch GetTouch(int index) => I.GetTouch(index);

    /// <summary>The accelerometer vector.</summary>
    public static Vector3 Acceleration => I.Acceleration;
}
