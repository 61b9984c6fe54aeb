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
    private sealed record Entry(Func<int, float[]> Make, float PeakDb, bool Loop);

    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<string, Entry> Makers = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static string[] _names = [];
    private static string[] _loops = [];

    /// <summary>
    /// Adds a sound. <paramref name="make"/> renders the samples from a seed (use it for every random choice);
    /// the result is scaled so its loudest sample sits at <paramref name="peakDb"/> dBFS. A looping sound's last
    /// sample must run straight on into its first. Register long sounds first: preloading starts them first.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or already registered.</exception>
    public static void Register(string name, Func<int, float[]> make, float peakDb, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (Gate)
        {
            if (!Makers.TryAdd(name, new Entry(make, peakDb, loop)))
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
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, Synthesise(n), Rate))).Value;
    }

    /// <summary>Synthesises every registered clip, spread over all cores, so no sound stalls on first play.</summary>
    public static void PreloadAll()
    {
        var order = Partitioner.Create(_names, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, name => Get(name));
    }

    /// <summary>The seed a sound's maker is given: drawn from the engine's generator seeded by the name.</summary>
    public static int SeedFor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ulong h = SeedOf(name);
        return (int)new RandomService((int)(h ^ (h >> 32))).NextUInt();
    }

    /// <summary>Renders a clip's samples afresh, bypassing the cache (for tools and benchmarks).</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public static float[] Synthesise(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Makers.TryGetValue(name, out var entry)) throw Unknown(name);
        float[] samples = entry.Make(SeedFor(name));
        // Makers normalise as they like; the registered level sets where each clip sits in the mix.
        float peak = 0f;
        foreach (float x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > 0f)
        {
            float gain = MathF.Pow(10f, entry.PeakDb / 20f) / peak;
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return samples;
    }

    private static KeyNotFoundException Unknown(string name) =>
        new(_names.Length == 0
            ? $"No sound named '{name}': no sounds are registered."
            : $"No sound named '{name}'. Known sounds: {string.Join(", ", _names)}.");
}
