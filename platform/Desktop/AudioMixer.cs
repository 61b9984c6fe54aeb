using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Mixes the kernel's voices into one stereo raylib audio stream. The device's own thread asks for every block as it
/// needs it (a few milliseconds at a time), so a shot waits for no queue of blocks; the main thread hands the state
/// of every voice over once per frame, and a voice started in a frame is in the first block the device asks for
/// after that frame's hand-over. Each voice keeps its own sample cursor on the audio side, resampled by its pitch
/// with linear interpolation, and sounds centred; the scene's room (<see cref="AudioRoom"/>) adds its reflections
/// and tail in stereo, after pitching.
/// </summary>
/// <remarks>
/// The hand-over is a triple buffer of voice snapshots: the main thread fills one, swaps it into the middle with
/// one atomic exchange, and the audio thread swaps the middle out when it is newer. Neither side waits for the
/// other or allocates. Voices the main thread let run out are marked so the audio side plays them to their own end
/// (its cursor runs a little behind the main thread's clock); voices that vanish otherwise were stopped and fall
/// silent at once.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>Output sample rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Most frames mixed in one pass (the device asks for fewer at a time).</summary>
    public const int BlockSize = 1024;

    /// <summary>Most voices handed over per frame; more than this many at once are not heard.</summary>
    public const int MaxVoices = 256;

    private const int MaxReleases = 256, MaxPlaying = MaxVoices + MaxReleases;
    private const int Fresh = 4, IndexMask = 3;

    private readonly Engine _engine;
    private readonly float[] _block = new float[2 * BlockSize];

    // ---- main thread ----
    private readonly Seen[] _seen = new Seen[MaxVoices];
    private int _seenCount;
    private readonly VoiceState[] _releases = new VoiceState[MaxReleases];
    private readonly long[] _releaseSeq = new long[MaxReleases];
    private int _releaseCount;
    private long _seq;
    private int _writeIndex;
    private int _roomSerial = -1;
    private RoomSettings? _roomSettings;
    private bool _overflowLogged, _faultLogged;

    // ---- hand-over ----
    private readonly Snapshot[] _snapshots = [new(), new(), new()];
    private int _middle = 1;
    private long _acked;
    private Exception? _fault;

    // ---- audio thread ----
    private Playing[] _playing = new Playing[MaxPlaying], _merged = new Playing[MaxPlaying];
    private int _playingCount, _maxSerial;
    private int _readIndex = 2;
    private readonly float[] _dry = new float[BlockSize];
    private readonly RoomReverb _room = new(SampleRate);
    private int _appliedRoom = -1;
    private float _master;
    private bool _held, _started;

    private AudioStream _stream;
    private bool _ready;

    // The device's callback is a plain function; one device plays at a time.
    private static AudioMixer? s_playing;

    /// <summary>Makes a mixer for an engine's voices; nothing sounds until <see cref="Open"/>.</summary>
    public AudioMixer(Engine engine) => _engine = engine;

    /// <summary>Whether a device was found and the stream plays.</summary>
    public bool Ready => _ready;

    /// <summary>Opens the audio device; with none, one warning line and the game runs silently.</summary>
    public unsafe void Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _engine.Log.Info("warning: no audio device could be opened; the game runs silently");
            return;
        }
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            _engine.Log.Info("warning: the audio device opened but gave no output stream; the game runs silently");
            return;
        }
        s_playing = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
    }

    /// <summary>Frame step 11: hands this frame's voices to the audio thread; held, the device gets silence and
    /// every voice waits where it is.</summary>
    public void Update(bool held = false)
    {
        if (_ready) HandOver(held);
    }

    /// <summary>Mixes the next block into a mono buffer (the two sides averaged; for tests of the mix).</summary>
    public void Mix(Span<float> output)
    {
        var stereo = _block;
        for (int start = 0; start < output.Length; start += BlockSize)
        {
            int n = Math.Min(BlockSize, output.Length - start);
            MixStereo(stereo.AsSpan(0, 2 * n));
            for (int i = 0; i < n; i++) output[start + i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        }
    }

    /// <summary>Hands the voices over and mixes the next frames into interleaved left/right samples, as the device
    /// would take them (tests, benchmarks and renders to a file; not while a device plays).</summary>
    public void MixStereo(Span<float> output, bool held = false)
    {
        if (_ready) throw new InvalidOperationException("the device is mixing this engine's voices");
        HandOver(held);
        Render(output);
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Close()
    {
        if (!_ready) return;
        Raylib.UnloadAudioStream(_stream);
        s_playing = null;
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    // ================= main thread =================

    /// <summary>The main thread's side: publishes the voices as they are now (held: silence, cursors kept) for the
    /// next <see cref="Render"/>. Allocates nothing.</summary>
    public void HandOver(bool held = false)
    {
        ReportFault();
        var audio = _engine.Audio;
        var snap = _snapshots[_writeIndex];
        long seq = ++_seq;

        // Released voices stay in every hand-over until the audio side has taken one that held them.
        long acked = Volatile.Read(ref _acked);
        int keep = 0;
        for (int i = 0; i < _releaseCount; i++)
            if (_releaseSeq[i] > acked)
            {
                _releases[keep] = _releases[i];
                _releaseSeq[keep++] = _releaseSeq[i];
            }
        for (int i = keep; i < _releaseCount; i++) _releases[i] = default;
        _releaseCount = keep;

        // The voices now; the voice list stays in the order voices were started, which is serial order.
        var voices = audio.Voices;
        int count = Math.Min(voices.Count, MaxVoices);
        if (voices.Count > MaxVoices && !_overflowLogged)
        {
            _overflowLogged = true;
            _engine.Log.Info($"warning: more than {MaxVoices} sounds at once; the newest are not heard");
        }
        var entries = snap.Voices;
        for (int i = 0; i < count; i++)
        {
            var v = voices[i];
            var clip = v.Clip;
            var src = v.Source;
            entries[i] = new VoiceState
            {
                Serial = v.Serial,
                Samples = clip.Samples,
                Step = clip.SampleRate / (double)SampleRate * v.Pitch,
                Gain = Math.Clamp(src.Volume, 0f, 1f) * v.VolumeScale,
                Loop = v.Looping,
                Paused = v.IsClip && src.IsClipPaused,
            };
        }

        // Voices gone since the last hand-over: run out (played on to their end) or stopped (silent at once).
        float dt = _engine.Time.UnscaledDeltaTime;
        int j = 0;
        for (int i = 0; i < _seenCount; i++)
        {
            ref var s = ref _seen[i];
            while (j < count && entries[j].Serial < s.Serial) j++;
            if (j < count && entries[j].Serial == s.Serial) continue;
            // Within a frame and a half of its end it ran out; a voice cut earlier than that was stopped.
            bool ranOut = !s.State.Loop && s.Position + 1.5 * dt * s.Pitch + 1e-3 >= s.Length;
            if (!ranOut) continue;
            if (_releaseCount == MaxReleases) DropOldestRelease();
            var r = s.State;
            r.Released = true;
            _releases[_releaseCount] = r;
            _releaseSeq[_releaseCount++] = seq;
        }
        _seenCount = count;
        for (int i = 0; i < count; i++)
        {
            var v = voices[i];
            _seen[i] = new Seen { Serial = v.Serial, State = entries[i], Position = v.Position, Length = v.Clip.Length, Pitch = v.Pitch };
        }

        for (int i = 0; i < _releaseCount; i++) entries[count + i] = _releases[i];
        int total = count + _releaseCount;
        for (int i = total; i < snap.Count; i++) entries[i] = default; // no stale clip kept alive
        snap.Count = total;
        if (_releaseCount > 0) entries.AsSpan(0, total).Sort(BySerial);

        if (audio.RoomSerial != _roomSerial)
        {
            _roomSerial = audio.RoomSerial;
            _roomSettings = RoomSettings.Of(audio.Room);
        }
        snap.RoomSerial = _roomSerial;
        snap.Room = _roomSettings;
        snap.Master = audio.Muted ? 0f : Math.Clamp(audio.MasterVolume, 0f, 1f);
        snap.Held = held;
        snap.Seq = seq;
        _writeIndex = Interlocked.Exchange(ref _middle, _writeIndex | Fresh) & IndexMask;
    }

    private static readonly Comparison<VoiceState> BySerial = static (a, b) => a.Serial.CompareTo(b.Serial);

    private void DropOldestRelease()
    {
        Array.Copy(_releases, 1, _releases, 0, _releaseCount - 1);
        Array.Copy(_releaseSeq, 1, _releaseSeq, 0, _releaseCount - 1);
        _releaseCount--;
    }

    private void ReportFault()
    {
        if (_faultLogged || Volatile.Read(ref _fault) is not { } e) return;
        _faultLogged = true;
        _engine.Log.Error($"The audio mix failed ({e.GetType().Name}: {e.Message}); the sounds playing then were dropped");
    }

    // ================= audio thread =================

    // The audio thread's methods are compiled optimised from their first call: no slow first blocks.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mixer = s_playing;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        // Nothing may leave this thread: a failure costs this block and the voices then playing, and is reported once.
        try { mixer.Render(output); }
        catch (Exception e)
        {
            output.Clear();
            mixer._playingCount = 0;
            Interlocked.CompareExchange(ref mixer._fault, e, null);
        }
    }

    /// <summary>The audio thread's side: takes the newest hand-over, if any, and mixes the next frames into
    /// interleaved left/right samples. Allocates nothing and takes no lock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> output)
    {
        if ((Volatile.Read(ref _middle) & Fresh) != 0)
        {
            _readIndex = Interlocked.Exchange(ref _middle, _readIndex) & IndexMask;
            Take(_snapshots[_readIndex]);
        }
        if (_held || !_started)
        {
            output.Clear();
            return;
        }
        int frames = output.Length / 2;
        for (int start = 0; start < frames; start += BlockSize)
        {
            int n = Math.Min(BlockSize, frames - start);
            MixBlock(output.Slice(2 * start, 2 * n), n);
        }
    }

    // Both lists are in serial order: one pass pairs them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Take(Snapshot snap)
    {
        _started = true;
        _master = snap.Master;
        _held = snap.Held;
        if (snap.RoomSerial != _appliedRoom)
        {
            _appliedRoom = snap.RoomSerial;
            _room.Configure(snap.Room);
        }
        var entries = snap.Voices;
        int n = snap.Count, i = 0, j = 0, w = 0, maxSerial = _maxSerial;
        var old = _playing;
        var merged = _merged;
        while (i < _playingCount || j < n)
        {
            if (j >= n || (i < _playingCount && old[i].Serial < entries[j].Serial))
            {
                // Gone from the main thread: a released voice plays on, any other was stopped.
                if (old[i].Released) merged[w++] = old[i];
                i++;
            }
            else if (i >= _playingCount || entries[j].Serial < old[i].Serial)
            {
                // New to this side, unless it was heard before and has already ended here.
                ref readonly var e = ref entries[j];
                if (e.Serial > _maxSerial && w < MaxPlaying && e.Samples is { Length: > 0 } && e.Step is > 0 and < 1e6)
                    merged[w++] = new Playing { Serial = e.Serial, Samples = e.Samples, Step = e.Step, Gain = e.Gain, Loop = e.Loop && !e.Released, Paused = e.Paused && !e.Released, Released = e.Released };
                maxSerial = Math.Max(maxSerial, e.Serial);
                j++;
            }
            else
            {
                ref var p = ref old[i];
                ref readonly var e = ref entries[j];
                if (!p.Released)
                {
                    if (e.Step is > 0 and < 1e6) p.Step = e.Step;
                    p.Gain = e.Gain;
                    p.Loop = e.Loop && !e.Released;
                    p.Paused = e.Paused && !e.Released;
                    p.Released = e.Released;
                }
                merged[w++] = p;
                i++;
                j++;
            }
        }
        for (int k = w; k < _playingCount; k++) old[k] = default;
        _merged = old;
        _playing = merged;
        _playingCount = w;
        _maxSerial = maxSerial;
        Volatile.Write(ref _acked, snap.Seq);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixBlock(Span<float> output, int frames)
    {
        var dry = _dry.AsSpan(0, frames);
        dry.Clear();
        float master = _master;
        var playing = _playing;
        int w = 0;
        for (int vi = 0; vi < _playingCount; vi++)
        {
            ref var v = ref playing[vi];
            if (!v.Paused && !Mix(ref v, dry, master)) continue; // ended: dropped
            if (w != vi) playing[w] = v;
            w++;
        }
        for (int k = w; k < _playingCount; k++) playing[k] = default;
        _playingCount = w;

        bool room = _room.Active;
        for (int i = 0; i < frames; i++)
        {
            float l = dry[i], r = l;
            if (room)
            {
                _room.Process(dry[i], out float wl, out float wr);
                l += wl;
                r += wr;
            }
            output[2 * i] = Knee(l);
            output[2 * i + 1] = Knee(r);
        }
    }

    // Adds one voice into the block; false once it has played to its end.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Mix(ref Playing v, Span<float> dry, float master)
    {
        var samples = v.Samples;
        int len = samples.Length;
        double cursor = v.Cursor, step = v.Step;
        bool loop = v.Loop;
        float gain = master * v.Gain;
        for (int i = 0; i < dry.Length; i++)
        {
            if (cursor >= len)
            {
                if (!loop) break;
                cursor -= len;
            }
            int i0 = (int)cursor;
            float frac = (float)(cursor - i0);
            int i1 = i0 + 1;
            if (i1 >= len) i1 = loop ? 0 : i0;
            dry[i] += (samples[i0] + (samples[i1] - samples[i0]) * frac) * gain;
            cursor += step;
        }
        v.Cursor = cursor;
        return loop || cursor < len;
    }

    // A soft knee above 0.7 keeps overlapping shots from clipping harshly.
    private static float Knee(float x)
    {
        float a = MathF.Abs(x);
        return a > 0.7f ? MathF.CopySign(0.7f + 0.3f * MathF.Tanh((a - 0.7f) / 0.3f), x) : x;
    }

    /// <summary>A voice as the main thread hands it over.</summary>
    private struct VoiceState
    {
        public int Serial;
        public float[] Samples;
        public double Step;    // source samples per output sample: the clip's rate and the pitch
        public float Gain;     // the source's volume times the voice's scale; the master applies on top
        public bool Loop, Paused;
        public bool Released;  // run out on the main thread's clock: play to the end, then drop
    }

    /// <summary>A voice as the main thread last handed it over, and where its own clock had it.</summary>
    private struct Seen
    {
        public int Serial;
        public VoiceState State;
        public double Position;
        public float Length, Pitch;
    }

    /// <summary>A voice sounding on the audio side.</summary>
    private struct Playing
    {
        public int Serial;
        public float[] Samples;
        public double Cursor, Step;
        public float Gain;
        public bool Loop, Paused, Released;
    }

    private sealed class Snapshot
    {
        public readonly VoiceState[] Voices = new VoiceState[MaxVoices + MaxReleases];
        public int Count;
        public float Master;
        public bool Held;
        public int RoomSerial;
        public RoomSettings? Room;
        public long Seq;
    }
}
