using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace GunSim.Weapons.Sounds;

/// <summary>Gunshots: the presets of "sounds/gunshots.json" rendered by one layer stack, and the two launchers.</summary>
public static class GunshotSounds
{
    /// <summary>The gunshot presets file, compiled into the game from the content folder.</summary>
    public const string PresetFile = "sounds/gunshots.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static readonly Lazy<IReadOnlyList<GunshotPreset>> Table = new(() => Parse(ReadEmbedded()));

    /// <summary>Every gunshot preset, in file order.</summary>
    public static IReadOnlyList<GunshotPreset> Presets => Table.Value;

    private static string ReadEmbedded()
    {
        using var stream = typeof(GunshotSounds).Assembly.GetManifestResourceStream(PresetFile)
            ?? throw new InvalidDataException($"The game was built without {PresetFile}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads presets from the file's text; an unknown field, a missing or repeated name or an unusable
    /// length is refused with the entry named.</summary>
    /// <exception cref="InvalidDataException">The text is malformed.</exception>
    public static List<GunshotPreset> Parse(string text)
    {
        List<GunshotPreset?>? list;
        try
        {
            list = JsonSerializer.Deserialize<List<GunshotPreset?>>(text, Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{PresetFile} is malformed: {e.Message}", e);
        }
        var result = new List<GunshotPreset>();
        for (int i = 0; i < (list?.Count ?? 0); i++)
        {
            var p = list![i];
            if (p is null || string.IsNullOrWhiteSpace(p.Name))
                throw new InvalidDataException($"{PresetFile}: entry {i} has no \"name\"");
            if (!(p.Length >= 0.05f && p.Length <= 5f))
                throw new InvalidDataException($"{PresetFile}: '{p.Name}' has \"length\" {p.Length}; it must be 0.05..5 s");
            LoudnessOf(p);
            if (result.Exists(q => q.Name == p.Name))
                throw new InvalidDataException($"{PresetFile}: '{p.Name}' is listed twice");
            result.Add(p);
        }
        return result;
    }

    /// <summary>Calibre classes from quietest to loudest, with their loudness (A-weighted dBFS, first 400 ms).</summary>
    public static IReadOnlyList<(string Class, float Loudness)> Classes { get; } =
        [("pistol", -29.5f), ("smg", -29f), ("rifle", -27.5f), ("heavy", -23.5f)];

    /// <summary>The loudness a preset is levelled to.</summary>
    public static float LoudnessOf(GunshotPreset g)
    {
        foreach (var (cls, loudness) in Classes)
            if (cls == g.Class) return loudness + g.Loudness;
        throw new InvalidDataException($"{PresetFile}: '{g.Name}' has \"class\" '{g.Class}'; it must be one of {string.Join(", ", Classes.Select(c => c.Class))}");
    }

    /// <summary>Renders one take of a preset: the dry report, loudest in its first millisecond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(GunshotPreset g, int seed)
    {
        var crack = new SoundVoice(g.Length, seed);
        var r = crack.Random;
        float spread = g.Spread;
        float Vary(float value, float amount) => value * r.Range(1f - amount, 1f + amount);
        float crackDecay = Vary(g.CrackDecay, spread), blastDecay = Vary(g.BlastDecay, spread);
        float bodyHz = Vary(g.BodyHz, spread * 0.2f), bodyDecay = Vary(g.BodyDecay, spread);
        float actionDelay = Vary(g.ActionDelay, spread * 0.6f), actionGap = Vary(g.ActionGap, spread);
        float actionHz = Vary(g.ActionHz, spread * 0.4f), ringHz = Vary(g.RingHz, spread * 0.07f);
        float blastTo = Vary(g.BlastTo, spread), crackLp = Vary(g.CrackLp, 0.05f);

        // The crack: shock wave and muzzle noise, over in a few milliseconds; it holds the clip's peak.
        if (g.Shock > 0f) crack.NWave(0f, Vary(g.ShockWidth, spread * 0.5f), g.Shock);
        // Every report opens with the muzzle's pressure step, a short pop that stands above the crack's noise, so
        // the peak is the onset in every take (a subsonic load has nothing else there).
        float pop = 1.1f * g.Crack - g.Shock;
        if (pop > 0f) crack.NWave(0f, Vary(0.00018f, spread * 0.5f), pop);
        crack.Noise(0f, 0.00002f, crackDecay, g.Crack, g.CrackHp, crackLp);
        float crackPeak = crack.Peak();

        // The body: a gliding tone with harmonics, saturated for more of them (a tone saturates into the same
        // harmonics every take; noise would not), then the blast noise, an optional mid band and the ring.
        var body = new SoundVoice(g.Length, (int)r.NextUInt());
        float h = g.BodyHarmonics;
        body.Thump(0.0004f, bodyHz * g.BodyGlide, bodyHz, 0.008f, 0.0012f, bodyDecay, 1f);
        if (h > 0f)
        {
            body.Thump(0.0004f, 2f * bodyHz * g.BodyGlide, 2f * bodyHz, 0.008f, 0.0012f, bodyDecay * 0.8f, 0.6f * h);
            body.Thump(0.0004f, 3f * bodyHz * g.BodyGlide, 3f * bodyHz, 0.008f, 0.0012f, bodyDecay * 0.6f, 0.35f * h);
        }
        body.Saturate(g.Drive);
        body.SweptNoise(0.0003f, 0.0015f, blastDecay, 0.6f * g.Blast, g.BlastFrom, blastTo, g.BlastSweep);
        if (g.Mid > 0f)
            body.SweptNoise(0.0005f, 0.001f, Vary(g.MidDecay, spread), 0.6f * g.Mid, g.MidHz * 1.6f, g.MidHz, 0.015f, q: 1.4f, band: true);
        if (g.Ring > 0f)
        {
            ReadOnlySpan<SoundMode> ring = [new(ringHz, g.RingDecay, 1f), new(ringHz * 2.76f, g.RingDecay * 0.6f, 0.5f), new(ringHz * 5.4f, g.RingDecay * 0.35f, 0.3f)];
            body.Strike(0.0005f, ring, 0.5f * g.Ring, excite: 0.0004f, brightness: 9000f, jitter: 0.1f);
        }
        body.HighPass(g.LowCut);
        body.HighPass(g.LowCut);
        float bodyPeak = body.Peak();
        if (bodyPeak > 0f && crackPeak > 0f)
        {
            float k = Math.Clamp(g.Body, 0f, 0.75f) * crackPeak / bodyPeak;
            var dst = crack.Buf;
            var src = body.Buf;
            for (int i = 0; i < dst.Length; i++) dst[i] += k * src[i];
            // The first millisecond stays the loudest: where the crack's tail and the body's onset add up higher,
            // the muzzle pop grows to stand above them (the body, and so the gun's tone, stays as it is).
            int ms = SoundVoice.SampleRate / 1000;
            for (int pass = 0; pass < 6; pass++)
            {
                float early = 0f, late = 0f;
                for (int i = 0; i < dst.Length; i++)
                {
                    float a = MathF.Abs(dst[i]);
                    if (i < ms) early = MathF.Max(early, a);
                    else late = MathF.Max(late, a);
                }
                if (late < 0.75f * early) break;
                crack.NWave(0f, 0.00018f, (late / 0.75f - early) * 1.3f + 0.01f);
            }
        }

        var v = crack;
        float level = v.Peak();
        // The action after the report: crisp clacks, not smeared into the blast.
        if (g.Action > 0f)
        {
            ReadOnlySpan<SoundMode> steel =
            [
                new(actionHz, 0.010f, 1f), new(actionHz * 2.31f, 0.007f, 0.7f),
                new(actionHz * 3.73f, 0.004f, 0.5f), new(actionHz * 0.47f, 0.015f, 0.4f),
            ];
            float a = g.Action * level;
            v.Strike(actionDelay, steel, a * 0.6f, excite: 0.0003f, jitter: 0.2f);
            v.Noise(actionDelay, 0.00005f, 0.0015f, a * 0.5f, 3000f, 11000f);
            v.Strike(actionDelay + actionGap, steel, a, excite: 0.0002f, jitter: 0.2f);
            v.Noise(actionDelay + actionGap, 0.00005f, 0.002f, a * 0.7f, 2500f, 12000f);
        }
        return Level(v.Finish(MathF.Min(0.12f, g.Length * 0.3f)), LoudnessOf(g));
    }

    /// <summary>The ceiling of every report (dBFS -1).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>
    /// Brings a report to its loudness. Peaks above the knee bend softly towards the ceiling; the bend keeps the order
    /// of the peaks, so the crack stays the loudest moment.
    /// </summary>
    private static float[] Level(float[] dry, float target)
    {
        var out_ = new float[dry.Length];
        float peak = 0f;
        foreach (float x in dry) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak <= 0f) return out_;
        // The crack may bend by 6 dB at most: a gun that is still too quiet then needs more body, not more squashing.
        float cap = 2f * Ceiling / peak;
        float gain = MathF.Min(cap, MathF.Pow(10f, (target - SoundMeter.Loudness(dry, SoundVoice.SampleRate)) / 20f));
        float knee = Ceiling * 0.7f, room = Ceiling - knee;
        for (int pass = 0; pass < 5; pass++)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                float x = dry[i] * gain, a = MathF.Abs(x);
                out_[i] = a <= knee ? x : MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
            }
            float miss = target - SoundMeter.Loudness(out_, SoundVoice.SampleRate);
            if (MathF.Abs(miss) < 0.05f || (miss > 0f && gain >= cap)) break;
            gain = MathF.Min(cap, gain * MathF.Pow(10f, miss / 20f));
        }
        return out_;
    }

    /// <summary>Rocket launch: ignition pop, then the motor's roar tearing away downrange.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ShotRocket(int seed)
    {
        var v = new SoundVoice(1.7f, seed);
        v.Noise(0f, 0.0001f, 0.006f, 0.6f, 800f, 9000f);
        v.Thump(0f, 140f, 48f, 0.03f, 0.001f, 0.09f, 0.9f);
        v.SweptNoise(0f, 0.0005f, 0.05f, 0.8f, 5000f, 500f, 0.02f);
        // Doppler: the exhaust's band slides down as the rocket leaves.
        v.SweptNoise(0.01f, 0.05f, 0.45f, 1.1f, 2600f, 650f, 0.45f, q: 1.1f, band: true);
        v.Rumble(0.01f, 0.04f, 0.4f, 0.45f, 900f, 28f, 0.7f);
        v.Noise(0.01f, 0.03f, 0.25f, 0.3f, 4000f, 12000f);
        v.Saturate(2f);
        v.Echoes([(0.16f, 0.25f, 2500f), (0.4f, 0.12f, 1500f)]);
        v.Reverb(1.3f, 2800f, 0.4f, predelay: 0.02f);
        return v.Finish(0.3f);
    }
}
