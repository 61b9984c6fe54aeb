using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Mixes the kernel's voices into one raylib audio stream, filled from the main thread each frame. Each voice
/// keeps its own sample cursor, resampled by pitch with linear interpolation; a voice started this frame is in
/// the next block the device takes.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output sample rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Samples per stream sub-buffer (two are queued: about 46 ms in all).</summary>
    public const int BlockSize = 1024;

    private readonly Engine _engine;
    private readonly float[] _block = new float[BlockSize];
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
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
    }

    /// <summary>Refills whatever the device has played since the last call.</summary>
    public unsafe void Update()
    {
        if (!_ready) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            Mix(_block);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockSize);
        }
    }

    /// <summary>Mixes the next block of every voice into a buffer (also used without a device, by tests of the mix).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var audio = _engine.Audio;
        float master = audio.Muted ? 0f : Math.Clamp(audio.MasterVolume, 0f, 1f);
        var voices = audio.Voices;
        for (int vi = 0; vi < voices.Count; vi++)
        {
            var v = voices[vi];
            var src = v.Source;
            var clip = v.Clip;
            if (src is null || clip is null) continue;
            if (v.IsClip && src.ClipPaused) continue;
            var samples = clip.Samples;
            int len = samples.Length;
            if (len == 0) continue;
            double step = clip.SampleRate / (double)SampleRate * v.Pitch;
            double cursor = v.MixCursor;
            bool loop = v.Looping;
            if (!loop && cursor >= len) continue;
            float gain = master * Math.Clamp(src.Volume, 0f, 1f) * v.VolumeScale;
            for (int i = 0; i < output.Length; i++)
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
                output[i] += (samples[i0] + (samples[i1] - samples[i0]) * frac) * gain;
                cursor += step;
            }
            v.MixCursor = cursor;
        }
        // A soft knee above 0.7 keeps overlapping shots from clipping harshly.
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            if (a > 0.7f) output[i] = MathF.CopySign(0.7f + 0.3f * MathF.Tanh((a - 0.7f) / 0.3f), x);
        }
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
