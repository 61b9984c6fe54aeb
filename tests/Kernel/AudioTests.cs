
/*
 * Checks how an audio source plays clips and one-shots, using silent clips on a headless host. The
 * helpers build a clip of a given length and a host with one source named "Speaker". Tests start
 * sounds, step frames of 1/60 s, and compare the source's state with two lists: the voices now
 * sounding, and the host's log of the plays that were started. Step counts stay a few frames clear
 * of a clip's end, so the checks do not hang on the exact frame in which a voice is dropped.
 */
namespace GunSim.Tests.Kernel;

public sealed class AudioTests
{
    /// <summary>
    /// The length comes from the sample count alone: 0.5 s is 22050 zero samples at 44100 a second.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test_clip", new float[(int)(seconds * 44100)]);

    private static GameHost Host(out AudioSource source)
    {
        // A lambda cannot capture an out parameter, so the scene callback fills a local that is
        // copied out afterwards.
        AudioSource? s = null;
        var host = Hosts.One(_ => s = Hosts.Add<AudioSource>("Speaker"));
        source = s!;
        return host;
    }

    [Theory]
    [InlineData(0.5f, 1f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 2f, false)]
    [InlineData(0.5f, 1f, true)]
    [InlineData(0.25f, 0.5f, true)]
    public void APlayStopsAfterClipLengthOverPitch(float length, float pitch, bool oneShot)
    {
        using var host = Host(out var source);
        source.Pitch = pitch;
        var clip = Clip(length);
        if (oneShot) source.PlayOneShot(clip, 0.5f);
        else { source.Clip = clip; source.Play(); }
        Assert.True(source.IsPlaying);
        // Length over pitch in frames: 0.5 s at pitch 0.5 is 60 frames, at pitch 2 it is 15. The
        // source must still play two frames before that and be silent one frame after it.
        int frames = (int)Math.Round(length / pitch * 60);
        host.Step(frames - 2);
        Assert.True(source.IsPlaying);
        host.Step(3);
        Assert.False(source.IsPlaying);
        var play = Assert.Single(host.Sounds);
        Assert.Equal(("Speaker", "test_clip", pitch, oneShot), (play.Source, play.Clip, play.Pitch, play.OneShot));
        Assert.Equal(oneShot ? 0.5f : 1f, play.Volume);
    }

    [Fact]
    public void AudioIgnoresTheGameClockScale()
    {
        using var host = Host(out var source);
        Time.TimeScale = 0.1f;
        source.PlayOneShot(Clip(0.5f));
        // 32 frames are 0.53 s of real time, enough to end a 0.5 s clip, but only 0.05 s on the
        // slowed game clock.
        host.Step(32);
        Assert.False(source.IsPlaying);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsThemAll()
    {
        using var host = Host(out var source);
        source.Clip = Clip(2f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1f));
        source.PlayOneShot(Clip(1f));
        // The looping clip and two one-shots hold a voice each, so a new one-shot does not cut off
        // the others.
        Assert.Equal(3, host.Engine.Audio.Voices.Count);
        host.Step(10);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Engine.Audio.Voices);
    }

    [Fact]
    public void PlayRestartsTheClipAndALoopGoesOn()
    {
        using var host = Host(out var source);
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();
        host.Step(45);
        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 s, which wraps once around the 0.5 s clip and leaves the position at
        // 0.25 s.
        Assert.InRange(source.PlaybackTime, 0.24f, 0.26f);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        host.Step(6);
        Assert.InRange(source.PlaybackTime, 0.09f, 0.11f);
    }

    [Fact]
    public void PauseHoldsTheClipWhereItIs()
    {
        using var host = Host(out var source);
        source.Clip = Clip(1f);
        source.Play();
        host.Step(30);
        source.Pause();
        float at = source.PlaybackTime;
        host.Step(120);
        Assert.False(source.IsPlaying);
        Assert.Equal(at, source.PlaybackTime);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // The clip had played 30 frames before the pause, so this makes 57 of its 60, and the five
        // below take it past the end. The 120 paused frames must not count.
        host.Step(27);
        Assert.True(source.IsPlaying);
        host.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ADisabledOrInactiveSourceSoundsNothing()
    {
        using var host = Host(out var source);
        source.Clip = Clip(1f);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.PlayOneShot(Clip(1f));
        source.Enabled = true;
        source.GameObject.SetActive(false);
        source.Play();
        host.Step();
        Assert.False(source.IsPlaying);
        // Only the first Play is logged: the one-shot on the disabled source and the Play on the
        // inactive object leave no entry.
        Assert.Single(host.Sounds);
    }

    [Fact]
    public void AOneShotKeepsThePitchItStartedWithWhileTheClipFollowsTheSource()
    {
        using var host = Host(out var source);
        source.Clip = Clip(2f);
        source.Loop = true;
        source.Pitch = 0.5f;
        source.Play();
        source.PlayOneShot(Clip(0.5f));
        source.Pitch = 2f;
        source.PlayOneShot(Clip(0.5f));
        var voices = host.Engine.Audio.Voices;
        // Voices are listed in starting order. The clip has moved from 0.5 to 2 with the source,
        // while the first one-shot keeps 0.5.
        Assert.Equal([2f, 0.5f, 2f], voices.Select(v => v.Pitch).ToArray());
        // The slow one-shot runs a full second at its own pitch, though the source was re-pitched after it began.
        host.Step(16);
        // The fast one-shot lasts 0.25 s, or 15 frames, and is gone. The looping clip and the slow
        // one-shot remain.
        Assert.Equal(2, voices.Count);
        host.Step(40);
        Assert.True(source.IsPlaying);
        host.Step(8);
        // 64 frames have passed, beyond the slow one-shot's 60, so just the looping clip is left.
        Assert.Single(voices);
        Assert.True(voices[0].IsClip);
    }

    [Fact]
    public void OneShotsOfAClipWithTakesNeverRepeatTheLastTakeAndUseThemAll()
    {
        using var host = Host(out var source);
        // The longest take has 107 samples, about 2.4 ms, so a one-shot is over within the single
        // frame stepped after it.
        var takes = Enumerable.Range(0, 8).Select(i => new float[100 + i]).ToArray();
        var clip = new AudioClip("takes", takes);
        Assert.Equal(8, clip.Variants.Count);
        Assert.Same(clip, clip.Variants[0]);
        var seen = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            source.PlayOneShot(clip);
            var voice = host.Engine.Audio.Voices[^1];
            // The log gives the take's index and the voice holds the clip itself, so the two can
            // be checked against each other.
            int take = host.Sounds[^1].Take;
            Assert.Same(clip.Variants[take], voice.Clip);
            Assert.Equal("takes", host.Sounds[^1].Clip);
            seen.Add(take);
            host.Step();
        }
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.Equal(8, seen.Distinct().Count());
        // The source's own clip always plays the first take.
        source.Clip = clip;
        source.Play();
        Assert.Same(clip, host.Engine.Audio.Voices[^1].Clip);
    }
}
