using System.Numerics;

namespace GunSim.Platform.Services;

/// <summary>
/// Device state as a backend or the test host writes it (raw), and as latched for the frame (what game code reads).
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    // Every two-state control queues its changes between frames: a press and a release that both fall between two
    // frames (a hitch, a touchpad tap) give one frame that sees the press and the next that sees the release.
    private readonly Switch[] _keys = new Switch[KeyCount];
    private readonly Switch[] _pad = new Switch[(int)PadButton.DPadRight + 1];
    private readonly Dictionary<string, Switch> _virtual = new();
    private readonly Dictionary<string, VirtualButton> _buttons = new();
    private readonly Dictionary<string, float> _rawAxes = new();
    private readonly Dictionary<string, float> _axes = new();
    private readonly Touch[] _touches = new Touch[1];
    private Switch _pointerButton;
    private Switch _secondaryButton;
    private Vector2 _lockedMove;
    private bool _pointer, _prevPointer;
    private bool _pressKeys, _prevPressKeys;
    private Vector2 _rawPointerPos, _pointerPos, _prevPointerPos, _rawScroll;

    private sealed class VirtualButton
    {
        public bool Held, Prev;
    }

    /// <summary>A control's state as frames see it, with the changes made since the last frame still to be seen.</summary>
    private struct Switch
    {
        private ulong _queue;   // states still to be seen, oldest in the lowest bit
        private int _count;
        private bool _raw;      // the state after every change so far

        public bool Latched;
        public bool Previous;

        public readonly bool Raw => _raw;

        public void Set(bool down)
        {
            if (down == _raw) return;
            _raw = down;
            // Beyond 64 changes in one frame the rest are dropped; the frames still end on the true state.
            if (_count == 64) return;
            if (down) _queue |= 1UL << _count;
            else _queue &= ~(1UL << _count);
            _count++;
        }

        public void Latch()
        {
            Previous = Latched;
            if (_count == 0) { Latched = _raw; return; }
            Latched = (_queue & 1UL) != 0;
            _queue >>= 1;
            _count--;
        }
    }

    internal InputState()
    {
        foreach (var name in new[] { "Fire1", "Fire2", "Jump", "Crouch", "Submit", "Cancel" })
        {
            _buttons[name] = new VirtualButton();
            _virtual[name] = default;
        }
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" })
            _axes[name] = 0f;
    }

    // ---- raw side: written by a backend or the test host between frames ----

    /// <summary>Sets a key's raw state.</summary>
    public void SetKey(Key key, bool down) => _keys[(int)key].Set(down);

    /// <summary>Sets a gamepad button's raw state.</summary>
    public void SetPadButton(PadButton button, bool down) => _pad[(int)button].Set(down);

    /// <summary>Sets the primary pointer button (left mouse button / one finger).</summary>
    public void SetPointerButton(bool down) => _pointerButton.Set(down);

    /// <summary>Raw: the pointer's secondary (right) button.</summary>
    public void SetSecondaryButton(bool down) => _secondaryButton.Set(down);

    /// <summary>Raw: the mouse moved this much (pixels) since the last frame while the cursor is locked.</summary>
    public void AddLockedMouseMove(Vector2 delta) => _lockedMove += delta;

    /// <summary>Whether the game asks for the cursor hidden and held in place (mouse look); the desktop honours it.</summary>
    public bool CursorLockRequested { get; set; }

    /// <summary>Whether the cursor is locked now: requested, and not released by Escape or focus loss since.</summary>
    public bool CursorLocked { get; internal set; }

    /// <summary>Backend: the cursor was locked or released.</summary>
    public void ReportCursorLocked(bool locked) => CursorLocked = locked;

    /// <summary>Whether the secondary pointer button is held.</summary>
    public bool SecondaryHeld => _secondaryButton.Latched;

    /// <summary>A smoothed axis ("Horizontal", "Vertical"): eases towards the raw value at 3 per second and snaps to 0 on reversal.</summary>
    public float GetSmoothedAxis(string name) => name switch
    {
        "Horizontal" => _smoothH,
        "Vertical" => _smoothV,
        _ => GetAxis(name),
    };

    private float _smoothH, _smoothV;

    /// <summary>Frame step 2, after the latch: the smoothed axes move towards this frame's raw values.</summary>
    internal void Smooth(float unscaledDelta)
    {
        _smoothH = Ease(_smoothH, GetAxis("Horizontal"), unscaledDelta);
        _smoothV = Ease(_smoothV, GetAxis("Vertical"), unscaledDelta);
    }

    private const float AxisSensitivity = 3f;

    private static float Ease(float current, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        float step = AxisSensitivity * MathF.Max(0f, dt);
        return current < target ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
    }

    /// <summary>Moves the pointer (screen pixels, origin top-left).</summary>
    public void SetPointerPosition(Vector2 position) => _rawPointerPos = position;

    /// <summary>Adds mouse-wheel movement for the next frame.</summary>
    public void AddScroll(float amount) => _rawScroll.Y += amount;

    /// <summary>Holds or releases a virtual button directly (the test host; on-screen controls).</summary>
    public void SetVirtualButton(string name, bool held) =>
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_virtual, name, out _).Set(held);

    /// <summary>Sets a raw axis value (gamepad sticks).</summary>
    public void SetRawAxis(string name, float value) => _rawAxes[name] = value;

    /// <summary>The accelerometer vector in g (reads (0, 0, -1) lying flat at rest).</summary>
    public Vector3 RawAcceleration { get; set; } = new(0f, 0f, -1f);

    // ---- latched side: what the game reads this frame ----

    internal void Latch(ScreenState screen)
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i].Latch();
        for (int i = 0; i < _pad.Length; i++) _pad[i].Latch();
        foreach (var name in _buttons.Keys)
            System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_virtual, name).Latch();
        _pointerButton.Latch();
        _secondaryButton.Latch();
        _prevPointer = _pointer;
        _pointer = _pointerButton.Latched;
        _prevPressKeys = _pressKeys;
        _pressKeys = Held(Key.Space) || Held(PadButton.RightTrigger);
        _prevPointerPos = _pointerPos;
        _pointerPos = _rawPointerPos;
        ScrollDelta = _rawScroll.Y;
        _rawScroll = Vector2.Zero;
        Acceleration = RawAcceleration + SimulatedShake(_pointerPos - _prevPointerPos);

        LatchButton("Fire1", _pointer || Held(Key.Space) || Held(PadButton.RightTrigger));
        // Run: Shift or the right mouse button on the desktop, the left trigger on a pad.
        LatchButton("Fire2", Held(Key.LeftAlt) || Held(Key.LeftShift) || Held(Key.RightShift) || _secondaryButton.Latched || Held(PadButton.LeftTrigger));
        LatchButton("Jump", Held(Key.Space) || Held(PadButton.A));
        LatchButton("Crouch", Held(Key.C) || Held(Key.LeftControl));
        LatchButton("Submit", Held(Key.Enter) || Held(PadButton.A));
        LatchButton("Cancel", Held(Key.Escape) || Held(PadButton.B));

        _axes["Horizontal"] = Clamp1(Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left) + Pad(PadButton.DPadRight) - Pad(PadButton.DPadLeft) + Raw("Horizontal"));
        _axes["Vertical"] = Clamp1(Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down) + Pad(PadButton.DPadUp) - Pad(PadButton.DPadDown) + Raw("Vertical"));
        var move = _pointerPos - _prevPointerPos;
        var look = move + _lockedMove;
        _lockedMove = Vector2.Zero;
        _axes["Mouse X"] = look.X * 0.1f + Raw("Mouse X");
        _axes["Mouse Y"] = -look.Y * 0.1f + Raw("Mouse Y");
        _axes["Mouse ScrollWheel"] = ScrollDelta * 0.1f;

        if (_pointer || _prevPointer)
        {
            var phase = !_prevPointer ? TouchPhase.Began : !_pointer ? TouchPhase.Ended
                : move.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[0] = new Touch(0, _pointerPos, phase);
            TouchCount = _pointer ? 1 : 0;
        }
        else TouchCount = 0;
        _ = screen;
    }

    /// <summary>Frames a simulated shake lasts.</summary>
    public const int ShakeFrames = 4;

    /// <summary>Strength (in g, added along y) of a simulated shake.</summary>
    public const float ShakeStrength = 3.5f;

    private int _shakeLeft;
    private int _lastDir, _reversals, _reversalWindow;

    // The desktop has no accelerometer: the R key, gamepad Y or a quick back-and-forth of the
    // pointer stand in for a shake, as a short spike the game's own shake checks then see.
    private Vector3 SimulatedShake(Vector2 pointerMove)
    {
        bool trigger = GetKeyDown(Key.R) || (_pad[(int)PadButton.Y].Latched && !_pad[(int)PadButton.Y].Previous);
        if (MathF.Abs(pointerMove.X) > 25f)
        {
            int dir = MathF.Sign(pointerMove.X);
            if (_lastDir != 0 && dir != _lastDir) _reversals++;
            _lastDir = dir;
            _reversalWindow = 15;
        }
        if (_reversalWindow > 0 && --_reversalWindow == 0) { _reversals = 0; _lastDir = 0; }
        if (_reversals >= 3) { trigger = true; _reversals = 0; }
        if (trigger) _shakeLeft = ShakeFrames;
        if (_shakeLeft <= 0) return Vector3.Zero;
        _shakeLeft--;
        return new Vector3(0f, (_shakeLeft % 2 == 0 ? 1f : -1f) * ShakeStrength, 0f);
    }

    private void LatchButton(string name, bool device)
    {
        var b = _buttons[name];
        b.Prev = b.Held;
        b.Held = device || (_virtual.TryGetValue(name, out var v) && v.Latched);
    }

    private bool Held(Key key) => _keys[(int)key].Latched;

    private bool Held(PadButton button) => _pad[(int)button].Latched;

    private float Axis(Key a, Key b) => Held(a) || Held(b) ? 1f : 0f;

    private float Pad(PadButton button) => Held(button) ? 1f : 0f;

    private float Raw(string name) => _rawAxes.TryGetValue(name, out var v) ? v : 0f;

    private static float Clamp1(float v) => Math.Clamp(v, -1f, 1f);

    /// <summary>Whether a key is held this frame.</summary>
    public bool GetKey(Key key) => _keys[(int)key].Latched;

    /// <summary>Whether a key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keys[(int)key].Latched && !_keys[(int)key].Previous;

    /// <summary>Whether a pad button went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => _pad[(int)button].Latched && !_pad[(int)button].Previous;

    /// <summary>Whether a key was released this frame.</summary>
    public bool GetKeyUp(Key key) => !_keys[(int)key].Latched && _keys[(int)key].Previous;

    /// <summary>Whether a virtual button ("Fire1"...) is held.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>Whether a virtual button went down this frame.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Held && !b.Prev;

    /// <summary>Whether a virtual button was released this frame.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Held && b.Prev;

    /// <summary>A virtual axis ("Horizontal", "Mouse X"...), 0 when unknown.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Whether the primary pointer button is held.</summary>
    public bool PointerHeld => _pointer;

    /// <summary>Whether the primary pointer button went down this frame.</summary>
    public bool PointerDown => _pointer && !_prevPointer;

    /// <summary>
    /// Whether a primary press began this frame: the pointer's button went down, or Space or the pad's right
    /// trigger did (these press at no place, so they are never over UI and click nothing).
    /// </summary>
    public bool PrimaryPressDown => PointerDown || (_pressKeys && !_prevPressKeys);

    /// <summary>Whether the primary pointer button was released this frame.</summary>
    public bool PointerUp => !_pointer && _prevPointer;

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition => _pointerPos;

    /// <summary>Mouse-wheel movement this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Number of fingers down this frame.</summary>
    public int TouchCount { get; private set; }

    /// <summary>A touch by place; with no finger down, finger 0 at the pointer (never over UI).</summary>
    public Touch GetTouch(int index) => index == 0 ? _touches[0] : default;

    /// <summary>The accelerometer vector latched for this frame.</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);
}
