using BenchmarkDotNet.Attributes;
using GunSim.Platform.Desktop;

namespace GunSim.Benchmarks;

/// <summary>
/// The desktop mixer during continuous fire: a weapon scene firing 30-round magazines, each frame stepping the
/// engine and mixing that frame's 735 stereo frames (overlapping shot takes, shell drops, the range's reflections and
/// tail). The figures are per frame; the mixer's own cost is the difference to stepping alone. Nothing may allocate.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private const int Frames = 180; // 3 s: one 30-round magazine at the AK47's cadence
    private const int SamplesPerFrame = AudioMixer.SampleRate / 60;

    private GameHost _host = null!;
    private AudioMixer _mixer = null!;
    private readonly float[] _out = new float[2 * SamplesPerFrame];

    [Params("AK47", "HMG")]
    public string Scene = "AK47";

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions { StartScene = Scene });
        _mixer = new AudioMixer(_host.Engine);
        _host.Input.SetButton("Fire1", true);
        for (int i = 0; i < 600; i++) StepAndMix();
    }

    private void StepAndMix()
    {
        _host.Step();
        _mixer.MixStereo(_out);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void StepOnly()
    {
        Clear();
        for (int i = 0; i < Frames; i++) _host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepAndMixStereo()
    {
        Clear();
        for (int i = 0; i < Frames; i++) StepAndMix();
    }

    // The host's recorders keep their capacity when cleared, so they do not count as the game's allocation.
    private void Clear()
    {
        _host.Sounds.Clear();
        _host.SoundStops.Clear();
        _host.Forces.Clear();
        _host.HapticPulses.Clear();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Renders a burst of a scene's gun through the mixer to a stereo WAV file (for listening and spectrograms).</summary>
    public static void WriteBurst(string scene, string path, float seconds = 3.5f)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = scene });
        var mixer = new AudioMixer(host.Engine);
        var all = new List<float>();
        var block = new float[2 * SamplesPerFrame];
        host.Input.SetButton("Fire1", true);
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 60) host.Input.SetButton("Fire1", false);
            host.Step();
            mixer.MixStereo(block);
            all.AddRange(block);
        }
        using var w = new BinaryWriter(File.Create(path));
        int data = all.Count * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8); w.Write("fmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)2); w.Write(AudioMixer.SampleRate); w.Write(AudioMixer.SampleRate * 4);
        w.Write((short)4); w.Write((short)16); w.Write("data"u8); w.Write(data);
        foreach (float s in all) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        Console.WriteLine($"{scene}: {host.Sounds.Count(s => s.OneShot)} one-shots mixed into {path}");
    }
}
