using System.Runtime.CompilerServices;

namespace GunSim.Platform.Desktop;

/// <summary>
/// The room of the mix: the scene's reflections and late tail, in stereo, fed from a mono send. Each reflection
/// reaches the two ears a little apart and the late tail is a feedback delay network read differently for each
/// side, so the room spreads around a centred source. Buffers are made once; processing allocates nothing.
/// </summary>
internal sealed class RoomReverb
{
    private const int MaxTaps = 8;
    private const int HistoryLength = 1 << 17; // ~3 s at 44.1 kHz: the longest reflection delay
    private const int Mask = HistoryLength - 1;
    private static readonly int[] LineLengths = [1559, 1867, 2053, 2357];

    private readonly int _rate;
    private readonly float[] _history = new float[HistoryLength];
    private readonly int[] _delayL = new int[MaxTaps], _delayR = new int[MaxTaps];
    private readonly float[] _gainL = new float[MaxTaps], _gainR = new float[MaxTaps];
    private readonly float[] _lowA = new float[MaxTaps], _lowL = new float[MaxTaps], _lowR = new float[MaxTaps];
    private readonly float[][] _lines;
    private readonly int[] _linePos = new int[4];
    private readonly float[] _lineGain = new float[4], _lineDamp = new float[4];
    private readonly Diffuser _diffuseL = new(241, 0.6f), _diffuseR = new(353, 0.6f);
    private float _dampA, _lateLevel;
    private int _taps, _lateDelay, _pos;

    public RoomReverb(int rate)
    {
        _rate = rate;
        _lines = new float[LineLengths.Length][];
        for (int i = 0; i < _lines.Length; i++) _lines[i] = new float[LineLengths[i]];
    }

    /// <summary>Whether a room is set (with none the mixer skips the room entirely).</summary>
    public bool Active { get; private set; }

    /// <summary>Takes a room's parameters and clears the previous room's sound; null turns the room off.</summary>
    public void Configure(RoomSettings? room)
    {
        Array.Clear(_history);
        foreach (var line in _lines) Array.Clear(line);
        Array.Clear(_lineDamp);
        Array.Clear(_lowL);
        Array.Clear(_lowR);
        _diffuseL.Clear();
        _diffuseR.Clear();
        Active = room is not null;
        if (room is null) return;
        _taps = Math.Min(MaxTaps, Math.Min(room.ReflectionDelays.Length, room.ReflectionGains.Length));
        for (int i = 0; i < _taps; i++)
        {
            float pan = i < room.ReflectionPans.Length ? Math.Clamp(room.ReflectionPans[i], -1f, 1f) : 0f;
            float angle = (pan + 1f) * MathF.PI / 4f;
            float gain = Math.Clamp(room.ReflectionGains[i], 0f, 1f);
            int d = Samples(room.ReflectionDelays[i]);
            // A surface is wide: the far ear hears its reflection a few milliseconds apart, differently for each one.
            int spread = (int)((0.0012f + 0.0009f * i) * _rate);
            _delayL[i] = Math.Clamp(d + (pan >= 0 ? spread : 0), 1, HistoryLength - 1);
            _delayR[i] = Math.Clamp(d + (pan < 0 ? spread : 0), 1, HistoryLength - 1);
            _gainL[i] = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
            _gainR[i] = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
            _lowA[i] = OnePole(room.ReflectionLowPass / (1f + 0.5f * i));
        }
        float rt60 = Math.Clamp(room.DecayTime, 0.05f, 10f);
        for (int k = 0; k < LineLengths.Length; k++) _lineGain[k] = MathF.Pow(10f, -3f * LineLengths[k] / (rt60 * _rate));
        _dampA = OnePole(room.Damping);
        _lateLevel = Math.Clamp(room.LateLevel, 0f, 1f);
        _lateDelay = Math.Clamp(Samples(room.LateDelay), 1, HistoryLength - 1);
    }

    /// <summary>One sample of the send in, one sample of the room's left and right out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float send, out float left, out float right)
    {
        _history[_pos] = send;
        float l = 0f, r = 0f;
        for (int i = 0; i < _taps; i++)
        {
            float a = _lowA[i];
            _lowL[i] += a * (_history[(_pos - _delayL[i]) & Mask] - _lowL[i]);
            _lowR[i] += a * (_history[(_pos - _delayR[i]) & Mask] - _lowR[i]);
            l += _gainL[i] * _lowL[i];
            r += _gainR[i] * _lowR[i];
        }
        // Each side's reflections scatter through a diffuser of its own, so the two sides do not move together.
        l = _diffuseL.Process(l);
        r = _diffuseR.Process(r);
        float input = _history[(_pos - _lateDelay) & Mask] * _lateLevel;
        // Four damped delay lines mixed by a Householder matrix: dense, colourless, and stable for gains below 1.
        float o0 = Read(0), o1 = Read(1), o2 = Read(2), o3 = Read(3);
        float half = 0.5f * (o0 + o1 + o2 + o3);
        Write(0, input + _lineGain[0] * (o0 - half));
        Write(1, input + _lineGain[1] * (o1 - half));
        Write(2, input + _lineGain[2] * (o2 - half));
        Write(3, input + _lineGain[3] * (o3 - half));
        left = l + 0.5f * (o0 - o2);
        right = r + 0.5f * (o1 - o3);
        _pos = (_pos + 1) & Mask;
    }

    private float Read(int k)
    {
        float y = _lines[k][_linePos[k]];
        _lineDamp[k] += _dampA * (y - _lineDamp[k]);
        return _lineDamp[k];
    }

    private void Write(int k, float x)
    {
        var line = _lines[k];
        line[_linePos[k]] = x;
        if (++_linePos[k] == line.Length) _linePos[k] = 0;
    }

    private int Samples(float seconds) => (int)MathF.Round(Math.Max(0f, seconds) * _rate);

    private float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 20f, _rate * 0.45f) / _rate);

    /// <summary>Schroeder all-pass: smears a signal in time without colouring it.</summary>
    private sealed class Diffuser(int length, float g)
    {
        private readonly float[] _line = new float[length];
        private int _pos;

        public void Clear() => Array.Clear(_line);

        public float Process(float x)
        {
            float d = _line[_pos];
            float v = x + g * d;
            _line[_pos] = v;
            if (++_pos == _line.Length) _pos = 0;
            return d - g * v;
        }
    }
}

/// <summary>
/// A copy of a room's parameters, taken on the main thread when the scene's room changes, so the mix (on the audio
/// thread) never reads the room component itself. Never changed once made.
/// </summary>
internal sealed class RoomSettings
{
    public readonly float[] ReflectionDelays, ReflectionGains, ReflectionPans;
    public readonly float ReflectionLowPass, DecayTime, LateLevel, LateDelay, Damping;

    private RoomSettings(AudioRoom room)
    {
        ReflectionDelays = room.reflectionDelays.ToArray();
        ReflectionGains = room.reflectionGains.ToArray();
        ReflectionPans = room.reflectionPans.ToArray();
        ReflectionLowPass = room.reflectionLowPass;
        DecayTime = room.decayTime;
        LateLevel = room.lateLevel;
        LateDelay = room.lateDelay;
        Damping = room.damping;
    }

    /// <summary>The room's parameters as they are now; null for no room.</summary>
    public static RoomSettings? Of(AudioRoom? room) => room is null ? null : new RoomSettings(room);
}
