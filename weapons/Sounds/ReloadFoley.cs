using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Weapons.Sounds.ReloadSounds;

namespace GunSim.Weapons.Sounds;

/// <summary>
/// Reload sounds made from the reload clips themselves: every part the clip moves clicks when it is released,
/// scrapes while it slides, and clacks (a magazine seats, a bolt slams home) on the frame where the clip brings it to
/// rest, so the sound lands where the model does its work and lasts as long as the clip.
/// </summary>
public static class ReloadFoley
{
    /// <summary>The clips the game was built with: embedded as "clips/NAME.json".</summary>
    private const string Prefix = "clips/";

    /// <summary>A clip's part motion, as the foley reads it.</summary>
    public sealed record Part(string Path, bool Rotation, (float T, Vector3 V)[] Keys);

    /// <summary>What the foley needs of a clip: its name, length and part curves.</summary>
    public sealed record Clip(string Name, float Length, Part[] Parts);

    /// <summary>Sound of a part kind: how a release, a slide and a stop sound.</summary>
    private readonly record struct Material(float Hz, float Click, float Slide, float Stop, float Thud);

    /// <summary>The reload clips built into the game, by clip name.</summary>
    public static IReadOnlyList<Clip> Clips => Embedded.Value;

    private static readonly Lazy<IReadOnlyList<Clip>> Embedded = new(() =>
    {
        var asm = typeof(ReloadFoley).Assembly;
        var list = new List<Clip>();
        foreach (string res in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!res.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(s);
            list.Add(Parse(res[Prefix.Length..^".json".Length], reader.ReadToEnd()));
        }
        return list;
    });

    /// <summary>The sound name a reload clip's foley is registered under: "reload_" and the clip's name before "_reload".</summary>
    public static string SoundName(string clipName) =>
        "reload_" + (clipName.EndsWith("_reload", StringComparison.Ordinal) ? clipName[..^"_reload".Length] : clipName);

    /// <summary>Reads the part curves of a clip file's text (the moves and turns; scaling makes no sound).</summary>
    /// <exception cref="InvalidDataException">The text is not a clip.</exception>
    public static Clip Parse(string name, string text)
    {
        AnimationClip clip;
        try { clip = ClipFiles.Parse(name, text); }
        catch (FormatException e)
        {
            throw new InvalidDataException($"The reload clip '{name}' cannot be read for its sound: {e.Message}", e);
        }
        var parts = new List<Part>();
        foreach (var c in clip.curves)
        {
            if (c.channel is not (CurveChannel.Position or CurveChannel.Euler)) continue;
            var keys = new (float T, Vector3 V)[c.keys.Count];
            for (int i = 0; i < keys.Length; i++) keys[i] = (c.keys[i].t, c.keys[i].v);
            parts.Add(new Part(c.path, c.channel == CurveChannel.Euler, keys));
        }
        return new Clip(name, clip.length, parts.ToArray());
    }

    private static Material MaterialOf(string path)
    {
        string part = path[(path.LastIndexOf('/') + 1)..];
        return part switch
        {
            "Magazine" => new(1450f, 0.5f, 0.3f, 0.9f, 0.5f),
            "Bolt" or "Slide" => new(2100f, 0.4f, 0.45f, 1f, 0f),
            "ChargingHandle" => new(2700f, 0.45f, 0.2f, 0.4f, 0f),
            "Pump" => new(1350f, 0.3f, 0.5f, 0.9f, 0.2f),
            "FeedCover" or "Lid" => new(950f, 0.6f, 0.1f, 1.1f, 0.6f),
            "Barrel" => new(1100f, 0.6f, 0.15f, 1f, 0.4f),
            "Belt" => new(3200f, 0f, 0.25f, 0.5f, 0f),
            "Shell" => new(780f, 0.5f, 0.35f, 0.55f, 0.3f),
            "Round" => new(820f, 0.3f, 0.35f, 0.7f, 0.7f),
            "Cylinder" => new(3000f, 0.6f, 0.2f, 0.8f, 0f),
            "Cases" => new(4200f, 0f, 0.1f, 0.3f, 0f),
            "AmmoCan" => new(600f, 0.4f, 0.3f, 1f, 0.9f),
            "Tanks" => new(500f, 0.2f, 0.1f, 0.5f, 0.7f),
            "Wand" => new(1600f, 0.3f, 0.15f, 0.4f, 0.3f),
            _ => new(1800f, 0.3f, 0.2f, 0.6f, 0.2f),
        };
    }

    /// <summary>Renders a clip's reload sound: as long as the clip and a little ring-out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Clip clip, int seed)
    {
        var v = new SoundVoice(clip.Length + 0.25f, seed);
        var r = v.Random;
        foreach (var part in clip.Parts)
        {
            var keys = part.Keys;
            if (keys.Length < 2) continue;
            bool hands = part.Path == "Model";
            var m = MaterialOf(part.Path);
            float hz = m.Hz * r.Range(0.96f, 1.04f);
            // Distances in metres; turns counted as the arc of a 6 cm lever.
            float Travel(Vector3 a, Vector3 b) => part.Rotation ? Vector3.Distance(a, b) * MathF.PI / 180f * 0.06f : Vector3.Distance(a, b);
            var home = keys[0].V;
            for (int i = 0; i + 1 < keys.Length; i++)
            {
                var (t0, a) = keys[i];
                var (t1, b) = keys[i + 1];
                float d = Travel(a, b), dt = t1 - t0;
                if (d < 1e-4f || dt < 0.006f) continue; // at rest, or a part swapped in between frames
                bool fromRest = i == 0 || Travel(keys[i - 1].V, a) < 1e-4f || keys[i].T - keys[i - 1].T < 0.006f;
                bool toRest = i + 2 >= keys.Length || Travel(b, keys[i + 2].V) < 1e-4f || Reverses(a, b, keys[i + 2].V);
                float speed = d / dt;
                if (hands)
                {
                    // The hands lift or settle the gun: cloth and a soft knock of the grip in the palm.
                    v.Noise(t0, 0.02f, dt * 0.4f, 0.06f, 250f, 1800f);
                    if (toRest) Thud(v, t1, 0.25f);
                    continue;
                }
                // Far from the gun (a magazine swung out of sight) nothing touches anything.
                bool nearGun = Travel(home, a) < 0.16f || Travel(home, b) < 0.16f;
                if (fromRest && m.Click > 0f && nearGun) Click(v, t0 + 0.004f, m.Click, hz * 2.1f);
                if (nearGun && m.Slide > 0f && dt > 0.03f)
                {
                    if (part.Path.EndsWith("Belt", StringComparison.Ordinal)) Links(v, t0, dt, m.Slide, hz);
                    else if (part.Rotation && part.Path.EndsWith("Cylinder", StringComparison.Ordinal)) Ratchet(v, t0, dt, m.Slide, hz);
                    else
                    {
                        // Only the stretch along the gun scrapes: a magazine leaving the well, or seating in it.
                        float run = MathF.Min(dt - 0.01f, 0.09f);
                        bool leaving = Travel(home, a) < Travel(home, b);
                        float from = leaving ? t0 + 0.01f : t1 - run;
                        Scrape(v, from, run, m.Slide * MathF.Min(1f, 0.5f + speed * 2f), hz);
                    }
                }
                if (toRest && Travel(home, b) < 0.16f)
                {
                    float hit = m.Stop * Math.Clamp(0.55f + speed * 1.5f, 0.55f, 1.2f);
                    if (part.Path.EndsWith("Cases", StringComparison.Ordinal) && b.Y < home.Y - 0.1f) Tinkle(v, t1, hz);
                    else
                    {
                        Clack(v, t1, hit, hz);
                        if (m.Click > 0f) Click(v, t1 + 0.003f, hit * 0.6f, hz * 2.4f);
                        if (m.Thud > 0f) Thud(v, t1 + 0.002f, m.Thud * hit);
                    }
                }
            }
        }
        return v.Finish(0.12f);
    }

    // The part turns back at b: it hits a stop there even without resting.
    private static bool Reverses(Vector3 a, Vector3 b, Vector3 c) => Vector3.Dot(b - a, c - b) < 0f;

    private static void Scrape(SoundVoice v, float t, float duration, float gain, float hz)
    {
        ReadOnlySpan<SoundMode> steel = [new(hz, 0.005f, 1f), new(hz * 1.93f, 0.004f, 0.7f), new(hz * 3.17f, 0.003f, 0.5f), new(hz * 4.6f, 0.002f, 0.35f)];
        v.Scrape(t, duration, gain, steel);
    }

    /// <summary>A belt of links dragged over steel: many small bright knocks.</summary>
    private static void Links(SoundVoice v, float t, float duration, float gain, float hz)
    {
        int count = Math.Max(4, (int)(duration * 30f));
        for (int i = 0; i < count; i++)
        {
            float f = hz * v.Random.Range(0.8f, 1.4f);
            ReadOnlySpan<SoundMode> link = [new(f, 0.008f, 1f), new(f * 1.62f, 0.005f, 0.6f)];
            v.Strike(t + v.Random.Range(0f, duration), link, gain * v.Random.Range(0.4f, 1f), excite: 0.0001f);
        }
    }

    /// <summary>A cylinder turning: the pawl ticking over each notch.</summary>
    private static void Ratchet(SoundVoice v, float t, float duration, float gain, float hz)
    {
        for (int i = 0; i < 6; i++) Click(v, t + duration * (i + 0.5f) / 6f, gain, hz * v.Random.Range(0.95f, 1.05f));
    }

    /// <summary>Brass cases falling out and landing.</summary>
    private static void Tinkle(SoundVoice v, float t, float hz)
    {
        for (int i = 0; i < 5; i++)
        {
            float f = hz * v.Random.Range(0.85f, 1.2f);
            ReadOnlySpan<SoundMode> brass = [new(f, 0.06f, 1f), new(f * 1.53f, 0.04f, 0.6f), new(f * 2.27f, 0.03f, 0.4f)];
            v.Strike(t + 0.12f + v.Random.Range(0f, 0.15f), brass, v.Random.Range(0.2f, 0.45f), excite: 0.00015f, brightness: 12000f);
        }
    }
}
