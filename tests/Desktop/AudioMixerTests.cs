using GunSim.Platform.Desktop;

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
        Assert.All(block[101..], s => Assert.Equal(0f, s));
        host.Dispose();
    }
}
