namespace GunSim.Platform.Audio;

/// <summary>
/// The acoustics of the place a scene is set in: discrete reflections (walls, a berm) and a diffuse late tail. The
/// mixer adds them to everything the sources play, after pitching, so a room never changes with a sound's pitch.
/// The last enabled room is the one heard; with none, sounds play dry.
/// </summary>
public sealed class AudioRoom : Component
{
    /// <summary>Arrival times in seconds of the discrete reflections after the direct sound.</summary>
    public List<float> reflectionDelays = new();

    /// <summary>Level of each reflection against the direct sound (0..1), in the order of the delays.</summary>
    public List<float> reflectionGains = new();

    /// <summary>Direction of each reflection, -1 (left) .. 1 (right); missing entries are centred.</summary>
    public List<float> reflectionPans = new();

    /// <summary>Reflections lose their top above this frequency (Hz); later ones more.</summary>
    public float reflectionLowPass = 4000f;

    /// <summary>Time in seconds for the late tail to fall by 60 dB.</summary>
    public float decayTime = 1f;

    /// <summary>Level of the late tail's input against the direct sound (0..1).</summary>
    public float lateLevel = 0.1f;

    /// <summary>Delay in seconds before the late tail builds up.</summary>
    public float lateDelay = 0.03f;

    /// <summary>The tail darkens above this frequency (Hz) with each pass.</summary>
    public float damping = 3000f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Audio.SetRoom(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Engine.Audio.Room == this) Engine.Audio.SetRoom(null);
    }
}
