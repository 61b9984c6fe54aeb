/*
 * Registers makers with SoundLibrary and checks how it renders, names and refuses them. The
 * library is static and a name can be taken only once, so each test that registers a sound takes a
 * fresh name from Unique and leaves the entry behind.
 */
namespace GunSim.Tests.Assets;

public sealed class SoundRegistryTests
{
    /// <summary>
    /// A new GUID in each name keeps registrations from colliding, even when a test is repeated in
    /// the same process.
    /// </summary>
    private static string Unique(string stem) => $"{stem}_{Guid.NewGuid():N}";

    [Fact]
    public void ARegisteredMakerIsRenderedOnceAtItsLevelAndFromItsOwnSeed()
    {
        string name = Unique("reg_tone");
        int calls = 0, seenSeed = 0;
        // The maker reports back through the captured locals: how often it ran and which seed it
        // was handed.
        SoundLibrary.Register(name, seed =>
        {
            Interlocked.Increment(ref calls);
            seenSeed = seed;
            var v = new SoundVoice(0.2f, seed);
            v.Noise(0f, 0.001f, 0.02f, 1f, 200f, 8000f);
            return v.Finish(0.05f);
        }, peakDb: -6f);

        var clip = SoundLibrary.Get(name);
        Assert.Same(clip, SoundLibrary.Get(name));
        Assert.Equal(1, calls);
        Assert.Equal(SoundLibrary.SeedFor(name), seenSeed);
        // The maker sets no level of its own to match, so the peak must come from peakDb:
        // 10^(-6/20) is about 0.501.
        Assert.Equal(MathF.Pow(10f, -6f / 20f), clip.Samples.Max(MathF.Abs), 3);
        Assert.Contains(name, SoundLibrary.Names);
        Assert.DoesNotContain(name, SoundLibrary.LoopNames);
    }

    [Fact]
    public void ANameIsTakenOnce()
    {
        string name = Unique("reg_dup");
        SoundLibrary.Register(name, _ => new float[10], 0f, loop: true);
        Assert.Contains(name, SoundLibrary.LoopNames);
        // The second call throws even though its maker is as valid as the first; the name alone
        // decides.
        var e = Assert.Throws<ArgumentException>(() => SoundLibrary.Register(name, _ => new float[10], 0f));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void AnUnknownNameIsRefusedWithTheKnownNames()
    {
        // Registering a sound first guarantees one known name for the message to list, whichever
        // tests ran before.
        string known = Unique("reg_known");
        SoundLibrary.Register(known, _ => new float[10], 0f);
        var e = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("no_such_sound"));
        Assert.Contains("no_such_sound", e.Message);
        Assert.Contains(known, e.Message);
    }

    [Fact]
    public void SeedsAreStablePerNameAndAVoiceRendersTheSameFromTheSameSeed()
    {
        Assert.Equal(SoundLibrary.SeedFor("a"), SoundLibrary.SeedFor("a"));
        Assert.NotEqual(SoundLibrary.SeedFor("a"), SoundLibrary.SeedFor("b"));
        // Builds a new voice on each call, so equal output can come only from the seed and not
        // from shared state.
        static float[] Render(int seed)
        {
            var v = new SoundVoice(0.1f, seed);
            v.Noise(0f, 0.0001f, 0.01f, 1f, 100f, 10000f);
            return v.Finish(0.02f);
        }
        Assert.Equal(Render(7), Render(7));
        Assert.NotEqual(Render(7), Render(8));
    }
}
