namespace GunSim.Platform.Audio;

/// <summary>All voices of all sources; advanced on the unscaled clock. Voices are pooled.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<Voice> _voices = new(64);
    private readonly Stack<Voice> _free = new();
    private readonly RandomService _takes;
    private int _serial;

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        // Takes are picked from a sequence of their own, so the game's random numbers stay as they were.
        _takes = new RandomService(unchecked((engine.Options.Seed ?? Environment.TickCount) * 31 + 7));
    }

    /// <summary>Voices sounding now (the mixer reads them).</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Raised for every stop of a source (the test host records these).</summary>
    public event Action<SoundStop>? Stopped;

    /// <summary>Raised for every play (the test host records these).</summary>
    public event Action<SoundPlay>? Played;

    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Whether everything is silent.</summary>
    public bool Muted { get; set; }

    /// <summary>The acoustics the mixer adds to every sound (null: dry).</summary>
    public AudioRoom? Room { get; private set; }

    /// <summary>Changes each time the room changes, so a mixer can clear the old room's tail.</summary>
    public int RoomSerial { get; private set; }

    internal void SetRoom(AudioRoom? room)
    {
        Room = room;
        RoomSerial++;
    }

    internal void StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool isClip)
    {
        // A source that is disabled or on an inactive object sounds nothing, as it would on a device.
        if (!source.IsActiveAndEnabled) return;
        if (isClip)
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].Source == source && _voices[i].IsClip) Free(i);
        int take = 0;
        var takes = clip.Variants;
        if (!isClip && takes.Count > 1)
        {
            // Any take but the one this source played last of the same sound.
            int last = ReferenceEquals(source.LastTakes, takes) ? source.LastTake : -1;
            take = last < 0 ? _takes.Range(0, takes.Count) : _takes.Range(0, takes.Count - 1);
            if (last >= 0 && take >= last) take++;
            source.LastTakes = takes;
            source.LastTake = take;
        }
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Source = source;
        v.Clip = takes.Count > 1 && !isClip ? takes[take] : clip;
        v.StartPitch = source.Pitch;
        v.VolumeScale = volumeScale;
        v.IsClip = isClip;
        v.Position = 0;
        v.MixCursor = 0;
        v.Serial = ++_serial;
        _voices.Add(v);
        Played?.Invoke(new SoundPlay(source.GameObject.Name, clip.Name, source.Pitch, volumeScale * source.Volume, !isClip, _engine.Time.RealTimeD, take));
    }

    internal void ReportStop(AudioSource source) =>
        Stopped?.Invoke(new SoundStop(source.GameObject.Name, source.Clip?.Name, _engine.Time.RealTimeD));

    internal void StopVoices(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) Free(i);
    }

    /// <summary>Ends the source's own clip voice, leaving its one-shots.</summary>
    internal void StopClipVoice(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source && _voices[i].IsClip) Free(i);
    }

    internal bool IsSounding(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source == source && !(v.IsClip && source.ClipPaused)) return true;
        }
        return false;
    }

    internal float ClipTime(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source && _voices[i].IsClip) return (float)_voices[i].Position;
        return 0f;
    }

    /// <summary>Frame step 11: positions move by unscaled delta × pitch; finished voices end.</summary>
    internal void Advance(float unscaledDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Source.IsActiveAndEnabled) { Free(i); continue; }
            if (v.IsClip && v.Source.ClipPaused) continue;
            v.Position += unscaledDelta * v.Pitch;
            if (v.Position >= v.Clip.Length)
            {
                if (v.Looping) v.Position %= Math.Max(1e-6, v.Clip.Length);
                else Free(i);
            }
        }
    }

    internal void OnSceneReplaced()
    {
        if (Room is { } room && (!room.IsAlive || room.GameObject.DestroyRequested)) SetRoom(null);
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!_voices[i].Source.IsAlive || _voices[i].Source.GameObject.DestroyRequested) Free(i);
    }

    private void Free(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Source = null!;
        v.Clip = null!;
        _free.Push(v);
    }
}
