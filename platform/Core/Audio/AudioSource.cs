namespace GunSim.Platform.Audio;

/// <summary>
/// A sound emitter: one clip that plays, loops, pauses and stops, plus overlapping one-shots. Volume acts like a
/// mixer channel on everything it sounds; pitch on the clip, and on each one-shot as it was when that started. The state lives here; a backend only mixes it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _pitch = 1f;
    private AudioClip? _clip;

    /// <summary>The source's own clip (Play, Loop). Setting another clip silences the old one; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (_clip is not null && GameObject?.EngineRef is { } engine) engine.Audio.StopClipVoice(this);
            ClipPaused = false;
            _clip = value;
        }
    }

    /// <summary>Speed factor (&gt; 0): changes pitch and duration of the source's clip at once and of the one-shots
    /// started after the change (a one-shot keeps the pitch it started with).</summary>
    public float Pitch { get => _pitch; set => _pitch = value > 0.01f ? value : 0.01f; }

    /// <summary>Volume 0..1 of everything the source sounds.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the clip loops.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip starts when the object is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Spatial position weight 0 (2-D) .. 1 (panned by position); the desktop pans slightly.</summary>
    public float SpatialBlend { get; set; }

    internal bool ClipPaused;

    /// <summary>Whether the source's own clip is held where it is (one-shots go on).</summary>
    public bool IsClipPaused => ClipPaused;

    // The takes of the sound this source played last as a one-shot, and which of them.
    internal IReadOnlyList<AudioClip>? LastTakes;
    internal int LastTake = -1;

    /// <summary>Plays the clip from its beginning (stopping the clip's previous play, not one-shots).</summary>
    public void Play()
    {
        ClipPaused = false;
        if (Clip is null) return;
        Audio.StartVoice(this, Clip, 1f, isClip: true);
    }

    /// <summary>Plays a clip once at a volume scale, overlapping whatever already sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        Audio.StartVoice(this, clip, volumeScale, isClip: false);
    }

    /// <summary>Ends the clip and every one-shot.</summary>
    public void Stop()
    {
        ClipPaused = false;
        Audio.StopVoices(this);
        Audio.ReportStop(this);
    }

    /// <summary>Holds the clip where it is; one-shots go on.</summary>
    public void Pause() => ClipPaused = true;

    /// <summary>Lets a paused clip go on.</summary>
    public void UnPause() => ClipPaused = false;

    /// <summary>True while the clip or any one-shot is sounding (a paused clip is not sounding).</summary>
    public bool IsPlaying => Audio.IsSounding(this);

    /// <summary>Playback position of the clip in seconds.</summary>
    public float PlaybackTime => Audio.ClipTime(this);

    private AudioSystem Audio => Engine.Audio;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Audio.StopVoices(this);
}
