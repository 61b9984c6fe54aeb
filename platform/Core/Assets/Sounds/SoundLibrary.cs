using System.Collections.Concurrent;
using GunSim.Platform.Services;
using static GunSim.Platform.Assets.Sounds.SoundDsp;

namespace GunSim.Platform.Assets.Sounds;

/// <summary>
/// The registry of sounds: the game registers a maker per name at load, and a clip is synthesised from it on first
/// use and cached. Each clip's seed is drawn from the engine's random generator seeded with the clip's name, so it
/// is identical on every run.
/// </summary>
public static class SoundLibrary
{
    private sealed record Entry(Func<int, float[]> Make, float PeakDb, bool Loop, int Takes, float? LoudnessDb);

    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<string, Entry> Makers = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static string[] _names = [];
    private static string[] _loops = [];

    /// <summary>
    /// Adds a sound. <paramref name="make"/> renders the samples from a seed (use it for every random choice);
    /// the result is scaled so its loudest sample sits at <paramref name="peakDb"/> dBFS, or, with
    /// <paramref name="loudnessDb"/>, so its A-weighted loudness over the first 400 ms is that many dBFS, peaks
    /// above <paramref name="peakDb"/> being softly limited. With <paramref name="takes"/> above 1 the maker runs
    /// once per take with a seed of its own, and a one-shot of the clip plays one of them. A looping sound's last
    /// sample must run straight on into its first. Register long sounds first: preloading starts them first.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or already registered, or takes is not 1..64.</exception>
    public static void Register(string name, Func<int, float[]> make, float peakDb, bool loop = false,
        int takes = 1, float? loudnessDb = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfLessThan(takes, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(takes, 64);
        lock (Gate)
        {
            if (!Makers.TryAdd(name, new Entry(make, peakDb, loop, takes, loudnessDb)))
                throw new ArgumentException($"A sound named '{name}' is already registered.", nameof(name));
            _names = [.. _names, name];
            if (loop) _loops = [.. _loops, name];
        }
    }

    /// <summary>Whether a sound of that name is registered.</summary>
    public static bool Contains(string name) => Makers.ContainsKey(name);

    /// <summary>Clips meant to be played looping; their last sample runs straight on into the first.</summary>
    public static IReadOnlyList<string> LoopNames => _loops;

    /// <summary>Every registered sound name, in registration order.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Returns the named clip, synthesising it on first request; later calls return the same instance.</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Cache.TryGetValue(name, out var ready)) return ready.Value;
        if (!Makers.ContainsKey(name)) throw Unknown(name);
        // Lazy makes concurrent first requests for one name share a single synthesis.
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => Build(n))).Value;
    }

    /// <summary>Synthesises every registered clip, spread over all cores, so no sound stalls on first play.</summary>
    public static void PreloadAll()
    {
        var order = Partitioner.Create(_names, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, name => Get(name));
    }

    /// <summary>The seed a sound's maker is given: drawn from the engine's generator seeded by the name.</summary>
    public static int SeedFor(string name) => SeedFor(name, 0);

    /// <summary>The seed of one take: the take-th number the engine's generator gives when seeded by the name.</summary>
    public static int SeedFor(string name, int take)
    {
        ArgumentNullException.ThrowIfNull(name);
        ulong h = SeedOf(name);
        var random = new RandomService((int)(h ^ (h >> 32)));
        uint seed = random.NextUInt();
        for (int i = 0; i < take; i++) seed = random.NextUInt();
        return (int)seed;
    }

    /// <summary>How many takes the sound has (1 for most).</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public static int TakesOf(string name) => Makers.TryGetValue(name, out var e) ? e.Takes : throw Unknown(name);

    /// <summary>Renders a clip's samples (its first take) afresh, bypassing the cache (for tools and benchmarks).</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public static float[] Synthesise(string name) => Synthesise(name, 0);

    /// <summary>Renders one take of a clip afresh, bypassing the cache.</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public static float[] Synthesise(string name, int take)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Makers.TryGetValue(name, out var entry)) throw Unknown(name);
        float[] samples = entry.Make(SeedFor(name, take));
        Level(samples, entry);
        if (!entry.Loop) RemoveMean(samples);
        return samples;
    }

    private static AudioClip Build(string name)
    {
        int takes = TakesOf(name);
        if (takes == 1) return new AudioClip(name, Synthesise(name, 0), Rate);
        var all = new float[takes][];
        Parallel.For(0, takes, t => all[t] = Synthesise(name, t));
        return new AudioClip(name, all, Rate);
    }

    private static void Level(float[] samples, Entry entry)
    {
        float ceiling = MathF.Pow(10f, entry.PeakDb / 20f);
        if (entry.LoudnessDb is { } target)
        {
            float loudness = SoundMeter.Loudness(samples, Rate);
            if (loudness <= -199f) return;
            // Limiting takes a little loudness off the peaks, so the gain is found in a few passes.
            var original = samples.ToArray();
            float gain = MathF.Pow(10f, (target - loudness) / 20f);
            for (int pass = 0; pass < 4; pass++)
            {
                Limit(original, samples, gain, ceiling);
                float miss = target - SoundMeter.Loudness(samples, Rate);
                if (MathF.Abs(miss) < 0.05f) break;
                gain *= MathF.Pow(10f, miss / 20f);
            }
            return;
        }
        // Makers normalise as they like; the registered level sets where each clip sits in the mix.
        float peak = 0f;
        foreach (float x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > 0f)
        {
            float gain = ceiling / peak;
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
    }

    /// <summary>
    /// Takes out what is left of a one-shot's mean (a short clip's high-pass never quite settles) with a window that is
    /// zero at both ends, so the clip still starts and ends in silence; the correction lies far below hearing.
    /// </summary>
    private static void RemoveMean(float[] samples)
    {
        int n = samples.Length;
        if (n < 3) return;
        double sum = 0, weight = 0;
        for (int i = 0; i < n; i++)
        {
            double w = Window(i, n);
            sum += samples[i];
            weight += w;
        }
        float c = (float)(sum / weight);
        for (int i = 0; i < n; i++) samples[i] -= c * (float)Window(i, n);
    }

    private static double Window(int i, int n)
    {
        double s = Math.Sin(Math.PI * i / (n - 1));
        return s * s;
    }

    // Above the knee peaks bend smoothly towards the ceiling instead of clipping.
    private static void Limit(float[] source, float[] target, float gain, float ceiling)
    {
        float knee = ceiling * 0.8f, room = ceiling - knee;
        for (int i = 0; i < source.Length; i++)
        {
            float x = source[i] * gain, a = MathF.Abs(x);
            target[i] = a <= knee ? x : MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
        }
    }

    private static KeyNotFoundException Unknown(string name) =>
        new(_names.Length == 0
            ? $"No sound named '{name}': no sounds are registered."
            : $"No sound named '{name}'. Known sounds: {string.Join(", ", _names)}.");
}
