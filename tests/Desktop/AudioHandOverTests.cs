/*
 * Exercises the mixer's split between HandOver, which passes the engine's voices on, and Render,
 * which turns what was handed over into interleaved stereo. Most cases call both from the test's
 * own thread in a chosen order, so that the two clocks can be set apart on purpose: host.Step
 * moves the main thread's, Render the device's. One case renders on a real second thread. The last
 * ones use weapon scenes, first through a backend that hands over inside the frame, then to
 * measure allocation.
 */
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

/// <summary>
/// The mixer's two sides apart: <see cref="AudioMixer.HandOver"/> is what the frame does on the main thread,
/// <see cref="AudioMixer.Render"/> what the device's thread does whenever it wants samples.
/// </summary>
public sealed class AudioHandOverTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// The scene is built in code and holds one AudioSource, so no content files are involved and
    /// nothing else makes a sound. The caller disposes the host.
    /// </summary>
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

    /// <summary>
    /// A constant level makes each output sample show the sum of the active volumes, whatever the
    /// read position.
    /// </summary>
    private static AudioClip Dc(float level, int n) => new("dc", Enumerable.Repeat(level, n).ToArray(), Rate);

    // A ramp makes the read position visible in every sample.
    private static AudioClip Ramp(int n) => new("ramp", Enumerable.Range(0, n).Select(i => i / (float)n * 0.5f).ToArray(), Rate);

    /// <summary>
    /// Length is given in frames; the buffer holds two floats for each, left then right. Frame k is
    /// therefore at index 2k.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var out_ = new float[2 * frames];
        mixer.Render(out_);
        return out_;
    }

    [Fact]
    public void AVoiceIsHeardFromTheFirstBlockAfterTheHandOverAndNotBefore()
    {
        var (host, src, mixer) = Make();
        src.PlayOneShot(Dc(0.25f, 5000));
        // The voice already exists in the engine here, yet the mixer must not see it until it is
        // handed over.
        Assert.All(Render(mixer, 256), s => Assert.Equal(0f, s));
        mixer.HandOver();
        var block = Render(mixer, 256);
        Assert.Equal(0.25f, block[0], 5);
        Assert.Equal(0.25f, block[1], 5);
        host.Dispose();
    }

    // The main thread's clock runs ahead of the device: a short shot is over there before the device has played
    // it, and it must still be heard whole, once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVoiceThatRunsOutOnTheMainThreadFirstIsStillHeardWholeAndOnce(bool deviceSawItStart)
    {
        var (host, src, mixer) = Make();
        const int n = 300; // 6.8 ms: over within one frame
        src.PlayOneShot(Dc(0.3f, n));
        mixer.HandOver();
        var heard = new List<float>();
        // Even indices are the left channel, so heard counts frames and can be compared with the
        // clip's length n.
        if (deviceSawItStart) heard.AddRange(Render(mixer, 64).Where((_, i) => i % 2 == 0));
        host.Step();
        // This is the condition under test: the engine has dropped the voice while the device has
        // played 64 of its 300 frames or none.
        Assert.Empty(host.Engine.Audio.Voices);
        // The device asks in small blocks, and the frames go on handing over between them.
        for (int block = 0; block < 12; block++)
        {
            mixer.HandOver();
            heard.AddRange(Render(mixer, 100).Where((_, i) => i % 2 == 0));
        }
        // The twelve blocks give 1200 frames, far more than the clip's 300. The first 300 must be
        // the clip without a gap, and the rest silence, which rules out a second start by a later
        // hand-over.
        Assert.All(heard.Take(n), s => Assert.Equal(0.3f, s, 5));
        Assert.All(heard.Skip(n), s => Assert.Equal(0f, s));
        host.Dispose();
    }

    [Fact]
    public void AVoiceTheDevicePlayedToItsEndIsNotStartedAgain()
    {
        var (host, src, mixer) = Make();
        src.PlayOneShot(Dc(0.3f, 100));
        mixer.HandOver();
        // 400 frames run well past the 100-frame clip, so the device is done with it while the
        // engine still lists it. The next hand-over offers the same voice again.
        Render(mixer, 400);
        Assert.NotEmpty(host.Engine.Audio.Voices); // the main thread's clock has not moved
        mixer.HandOver();
        Assert.All(Render(mixer, 400), s => Assert.Equal(0f, s));
        host.Dispose();
    }

    public static TheoryData<string> Stops => new() { "Stop", "other clip", "source disabled", "object inactive", "scene loaded" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void AStoppedVoiceFallsSilentInTheNextBlock(string how)
    {
        var (host, src, mixer) = Make();
        src.Clip = Dc(0.4f, 300);
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Dc(0.2f, 40000));
        mixer.HandOver();
        // The loop's 0.4 and the one-shot's 0.2 add up, which proves that both voices sound before
        // the stop.
        Assert.Equal(0.6f, Render(mixer, 128)[0], 5);
        switch (how)
        {
            case "Stop": src.Stop(); break;
            case "other clip": src.Clip = Dc(0.1f, 300); break;
            case "source disabled": src.Enabled = false; break;
            case "object inactive": src.GameObject.SetActive(false); break;
            case "scene loaded": host.LoadScene("Mix"); break;
        }
        host.Step();
        mixer.HandOver();
        float expected = how == "other clip" ? 0.2f : 0f; // a new clip ends the old one; one-shots go on
        Assert.All(Render(mixer, 256), s => Assert.Equal(expected, s, 5));
        host.Dispose();
    }

    [Fact]
    public void HeldOutputsSilenceAndEveryCursorWaitsWhereItIs()
    {
        var (host, src, mixer) = Make();
        const int n = 40000;
        src.PlayOneShot(Ramp(n));
        mixer.HandOver();
        var before = Render(mixer, 100);
        // Frame 99 is the last of the hundred rendered, and its left sample sits at index 198.
        Assert.Equal(99f / n * 0.5f, before[2 * 99], 5);
        mixer.HandOver(held: true);
        Assert.All(Render(mixer, 500), s => Assert.Equal(0f, s));
        mixer.HandOver();
        // The 500 held frames must not count: reading resumes at ramp sample 100, not 600.
        Assert.Equal(100f / n * 0.5f, Render(mixer, 10)[0], 5);
        host.Dispose();
    }

    [Fact]
    public void PitchAndVolumeChangesReachAPlayingClipAtTheNextHandOver()
    {
        var (host, src, mixer) = Make();
        const int n = 40000;
        src.Clip = Ramp(n);
        src.Loop = true;
        src.Play();
        mixer.HandOver();
        var a = Render(mixer, 10);
        // Indices 0 and 2 are neighbouring left samples, so their difference is the ramp's slope
        // as heard: 0.5 / n at pitch 1 and full volume.
        Assert.Equal(0.5f / n, a[2] - a[0], 6);
        src.Pitch = 2f;
        src.Volume = 0.5f;
        var b = Render(mixer, 10);
        Assert.Equal(0.5f / n, b[2] - b[0], 6); // not handed over yet
        mixer.HandOver();
        var c = Render(mixer, 10);
        Assert.Equal(2f * 0.5f / n * 0.5f, c[2] - c[0], 6);
        host.Dispose();
    }

    [Fact]
    public void MuteSilencesAVoiceThatIsPlayingOutItsEnd()
    {
        var (host, src, mixer) = Make();
        src.PlayOneShot(Dc(0.3f, 2000)); // 45 ms
        mixer.HandOver();
        Assert.Equal(0.3f, Render(mixer, 100)[0], 5);
        // 50 ms outlasts the 45 ms clip on the engine's clock, while the device has rendered only
        // 100 of the 2000 frames. From here on the voice lives in the mixer alone.
        host.Step(1, 0.05);
        Assert.Empty(host.Engine.Audio.Voices);
        host.Engine.Audio.Muted = true;
        mixer.HandOver();
        Assert.All(Render(mixer, 256), s => Assert.Equal(0f, s));
        host.Engine.Audio.Muted = false;
        host.Engine.Audio.MasterVolume = 0.5f;
        mixer.HandOver();
        // At most 356 frames have been used up, so the clip still has sound left; 0.3 at half
        // master volume gives 0.15.
        Assert.Equal(0.15f, Render(mixer, 16)[0], 5);
        host.Dispose();
    }

    // The device's thread renders all the while the frames start and stop voices, as it does in the game.
    [Fact]
    public void RenderingOnAnotherThreadWhileFramesRunNeverFailsAndEndsSilentAfterAStop()
    {
        var (host, src, mixer) = Make();
        src.Clip = Dc(0.1f, 700);
        src.Loop = true;
        Exception? failure = null;
        long blocks = 0;
        using var stop = new ManualResetEventSlim();
        var device = new Thread(() =>
        {
            var block = new float[2 * 256];
            try
            {
                while (!stop.IsSet)
                {
                    mixer.Render(block);
                    Interlocked.Increment(ref blocks);
                }
            }
            catch (Exception e) { failure = e; }
        });
        device.Start();
        // The fixed seed repeats the same sequence of actions; how they interleave with the
        // rendering thread still varies.
        var rnd = new Random(5);
        for (int frame = 0; frame < 3000; frame++)
        {
            // A draw of 5 matches no case and gives a frame that changes nothing.
            switch (rnd.Next(6))
            {
                case 0: src.PlayOneShot(Dc(0.05f, rnd.Next(50, 3000))); break;
                case 1: src.Play(); break;
                case 2: src.Stop(); break;
                case 3: src.Pitch = 0.5f + (float)rnd.NextDouble(); break;
                case 4: host.Engine.Audio.Muted = rnd.Next(2) == 0; break;
            }
            host.Step(1, rnd.Next(1, 40) / 1000.0);
            mixer.HandOver(held: rnd.Next(20) == 0);
        }
        while (Interlocked.Read(ref blocks) < 100 && failure is null) Thread.Yield();
        // The join must come before the checks below: it makes failure final and leaves this
        // thread as the only caller of Render.
        stop.Set();
        device.Join();
        Assert.Null(failure);
        src.Stop();
        host.Engine.Audio.Muted = false;
        mixer.HandOver();
        // The longest one-shot is 2999 samples and the lowest pitch 0.5, so 5998 frames at most
        // remain. Both this 0.2 s step and the 8192 frames rendered below cover that.
        host.Step(1, 0.2);
        mixer.HandOver();
        Render(mixer, 8192); // the voices that were running out end
        Assert.All(Render(mixer, 1024), s => Assert.Equal(0f, s));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        host.Dispose();
    }

    /// <summary>A headless backend whose frames hand the voices to a mixer, as the desktop's do in step 11.</summary>
    private sealed class MixingBackend : IBackend
    {
        /// <summary>
        /// Null until Attach has run, as the mixer needs the engine. The test reads it only after
        /// the host has been created.
        /// </summary>
        public AudioMixer Mixer = null!;
        public void Attach(Engine engine) => Mixer = new AudioMixer(engine);
        public void MixAudio(AudioSystem audio, bool held) => Mixer.HandOver(held);
        public void ReadScreen(ScreenState screen) { }
        public void PollInput(InputState input, UiSystem ui) { }
        public void ApplyPacing(int targetFrameRate, int vSyncCount) { }
        public void BeginDrawing(System.Numerics.Vector4 background) { }
        public void DrawCamera(Camera camera, float viewShake) { }
        public void DrawCanvases(IReadOnlyList<Canvas> canvases) { }
        public void DrawGui(IReadOnlyList<GuiCommand> commands) { }
        public void Present() { }
        public RealTimeClock RealClock { get; } = new VirtualRealTimeClock();
        public void OpenUrl(Uri address) { }
    }

    // A press goes from the frame's input to that frame's own hand-over: the shot is in the very next block the
    // device takes, from its first samples.
    [Theory]
    [InlineData("AK47")]
    [InlineData("9MMwArms")]
    public void AShotIsInTheFirstBlockAfterTheFrameThatSawThePress(string scene)
    {
        var backend = new MixingBackend();
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 4, StartScene = scene, Backend = backend });
        var block = new float[2 * 256];
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            backend.Mixer.Render(block);
        }
        // Only the last of the thirty idle blocks is examined; it shows that the sound found later
        // comes from the press.
        Assert.All(block, s => Assert.Equal(0f, s));
        host.Input.PointerDown(new System.Numerics.Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f));
        host.Step();
        Assert.Contains(host.Sounds, s => s.OneShot);
        backend.Mixer.Render(block);
        Assert.True(block.Max(MathF.Abs) > 0.05f, "the shot is not in the first block");
    }

    [Fact]
    public void HandOverAndRenderAllocateNothingDuringContinuousFire()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 2, StartScene = "AK47" });
        var mixer = new AudioMixer(host.Engine);
        var block = new float[2 * 512];
        host.Input.SetButton("Fire1", true);
        long allocated = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            host.Step();
            // Taken after the step, so the frame's own allocations stay out. The counter covers
            // just the current thread, which is why Render is called here too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            mixer.HandOver();
            mixer.Render(block);
            mixer.Render(block.AsSpan(0, 2 * 223));
            // The first 600 frames are warm-up, in which buffers may still grow; the last 300 must
            // allocate nothing.
            if (frame >= 600) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Without voices a zero would prove little, so the gun must really have fired.
        Assert.True(host.Sounds.Count(s => s.OneShot) > 30, "the gun did not fire");
        Assert.Equal(0, allocated);
    }
}
