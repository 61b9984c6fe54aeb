/*
 * Checks the samples the mixer produces for known clips. The first tests call Mix, whose output is
 * mono, on a scene built in code with one AudioSource, and work with constant or ramp clips so
 * that the expected values follow by arithmetic. The later ones open weapon scenes with InScene
 * and use MixStereo to look at the room's reflections. Neither path calls HandOver: a voice played
 * on the source is picked up by the next mix.
 */
using GunSim.Platform.Desktop;
using GunSim.Weapons;

namespace GunSim.Tests.Desktop;

public sealed class AudioMixerTests
{
    private sealed class Speaker : Component { }

    private static (GameHost host, AudioSource source, AudioMixer mixer) Make()
    {
        var host = GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Mix"] = new CodeScene(_ => new GameObject("Speaker").AddComponent<AudioSource>()),
            },
            StartScene = "Mix",
        });
        return (host, host.Find<AudioSource>()!, new AudioMixer(host.Engine));
    }

    // A ramp 0, 1/n, 2/n ... makes the read position visible in every output sample.
    private static AudioClip Ramp(int n) => new("ramp", Enumerable.Range(0, n).Select(i => i / (float)n * 0.5f).ToArray(), AudioMixer.SampleRate);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1.75f)]
    public void PitchResamplesByItsFactor(float pitch)
    {
        var (host, src, mixer) = Make();
        src.Pitch = pitch;
        src.PlayOneShot(Ramp(40000));
        var block = new float[1000];
        mixer.Mix(block);
        // Output sample i reads the clip at i times the pitch: at 1.75, sample 100 reads position
        // 175 and expects 175 / 40000 * 0.5, about 0.0022.
        for (int i = 1; i < 200; i++)
            Assert.Equal(i * pitch / 40000f * 0.5f, block[i], 4);
        host.Dispose();
    }

    [Fact]
    public void OneShotsOverlapAndStartInTheNextBlock()
    {
        var (host, src, mixer) = Make();
        var clip = new AudioClip("dc", Enumerable.Repeat(0.25f, 2000).ToArray(), AudioMixer.SampleRate);
        src.PlayOneShot(clip, 1f);
        var block = new float[512];
        mixer.Mix(block);
        Assert.Equal(0.25f, block[0], 5);
        src.PlayOneShot(clip, 0.5f);
        mixer.Mix(block);
        // The first voice has used 512 of its 2000 samples, so it is still sounding when the
        // second joins at half volume.
        Assert.Equal(0.25f + 0.125f, block[0], 5);
        host.Dispose();
    }

    [Fact]
    public void VolumeMuteAndPauseApplyAndLoopsWrap()
    {
        var (host, src, mixer) = Make();
        src.Clip = new AudioClip("dc", Enumerable.Repeat(0.4f, 300).ToArray(), AudioMixer.SampleRate);
        src.Loop = true;
        src.Volume = 0.5f;
        src.Play();
        var block = new float[1024];
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.2f, s, 5)); // 300-sample clip looped past its end
        host.Engine.Audio.Muted = true;
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        host.Engine.Audio.Muted = false;
        src.Pause();
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        host.Dispose();
    }

    [Fact]
    public void AFinishedVoiceFallsSilent()
    {
        var (host, src, mixer) = Make();
        src.PlayOneShot(new AudioClip("blip", Enumerable.Repeat(0.3f, 100).ToArray(), AudioMixer.SampleRate));
        var block = new float[400];
        mixer.Mix(block);
        Assert.Equal(0.3f, block[98], 5);
        // The clip covers samples 0 to 99; checking 98 and then 101 onwards leaves a little slack
        // around its very end.
        Assert.All(block[101..], s => Assert.Equal(0f, s));
        host.Dispose();
    }

    // ---- the room ----

    private static (GameHost host, AudioSource source, AudioMixer mixer) InScene(string scene)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Seed = 3, StartScene = scene });
        host.Step(2);
        // The components come from the loaded scene, so a scene without a GenericShooter2 cannot
        // be used here. The caller disposes the host.
        var source = host.Find<GenericShooter2>()!.fireAudioSource!;
        return (host, source, new AudioMixer(host.Engine));
    }

    private static float[] Stereo(AudioMixer mixer, float seconds)
    {
        // Seconds become whole frames, each with a left and a right float.
        var out_ = new float[2 * (int)(seconds * AudioMixer.SampleRate)];
        mixer.MixStereo(out_);
        return out_;
    }

    /// <summary>
    /// Sum of squares, added up in double so that many small samples are not lost to rounding.
    /// </summary>
    private static double Energy(float[] x, int from = 0)
    {
        double e = 0;
        for (int i = from; i < x.Length; i++) e += x[i] * (double)x[i];
        return e;
    }

    [Theory]
    [InlineData("AK47")]
    [InlineData("HMG")]
    [InlineData("Sniper")]
    public void OutdoorsTheDirectSoundDominatesTheRoomAndTheRoomIsStereo(string scene)
    {
        var (host, src, mixer) = InScene(scene);
        Assert.NotNull(host.Engine.Audio.Room);
        var shot = host.Find<GenericShooter2>()!.fireSound!;
        var one = new AudioClip("shot", shot.Samples, shot.SampleRate);
        src.Pitch = 1f;
        src.Volume = 0.5f; // below the knee, so the mix is linear
        src.PlayOneShot(one);
        var withRoom = Stereo(mixer, 3f);
        // Switching the object off takes the room away, so the same shot through the same mixer
        // gives the direct sound alone. The three seconds rendered before leave time for the first
        // shot to die out.
        host.FindObject("Acoustics")!.SetActive(false);
        Assert.Null(host.Engine.Audio.Room);
        src.PlayOneShot(one);
        var dry = Stereo(mixer, 3f);

        var wetL = new float[dry.Length / 2];
        var wetR = new float[dry.Length / 2];
        for (int i = 0; i < wetL.Length; i++)
        {
            Assert.Equal(dry[2 * i], dry[2 * i + 1]); // the weapon is centred
            // The mix is linear at this volume, so subtracting the dry run leaves only what the
            // room added.
            wetL[i] = withRoom[2 * i] - dry[2 * i];
            wetR[i] = withRoom[2 * i + 1] - dry[2 * i + 1];
        }
        double direct = Energy(dry), late = Energy(wetL) + Energy(wetR);
        Assert.True(late > 0, "the room adds nothing");
        double ratio = 10 * Math.Log10(2 * direct / late);
        Assert.True(ratio >= 8, $"{scene}: direct-to-room {ratio:F1} dB");
        double lr = 0;
        for (int i = 0; i < wetL.Length; i++) lr += wetL[i] * (double)wetR[i];
        // Normalised by both energies, this is 1 for identical sides and near 0 for unrelated
        // ones; a mono room would fail.
        double correlation = lr / Math.Sqrt(Energy(wetL) * Energy(wetR));
        Assert.True(Math.Abs(correlation) < 0.5, $"{scene}: the room's sides correlate {correlation:F2}");
        host.Dispose();
    }

    [Fact]
    public void TheRoomsReflectionsArriveAtTheirOwnTimeWhateverTheSoundsPitch()
    {
        var arrivals = new List<int>();
        float first = 0f;
        foreach (float pitch in new[] { 0.5f, 1f, 2f })
        {
            var (host, src, mixer) = InScene("AK47");
            var room = host.Engine.Audio.Room!;
            first = room.reflectionDelays.Min();
            var click = new float[64];
            // A single full sample marks one moment in time, so its reflection can be located to
            // the frame.
            click[0] = 1f;
            src.Pitch = pitch;
            src.Volume = 0.5f;
            src.PlayOneShot(new AudioClip("click", click, AudioMixer.SampleRate));
            var out_ = Stereo(mixer, 1f);
            // The loudest moment well after the direct click belongs to the room.
            int from = (int)(0.5f * first * AudioMixer.SampleRate), best = from;
            // The search starts at half the shortest reflection delay to step over the direct
            // click, and looks at the left channel only.
            for (int i = from; i < out_.Length / 2; i++)
                if (MathF.Abs(out_[2 * i]) > MathF.Abs(out_[2 * best])) best = i;
            arrivals.Add(best);
            host.Dispose();
        }
        // Entry 1 is the run at normal pitch. If the delays were scaled with the pitch, the runs
        // at 0.5 and 2 would land far outside the two frames allowed.
        Assert.All(arrivals, a => Assert.InRange(a - arrivals[1], -2, 2));
        Assert.InRange(arrivals[1] / (float)AudioMixer.SampleRate, first, first + 0.03f);
    }
}
