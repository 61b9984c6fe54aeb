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
            if (result.Exists(q => q.Name == p.Name))
                throw new InvalidDataException($"{PresetFile}: '{p.Name}' is listed twice");
            result.Add(p);
        }
        return result;
    }

    /// <summary>Renders one shot of a preset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(GunshotPreset g, int seed)
    {
        var v = new SoundVoice(g.Length, seed);
        if (g.Shock > 0f) v.NWave(0f, g.ShockWidth, g.Shock);
        v.Noise(0f, 0.00004f, g.CrackDecay, g.Crack, g.CrackHp, g.CrackLp);
        v.SweptNoise(0.0002f, 0.0003f, g.BlastDecay, g.Blast, g.BlastFrom, g.BlastTo, g.BlastSweep);
        // The thump is felt more than heard; kept under the blast so small speakers still get the bark.
        v.Thump(0.0004f, g.ThumpFrom, g.ThumpTo, g.ThumpGlide, 0.0008f, g.ThumpDecay, g.Thump * 0.55f);
        if (g.Mid > 0f)
            v.SweptNoise(0.0004f, 0.001f, g.MidDecay, g.Mid, g.MidHz * 1.8f, g.MidHz, 0.02f, q: 1.4f, band: true);
        v.Saturate(g.Drive);
        v.HighPass(g.LowCut);

        // Action after the saturation so it stays crisp rather than smeared into the blast.
        if (g.Action > 0f)
        {
            float hz = g.ActionHz;
            ReadOnlySpan<SoundMode> steel =
            [
                new(hz, 0.010f, 1f), new(hz * 2.31f, 0.007f, 0.7f),
                new(hz * 3.73f, 0.004f, 0.5f), new(hz * 0.47f, 0.015f, 0.4f),
            ];
            v.Strike(g.ActionDelay, steel, g.Action * 0.6f, excite: 0.0003f);
            v.Noise(g.ActionDelay, 0.00005f, 0.0015f, g.Action * 0.5f, 3000f, 11000f);
            v.Strike(g.ActionDelay + g.ActionGap, steel, g.Action, excite: 0.0002f);
            v.Noise(g.ActionDelay + g.ActionGap, 0.00005f, 0.002f, g.Action * 0.7f, 2500f, 12000f);
        }

        Span<(float, float, float)> taps = stackalloc (float, float, float)[3];
        int n = Math.Clamp((int)g.EchoCount, 0, taps.Length);
        for (int i = 0; i < n; i++)
        {
            // Later reflections come from further away: quieter, darker, a little irregular.
            float delay = g.EchoDelay * (1f + i * 1.45f) * v.Random.Range(0.92f, 1.08f);
            taps[i] = (delay, g.Echo * MathF.Pow(0.55f, i), 3200f / (1f + i));
        }
        v.Echoes(taps[..n]);
        if (g.Roll > 0f) v.Rumble(0.015f, 0.04f, g.RollDecay, g.Roll, g.RollLp, 7f, 0.8f);
        v.Reverb(g.Rt60, g.Damp, g.Wet, predelay: 0.012f);
        return v.Finish(MathF.Min(0.2f, g.Length * 0.3f));
    }

    /// <summary>40 mm launcher: a hollow tube "bloop" with hardly any crack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ShotGrenade(int seed)
    {
        var v = new SoundVoice(0.8f, seed);
        v.Noise(0f, 0.0001f, 0.002f, 0.12f, 2000f, 8000f);
        v.Thump(0f, 330f, 105f, 0.02f, 0.0015f, 0.07f, 1f);
        v.Thump(0f, 660f, 210f, 0.02f, 0.001f, 0.03f, 0.25f);
        v.SweptNoise(0f, 0.001f, 0.05f, 0.7f, 520f, 300f, 0.03f, q: 4f, band: true);
        v.SweptNoise(0f, 0.0005f, 0.015f, 0.35f, 2500f, 400f, 0.006f);
        v.Saturate(2f);
        ReadOnlySpan<SoundMode> tube = [new(410f, 0.05f, 1f), new(1130f, 0.03f, 0.5f), new(2210f, 0.02f, 0.3f)];
        v.Strike(0.002f, tube, 0.15f, excite: 0.001f, brightness: 3000f);
        v.Echoes([(0.13f, 0.14f, 2000f)]);
        v.Reverb(0.55f, 2500f, 0.3f);
        return v.Finish(0.2f);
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
