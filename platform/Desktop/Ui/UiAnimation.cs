using System.Runtime.InteropServices;

namespace GunSim.Platform.Desktop;

/// <summary>
/// The painter's own animation state, kept per control so the UI model holds none of it: the eased press amount
/// of every control and the knob position of every toggle. Entries of destroyed controls are dropped now and then.
/// </summary>
internal static class UiAnimation
{
    private const int SweepEvery = 600;
    private static readonly Dictionary<Selectable, float> s_press = new();
    private static readonly Dictionary<Toggle, float> s_knob = new();
    private static readonly List<Selectable> s_dead = new();
    private static int s_frames;

    /// <summary>Eases a control's press amount towards its pressed state; returns the new amount (0..1).</summary>
    public static float StepPress(Selectable control, float dt)
    {
        ref float p = ref CollectionsMarshal.GetValueRefOrAddDefault(s_press, control, out _);
        p = Approach(p, control.IsPressed ? 1f : 0f, 22f, dt);
        return p;
    }

    /// <summary>A control's press amount as last eased (0 for one never drawn).</summary>
    public static float Press(Selectable control) => s_press.TryGetValue(control, out float p) ? p : 0f;

    /// <summary>Eases a toggle's knob towards its state (a toggle drawn for the first time starts there).</summary>
    public static float StepKnob(Toggle toggle, float dt)
    {
        float target = toggle.isOn ? 1f : 0f;
        ref float k = ref CollectionsMarshal.GetValueRefOrAddDefault(s_knob, toggle, out bool seen);
        k = seen ? Approach(k, target, 16f, dt) : target;
        return k;
    }

    /// <summary>Once a frame: now and then forgets the controls that were destroyed.</summary>
    public static void EndFrame()
    {
        if (++s_frames < SweepEvery) return;
        s_frames = 0;
        foreach (var c in s_press.Keys) if (!c.IsAlive) s_dead.Add(c);
        foreach (var t in s_knob.Keys) if (!t.IsAlive) s_dead.Add(t);
        foreach (var c in s_dead)
        {
            s_press.Remove(c);
            if (c is Toggle t) s_knob.Remove(t);
        }
        s_dead.Clear();
    }

    private static float Approach(float current, float target, float rate, float dt) =>
        current + (target - current) * MathF.Min(1f, dt * rate);
}
