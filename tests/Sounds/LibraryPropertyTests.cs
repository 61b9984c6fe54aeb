/*
 * Measures the game's sounds and holds them to rules on clipping, offset, variety, loudness, loop
 * seams, endings and pitch. The theories take their sound names from the data properties, fetch
 * the samples through SoundLibrary and compare levels in dB or third-octave bands from
 * SoundMeasure. Some rules judge a take alone, others compare takes, guns or a lead-in with its
 * loop. Positions given as sample counts assume that the clips run at Rate.
 */
using GunSim.Weapons.Sounds;

namespace GunSim.Tests.Sounds;

/// <summary>Rules every sound of the game's library keeps, take by take.</summary>
public sealed class LibraryPropertyTests
{
    private const int Rate = 44100;

    public static TheoryData<string> AllSounds => new(GameSounds.Names);

    public static TheoryData<string> Shots => new(GunshotSounds.Presets.Select(p => p.Name));

    private static IReadOnlyList<AudioClip> Takes(string name) => SoundLibrary.Get(name).Variants;

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void NoTakeClipsOrCarriesDc(string name)
    {
        foreach (var take in Takes(name))
        {
            var s = take.Samples;
            // Summed in double, because adding a long run of floats could build up a rounding
            // error that blurs the small mean being tested.
            double sum = 0;
            float peak = 0f;
            foreach (float x in s)
            {
                Assert.True(float.IsFinite(x), $"{name}: a sample is not finite");
                peak = MathF.Max(peak, MathF.Abs(x));
                sum += x;
            }
            Assert.True(peak < 1f, $"{name}: peak {peak} reaches full scale");
            double mean = sum / s.Length;
            Assert.True(Math.Abs(mean) < 2e-3, $"{name}: DC offset {mean:E2}");
        }
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void AShotHasEightOrMoreTakesThatAllDiffer(string name)
    {
        var takes = Takes(name);
        Assert.True(takes.Count >= 8, $"{name} has {takes.Count} takes");
        // Neighbouring takes are compared both as raw samples and as spectra: samples can differ
        // while two takes still sound the same, which the 0.3 distance catches.
        var bands = takes.Select(t => SoundMeasure.ThirdOctaves(t.Samples)).ToList();
        for (int i = 0; i + 1 < bands.Count; i++)
        {
            Assert.NotEqual(takes[i].Samples, takes[i + 1].Samples);
            Assert.True(SoundMeasure.Distance(bands[i], bands[i + 1]) > 0.3f, $"{name}: takes {i} and {i + 1} sound alike");
        }
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void AReportPeaksInItsFirstMillisecondWithABodyAndACrack(string name)
    {
        foreach (var take in Takes(name))
        {
            var s = take.Samples;
            int peakAt = 0;
            for (int i = 1; i < s.Length; i++) if (MathF.Abs(s[i]) > MathF.Abs(s[peakAt])) peakAt = i;
            // The integer division gives 44, so the peak must be among samples 0 to 43, just under
            // one millisecond.
            Assert.True(peakAt < Rate / 1000, $"{name}: the peak is at {peakAt * 1000f / Rate:F2} ms");
            // Small speakers cannot play the sub-bass: most of the low end sits in the body's band.
            Assert.True(SoundMeasure.ShareBelow(s, 80f) < 0.2f, $"{name}: {SoundMeasure.ShareBelow(s, 80f):P0} of the energy below 80 Hz");
            var body = SoundMeasure.ThirdOctaves(s[..(Rate / 10)], 0.1f);
            int loudestLow = 0;
            // The loop relies on Bands being in rising order: it stops at the first band of 400 Hz
            // or more, so louder bands above that cannot win.
            for (int b = 1; b < SoundMeasure.Bands.Length && SoundMeasure.Bands[b] < 400f; b++) if (body[b] > body[loudestLow]) loudestLow = b;
            Assert.InRange(SoundMeasure.Bands[loudestLow], 80f, 300f);
            // The crack reaches high: within the first 10 ms the 12.5-16 kHz bands are less than 35 dB below the loudest.
            var crack = SoundMeasure.ThirdOctaves(s[..(Rate / 100)], 0.01f);
            float top = crack.Max(), high = MathF.Max(crack[^2], crack[^1]);
            Assert.True(top - high < 35f, $"{name}: the crack's top bands are {top - high:F0} dB down");
        }
    }

    [Fact]
    public void LoudnessFollowsTheCalibre()
    {
        // Each gun is first averaged over its own takes and the class then over its guns, so a gun
        // with more takes does not weigh more in Mean.
        var byClass = GunshotSounds.Presets
            .GroupBy(p => p.Class)
            .ToDictionary(g => g.Key, g => g.Select(p => Takes(p.Name).Average(t => SoundMeter.Loudness(t.Samples, Rate))).ToList());
        float Mean(string c) => (float)byClass[c].Average();
        float heavyOverRifle = Mean("heavy") - Mean("rifle");
        Assert.InRange(heavyOverRifle, 2f, 4f);
        // The quietest heavy gun is held against the average rifle, so one weak gun cannot hide
        // behind a loud class.
        Assert.True(byClass["heavy"].Min() > Mean("rifle") + 1f, "a heavy gun is no louder than a rifle");
        Assert.True(byClass["rifle"].Min() > Mean("smg"), "a rifle is no louder than a submachine gun");
        Assert.True(byClass["rifle"].Min() > Mean("pistol"), "a rifle is no louder than a pistol");
        Assert.True(Mean("smg") > Mean("pistol") - 1f);
    }

    [Fact]
    public void AnyTwoGunsDifferMoreThanOneGunsOwnTakes()
    {
        var bands = GunshotSounds.Presets.ToDictionary(p => p.Name, p => Takes(p.Name).Select(t => SoundMeasure.ThirdOctaves(t.Samples)).ToList());
        // The median distance between consecutive takes is the gun's natural spread, the yardstick
        // for its distance to other guns.
        var own = bands.ToDictionary(b => b.Key, b => SoundMeasure.MedianConsecutive(b.Value));
        var close = new List<string>();
        foreach (var a in bands.Keys)
            foreach (var b in bands.Keys)
            {
                // Ordinal order keeps one of a/b and b/a and drops a gun paired with itself.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                float nearest = bands[a].SelectMany(x => bands[b].Select(y => SoundMeasure.Distance(x, y))).Min();
                // The closest pair of takes must lie further apart than the larger spread. With
                // spreads of 1.2 and 1.5, a nearest distance of 1.4 is reported. Pairs are
                // collected so that one failure names them all.
                if (nearest <= MathF.Max(own[a], own[b])) close.Add($"{a}/{b} {nearest:F2} dB (own {own[a]:F2}, {own[b]:F2})");
            }
        Assert.True(close.Count == 0, "guns closer than their own takes: " + string.Join("; ", close));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void ALoopRunsOnIntoItsStartWithoutAStepOrADip(string name)
    {
        var s = SoundLibrary.Get(name).Samples;
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The jump from the last sample back to the first may be no larger than the 99th
        // percentile of the loop's own steps, so it is judged against how rough the sound already
        // is.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.99)], $"{name}: a step at the seam");
        // 2205 samples are 50 ms, so the end joined to the start makes a 0.1 s stretch with the
        // seam in its middle. Its level is compared with an equally long stretch around the middle
        // of the loop.
        float seam = SoundMeasure.Level([.. s[^2205..], .. s[..2205]], 0f, 0.1f);
        float middle = SoundMeasure.Level(s, s.Length / 2f / Rate - 0.05f, 0.1f);
        Assert.InRange(seam - middle, -4f, 4f);
    }

    public static TheoryData<string> Loops => new(GameSounds.Names.Where(SoundLibrary.LoopNames.Contains));

    /// <summary>
    /// Lead-ins are left out with the loops, since they end at the level of the loop that follows
    /// and would fail the test for dying away.
    /// </summary>
    public static TheoryData<string> OneShots => new(GameSounds.Names.Where(n => !SoundLibrary.LoopNames.Contains(n) && !GameSounds.LeadIns.Any(l => l.LeadIn == n)));

    [Theory]
    [MemberData(nameof(OneShots))]
    public void AOneShotDiesAwayBeforeItEnds(string name)
    {
        // Cut off while still sounding, a sound's tail stops short; its last tenth (100 ms at most) lies well below
        // its loudest stretch of that length.
        foreach (var take in Takes(name))
        {
            var s = take.Samples;
            // A 0.5 s sound gets a 0.05 s window, moved 0.01 s at a time. The overlap keeps a
            // short loud moment from being split between two windows.
            float window = MathF.Min(0.1f, take.Length / 10f), loudest = -200f;
            for (float t = 0; t + window <= take.Length; t += window / 5f) loudest = MathF.Max(loudest, SoundMeasure.Level(s, t, window));
            float last = SoundMeasure.Level(s, take.Length - window, window);
            Assert.True(last < loudest - 30f, $"{name}: its end is only {loudest - last:F0} dB below its loudest");
        }
    }

    public static TheoryData<string, string> LeadIns
    {
        get
        {
            var d = new TheoryData<string, string>();
            foreach (var (leadIn, loop) in GameSounds.LeadIns) d.Add(leadIn, loop);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(LeadIns))]
    public void ALeadInEndsAtItsLoopsPitchAndLevel(string leadIn, string loop)
    {
        var a = SoundLibrary.Get(leadIn).Samples;
        var b = SoundLibrary.Get(loop).Samples;
        // 8820 samples are 0.2 s, so the last stretch of the lead-in is compared with the first of
        // the loop, where playback passes from one to the other.
        float end = Strongest(a[^8820..]), start = Strongest(b[..8820]);
        // There are 1200 cents to an octave: ending at 442 Hz against a loop at 440 Hz is about 8
        // cents and passes.
        float cents = 1200f * MathF.Log2(end / start);
        Assert.True(MathF.Abs(cents) < 15f, $"{leadIn} ends {cents:F0} cents from {loop}");
        float levelEnd = SoundMeasure.Level(a, a.Length / (float)Rate - 0.1f, 0.1f);
        float levelLoop = SoundMeasure.Level(b, 0f, 0.1f);
        Assert.InRange(levelEnd - levelLoop, -2f, 2f);
    }

    [Fact]
    public void TheFlameLoopIsLongEnoughThatItsCracklesFormNoRhythm() =>
        Assert.True(SoundLibrary.Get("flame_loop").Length >= 5f);

    // Frequency of the strongest partial between 100 Hz and 1 kHz (a 0.2 s window, 5 Hz bins, peak interpolated).
    private static float Strongest(float[] s)
    {
        // Bins outside 20 to 199 stay zero, so best moves off its starting 0 at the first bin with
        // energy. The input needs some sound in that range, because the interpolation reads the
        // bins on both sides of best.
        var bands = new double[4096];
        int best = 0;
        for (int k = 20; k < 200; k++)
        {
            // A direct Fourier sum for bin k, which stands for k * Rate / s.Length: with 8820
            // samples, bin 88 is 440 Hz.
            double re = 0, im = 0, w = 2 * Math.PI * k / s.Length;
            for (int i = 0; i < s.Length; i++) { re += s[i] * Math.Cos(w * i); im -= s[i] * Math.Sin(w * i); }
            bands[k] = re * re + im * im;
            if (bands[k] > bands[best]) best = k;
        }
        double l = Math.Sqrt(bands[best - 1]), c = Math.Sqrt(bands[best]), r = Math.Sqrt(bands[best + 1]);
        // Fits a parabola through the three magnitudes, because 5 Hz bins are too coarse for a
        // limit of 15 cents, about 4 Hz at 440 Hz. Magnitudes 6, 10 and 8 give a shift of 0.17
        // bins towards the louder side, or 0.8 Hz.
        double shift = 0.5 * (l - r) / (l - 2 * c + r);
        return (float)((best + shift) * Rate / s.Length);
    }
}
