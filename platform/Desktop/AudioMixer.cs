using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Mixes the kernel's voices into one stereo raylib audio stream, filled from the main thread each frame. Each voice
/// keeps its own sample cursor, resampled by its pitch with linear interpolation, and sounds centred; the scene's
/// room (<see cref="AudioRoom"/>) adds its reflections and tail in stereo, after pitching. A voice started this frame
/// is in the next block the device takes.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output sample rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Frames per stream sub-buffer (two are queued: about 46 ms in all).</summary>
    public const int BlockSize = 1024;

    private readonly Engine _engine;
    private readonly float[] _block = new float[BlockSize * 2];
    private readonly float[] _dry = new float[BlockSize];
    private readonly RoomReverb _room = new(SampleRate);
    private int _roomSerial = -1;
    private AudioStream _stream;
    private bool _ready;

    /// <summary>Makes a mixer for an engine's voices; nothing sounds until <see cref="Open"/>.</summary>
    public AudioMixer(Engine engine) => _engine = engine;

    /// <summary>Whether a device was found and the stream plays.</summary>
    public bool Ready => _ready;

    /// <summary>Opens the audio device; with none, one warning line and the game runs silently.</summary>
    public void Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _engine.Log.Info("warning: no audio device could be opened; the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockSize);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
    }

    /// <summary>Refills whatever the device has played since the last call; held, with silence (the voices wait).</summary>
    public unsafe void Update(bool held = false)
    {
        if (!_ready) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            if (held) Array.Clear(_block);
            else MixStereo(_block);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockSize);
        }
    }

    /// <summary>Mixes the next block into a mono buffer (the two sides averaged; for tests of the mix).</summary>
    public void Mix(Span<float> output)
    {
        for (int start = 0; start < output.Length; start += BlockSize)
        {
            int n = Math.Min(BlockSize, output.Length - start);
            Span<float> stereo = _block.AsSpan(0, 2 * n);
            MixStereo(stereo);
            for (int i = 0; i < n; i++) output[start + i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        }
    }

    /// <summary>Mixes the next block of every voice into interleaved left/right frames.</summary>
    public void MixStereo(Span<float> output)
    {
        int frames = output.Length / 2;
        for (int start = 0; start < frames; start += BlockSize)
        {
            int n = Math.Min(BlockSize, frames - start);
            MixBlock(output.Slice(2 * start, 2 * n), n);
        }
    }

    private void MixBlock(Span<float> output, int frames)
    {
        var audio = _engine.Audio;
        if (audio.RoomSerial != _roomSerial)
        {
            _roomSerial = audio.RoomSerial;
            _room.Configure(audio.Room);
        }
        var dry = _dry.AsSpan(0, frames);
        dry.Clear();
        float master = audio.Muted ? 0f : Math.Clamp(audio.MasterVolume, 0f, 1f);
        var voices = audio.Voices;
        for (int vi = 0; vi < voices.Count; vi++)
        {
            var v = voices[vi];
            var src = v.Source;
            var clip = v.Clip;
            if (src is null || clip is null) continue;
            if (v.IsClip && src.IsClipPaused) continue;
            var samples = clip.Samples;
            int len = samples.Length;
            if (len == 0) continue;
            double step = clip.SampleRate / (double)SampleRate * v.Pitch;
            double cursor = v.MixCursor;
            bool loop = v.Looping;
            if (!loop && cursor >= len) continue;
            float gain = master * Math.Clamp(src.Volume, 0f, 1f) * v.VolumeScale;
            for (int i = 0; i < frames; i++)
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
            v.MixCursor = cursor;
        }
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

    // A soft knee above 0.7 keeps overlapping shots from clipping harshly.
    private static float Knee(float x)
    {
        float a = MathF.Abs(x);
        return a > 0.7f ? MathF.CopySign(0.7f + 0.3f * MathF.Tanh((a - 0.7f) / 0.3f), x) : x;
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Close()
    {
        if (!_ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
