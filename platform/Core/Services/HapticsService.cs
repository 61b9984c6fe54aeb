namespace GunSim.Platform.Services;

/// <summary>One-shot haptic pulses; the desktop turns them into a short view shake.</summary>
public sealed class HapticsService
{
    private readonly Engine _engine;

    internal HapticsService(Engine engine) => _engine = engine;

    /// <summary>Whether pulses are felt (the desktop's view shake); pulses are still reported when off.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Raised for every pulse with its kind and the real time.</summary>
    public event Action<HapticKind, double>? Pulsed;

    /// <summary>Strength of the current shake, 0..1, decaying on the real clock.</summary>
    public float ShakeStrength { get; private set; }

    /// <summary>Gives one pulse.</summary>
    public void Pulse(HapticKind kind)
    {
        Pulsed?.Invoke(kind, _engine.Time.RealTimeD);
        if (!Enabled) return;
        float s = kind switch { HapticKind.Selection => 0.15f, HapticKind.MediumImpact => 0.45f, _ => 1f };
        ShakeStrength = MathF.Max(ShakeStrength, s);
    }

    // The engine decays the shake once per frame, after drawing it.
    internal void Decay(float unscaledDelta) => ShakeStrength = MathF.Max(0f, ShakeStrength - unscaledDelta * 8f);
}
