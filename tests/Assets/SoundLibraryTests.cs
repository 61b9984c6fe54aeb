
/*
 * Renders the game's sounds and judges the samples themselves: level, length, fade, decay and loop
 * seam. The theories take their names from GameSounds and fetch clips through SoundLibrary.Get,
 * which hands back the same clip for the same name, so the sample arrays are shared between tests
 * and must only be read. Synthesise is called directly where two renderings are compared. The last
 * tests cover the errors for unknown names and malformed gunshot presets, and Peak and Rms do the
 * measuring.
 */
using GunSim.Weapons.Sounds;

namespace GunSim.Tests.Assets;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// The rows come from GameSounds.Names and not SoundLibrary.Names, because the library also
    /// lists names that other tests register while the run is going on.
    /// </summary>
    public static TheoryData<string> AllSounds => new(GameSounds.Names);

    public static TheoryData<string> Loops => new(GameSounds.Names.Where(SoundLibrary.LoopNames.Contains));

    // Scene data refers to these by name; renaming one breaks scenes silently.
    public static TheoryData<string> RequiredNames => new(
        "shot_pistol", "shot_revolver", "shot_rifle", "shot_carbine", "shot_smg", "shot_sniper", "shot_shotgun",
        "shot_hmg", "shot_rotary", "shot_grenade", "shot_rocket",
        "shell_drop_1", "shell_drop_2", "shell_drop_3", "shell_drop_4", "hull_drop_1", "hull_drop_2", "hull_drop_3",
        "case_drop_40mm", "case_drop_40mm_2",
        "reload_pistol", "reload_rifle", "reload_smg", "reload_sniper", "reload_shotgun", "reload_hmg",
        "reload_grenade", "reload_rocket", "empty", "ui_click", "toggle_on", "toggle_off",
        "slowmo_down", "slowmo_up", "flame_loop", "flame_ignite", "servo_loop", "servo_spinup", "servo_spindown",
        "explosion_distant", "explosion_distant_2", "rocket_impact");

    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void RequiredSoundIsInTheLibrary(string name) => Assert.Contains(name, SoundLibrary.Names);

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void ClipIsAudibleUnclippedAndSensiblyLong(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.08f, 8f); // the longest reload clip is 5 s and its sound covers it; the flame loop runs 7 s

        double sum = 0;
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            // Checked sample by sample so that a NaN or infinity is reported as such, before it
            // spoils the peak and the sum.
            Assert.True(float.IsFinite(s), $"{name} has a non-finite sample");
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        Assert.True(peak <= 1f, $"{name} clips: peak {peak}");
        Assert.True(peak >= 0.2f, $"{name} is nearly silent: peak {peak}");
        // A single loud click would satisfy the peak check, so the average level over the whole
        // clip is tested as well.
        double rms = Math.Sqrt(sum / clip.Samples.Length);
        Assert.True(rms > 0.005, $"{name} is nearly silent: rms {rms}");
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void OneShotsFadeToSilenceAtTheEnd(string name)
    {
        // Loops are meant to run from end to start, so they are let through here and tested for
        // their seam instead.
        if (SoundLibrary.LoopNames.Contains(name)) return;
        if (GameSounds.LeadIns.Any(l => l.LeadIn == name)) return; // runs on into its loop instead
        var s = SoundLibrary.Get(name).Samples;
        // A clip that stops mid-sound clicks when it ends.
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void GunshotsPeakNearFullScaleAndInterfaceSoundsSitBelowThem()
    {
        foreach (string name in GameSounds.Names)
        {
            if (!name.StartsWith("shot_", StringComparison.Ordinal)) continue;
            // A narrow band keeps the guns equally loud while leaving headroom below 1; the
            // interface click must stay at least 0.25 below the quietest shot peak.
            Assert.InRange(Peak(SoundLibrary.Get(name).Samples), 0.85f, 0.92f);
        }
        Assert.True(Peak(SoundLibrary.Get("ui_click").Samples) < 0.6f);
    }

    [Theory]
    [InlineData("shot_pistol")]
    [InlineData("shot_rifle")]
    [InlineData("shot_sniper")]
    [InlineData("shot_shotgun")]
    [InlineData("shot_hmg")]
    public void GunshotHitsHardThenDecaysIntoItsTail(string name)
    {
        var s = SoundLibrary.Get(name).Samples;
        // 44100 / 20 is 2205 samples.
        int w = 44100 / 20; // 50 ms windows
        double head = Rms(s, 0, w);
        // The tail window stops one window short of the end, so the closing fade cannot make the
        // tail look quieter than it is. The clip must hold at least two windows, or the start
        // index would be negative.
        double tail = Rms(s, s.Length - 2 * w, w);
        Assert.True(head > 30 * tail, $"{name}: head rms {head}, tail rms {tail}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopJoinsEndToStartWithoutAJump(string name)
    {
        var s = SoundLibrary.Get(name).Samples;
        Assert.True(s.Length >= 44100 / 2, $"{name} is too short to loop smoothly");
        // The wrap-around step must look like any other step in the clip, not like a click.
        var steps = new float[s.Length - 1];
        // Entry i - 1 holds the size of the jump from sample i - 1 to sample i; the wrap from last
        // to first is left out and compared separately.
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // After sorting, this is the 99th percentile: 22050 samples give 22049 steps and index
        // 21828. Using it and not the maximum keeps one stray jump in the clip from excusing a bad
        // seam.
        float typicalLarge = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalLarge, $"{name}: seam step {MathF.Abs(s[0] - s[^1])}, 99th percentile {typicalLarge}");
        // And the level does not dip or swell at the seam.
        int w = 4410;
        // Averages the squares of the two end windows, 100 ms each, which gives the level of the
        // stretch a listener hears across the seam.
        double edges = Math.Sqrt((Sq(Rms(s, 0, w)) + Sq(Rms(s, s.Length - w, w))) / 2);
        // The window is centred on the middle of the clip, as a reference for the normal level.
        double middle = Rms(s, s.Length / 2 - w / 2, w);
        Assert.InRange(edges / middle, 0.6, 1.6);
    }

    [Fact]
    public void VariantsDifferAndSynthesisIsDeterministic()
    {
        var a = SoundLibrary.Synthesise("shell_drop_1");
        var b = SoundLibrary.Synthesise("shell_drop_1");
        // Assert.Equal compares the arrays item by item, so one differing sample is enough to
        // fail.
        Assert.Equal(a, b);
        Assert.NotEqual(a, SoundLibrary.Synthesise("shell_drop_2"));
        Assert.NotEqual(SoundLibrary.Synthesise("explosion_distant"), SoundLibrary.Synthesise("explosion_distant_2"));
    }

    [Fact]
    public void GetCachesOneClipPerName() =>
        Assert.Same(SoundLibrary.Get("ui_click"), SoundLibrary.Get("ui_click"));

    [Fact]
    public void UnknownNameIsRefusedWithTheKnownNames()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("shot_laser"));
        Assert.Contains("shot_laser", e.Message);
        // A known name in the message shows that the error lists what could have been asked for.
        Assert.Contains("shot_pistol", e.Message);
    }

    /// <summary>
    /// The rows cover a misspelt key, a missing name, a repeated name, a zero length and a length
    /// of the wrong type. An entry without a name can only be identified by its index, hence "entry
    /// 0".
    /// </summary>
    [Theory]
    [InlineData("""[{"name": "shot_x", "lenght": 1}]""", "lenght")]
    [InlineData("""[{"length": 1}]""", "entry 0")]
    [InlineData("""[{"name": "shot_x"}, {"name": "shot_x"}]""", "twice")]
    [InlineData("""[{"name": "shot_x", "length": 0}]""", "length")]
    [InlineData("""[{"name": "shot_x", "length": "long"}]""", "malformed")]
    public void MalformedGunshotPresetsAreRefusedWithTheEntryNamed(string text, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => GunshotSounds.Parse(text));
        Assert.Contains(expected, e.Message);
        Assert.Contains(GunshotSounds.PresetFile, e.Message);
    }

    private static float Peak(float[] s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>
    /// The window from..from + count must lie inside the array, and count must be above 0, since 0
    /// / 0 would give NaN.
    /// </summary>
    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    private static double Sq(double v) => v * v;
}
