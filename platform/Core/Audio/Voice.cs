namespace GunSim.Platform.Audio;

/// <summary>One sounding clip of a source.</summary>
public sealed class Voice
{
    /// <summary>The source it belongs to.</summary>
    public AudioSource Source = null!;

    /// <summary>The clip.</summary>
    public AudioClip Clip = null!;

    /// <summary>Volume scale of this voice (times the source volume).</summary>
    public float VolumeScale;

    /// <summary>True for the source's own clip, false for a one-shot.</summary>
    public bool IsClip;

    /// <summary>Playback position in seconds of the clip, advanced by the unscaled clock × pitch.</summary>
    public double Position;

    /// <summary>Changes each time the voice object is reused, so a mixer can tell plays apart.</summary>
    public int Serial;

    /// <summary>Mixer-owned playback cursor in samples (the backend's own, sample-accurate).</summary>
    public double MixCursor;

    /// <summary>Speed factor of a one-shot, fixed when it started (a source's later pitch changes apply to what
    /// it plays next); the source's own clip follows the source's pitch instead.</summary>
    public float StartPitch = 1f;

    /// <summary>The speed factor the voice plays at now.</summary>
    public float Pitch => IsClip ? Source.Pitch : StartPitch;

    /// <summary>Whether the clip loops.</summary>
    public bool Looping => IsClip && Source.Loop;
}
