using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Copies raylib's keyboard, mouse and gamepad state into the engine's raw input before each frame.</summary>
internal static class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    // Slot in Keys of each raylib key code (-1: not mapped), and whether it was tapped since the last frame.
    private static readonly int[] SlotOf = BuildSlots();
    private static readonly bool[] Tapped = new bool[Keys.Length];

    // Opened ahead (Prepare) or at the first feed, once the window's display is known to answer.
    private static Lazy<RawClicks?>? s_raw;
    private static bool s_focusSeen; // a bare X server without a window manager never gives focus

    private static int[] BuildSlots()
    {
        int max = 0;
        foreach (var (_, rl) in Keys) max = Math.Max(max, (int)rl);
        var slots = new int[max + 1];
        Array.Fill(slots, -1);
        for (int i = 0; i < Keys.Length; i++) slots[(int)Keys[i].Raylib] = i;
        return slots;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>Opens the connection that counts the X server's clicks on a worker, beside the window opening
    /// (it is a connection of its own, on the root window); the first feed waits for it if it is not done.</summary>
    public static void Prepare()
    {
        var raw = s_raw ??= new Lazy<RawClicks?>(RawClicks.TryOpen);
        Task.Run(() => raw.Value);
    }

    /// <summary>Feeds this frame's device state; the engine latches it at the start of its frame.</summary>
    public static void Feed(InputState input)
    {
        // A key pressed and released between two frames is only in raylib's queue of presses: it goes in as a
        // press and a release, which the input model shows to two frames, so a quick tap on a slow frame is not lost.
        Array.Clear(Tapped);
        for (int guard = 0; guard < 64; guard++)
        {
            int code = (int)Raylib.GetKeyPressed();
            if (code <= 0) break;
            if (code < SlotOf.Length && SlotOf[code] >= 0) Tapped[SlotOf[code]] = true;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Tapped[i]) input.SetKey(Keys[i].Key, true);
            input.SetKey(Keys[i].Key, Raylib.IsKeyDown(Keys[i].Raylib));
        }
        // The X server's own button events where they can be had: the window library keeps only the button's
        // state at each poll and loses a click that falls wholly between two frames.
        if ((s_raw ??= new Lazy<RawClicks?>(RawClicks.TryOpen)).Value is { } raw)
        {
            s_focusSeen |= Raylib.IsWindowFocused();
            raw.Feed(input, Raylib.IsCursorOnScreen() && (Raylib.IsWindowFocused() || !s_focusSeen));
        }
        else input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right));
        if (UpdateCursorLock(input)) input.AddLockedMouseMove(Raylib.GetMouseDelta() * PointerScale());
        else input.SetPointerPosition(Raylib.GetMousePosition() * PointerScale());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            input.SetPadButton(PadButton.A, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
            input.SetPadButton(PadButton.B, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
            input.SetPadButton(PadButton.X, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft));
            input.SetPadButton(PadButton.Y, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
            input.SetPadButton(PadButton.Start, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
            input.SetPadButton(PadButton.DPadUp, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp));
            input.SetPadButton(PadButton.DPadDown, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown));
            input.SetPadButton(PadButton.DPadLeft, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft));
            input.SetPadButton(PadButton.DPadRight, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight));
            input.SetPadButton(PadButton.RightTrigger, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2)
                || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.3f);
            input.SetPadButton(PadButton.LeftTrigger, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2)
                || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.3f);
            input.SetRawAxis("Horizontal", DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
            input.SetRawAxis("Vertical", -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            input.SetRawAxis("Mouse X", DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)) * 0.5f);
            input.SetRawAxis("Mouse Y", -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)) * 0.5f);
            // The phone's back button: B on a pad, like Escape on the keyboard.
            bool back = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
            if (back) input.SetKey(Key.Escape, true);
        }
    }

    // Released by Escape or by losing focus: the game keeps asking, but only a click in the window locks it again.
    private static bool s_releasedByPlayer;

    /// <summary>Locks or releases the cursor as the game asks and the player allows; true while it is locked.</summary>
    private static bool UpdateCursorLock(InputState input)
    {
        bool focused = Raylib.IsWindowFocused();
        if (input.CursorLocked)
        {
            bool escape = Raylib.IsKeyDown(KeyboardKey.Escape);
            if (!input.CursorLockRequested || escape || !focused)
            {
                Raylib.EnableCursor();
                input.ReportCursorLocked(false);
                s_releasedByPlayer = input.CursorLockRequested;
                return false;
            }
            return true;
        }
        if (!input.CursorLockRequested)
        {
            s_releasedByPlayer = false;
            return false;
        }
        if (!focused || (s_releasedByPlayer && !Raylib.IsMouseButtonPressed(MouseButton.Left))) return false;
        Raylib.DisableCursor();
        // The jump of the hidden cursor to the window's centre is not a look.
        Raylib.GetMouseDelta();
        input.ReportCursorLocked(true);
        s_releasedByPlayer = false;
        return true;
    }

    /// <summary>Hands the characters typed since the last frame to the UI (the selected input field takes them).</summary>
    public static void FeedText(UiSystem ui)
    {
        // Raylib queues at most a few per frame; the guard only stops a misbehaving queue from spinning.
        for (int guard = 0; guard < 64; guard++)
        {
            int codepoint = Raylib.GetCharPressed();
            if (codepoint <= 0) break;
            ui.TypeChar(codepoint);
        }
    }

    // The pointer is read in window coordinates; the engine lays out in render pixels (they differ on high-DPI screens).
    private static Vector2 PointerScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return Vector2.One;
        return new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
