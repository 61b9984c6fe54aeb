using System.Collections.Concurrent;
using System.Collections.ObjectModel;

namespace GunSim.Platform;

/// <summary>The game's procedurally drawn images (digit sheets, effects, surfaces, UI parts, icons), drawn on first use and cached.</summary>
public static class ImageLibrary
{
    // Largest first, so a parallel preload does not end waiting on one big texture.
    private static readonly (string Name, Func<string, ImageData> Draw)[] Table =
    [
        ("white", n => Placeholder(n)),
    ];

    private static readonly Dictionary<string, Func<string, ImageData>> Painters =
        Table.ToDictionary(e => e.Name, e => e.Draw, StringComparer.Ordinal);

    private static readonly ReadOnlyCollection<string> NameList = Array.AsReadOnly(Table.Select(e => e.Name).ToArray());

    private static readonly ConcurrentDictionary<string, Lazy<ImageData>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every image name the library can draw.</summary>
    public static IReadOnlyList<string> Names => NameList;

    /// <summary>Returns the named image, drawing it on first request; later calls return the same instance.</summary>
    public static ImageData Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Painters.ContainsKey(name)) throw Unknown(name);
        return Cache.GetOrAdd(name, static n => new Lazy<ImageData>(() => Draw(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Draws every image now, spread over the CPU cores, so later <see cref="Get"/> calls are instant.</summary>
    public static void PreloadAll()
    {
        var partitioner = Partitioner.Create(NameList, loadBalance: true);
        Parallel.ForEach(partitioner, n => Get(n));
    }

    /// <summary>Draws a fresh copy of the named image, bypassing the cache.</summary>
    internal static ImageData Draw(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Painters.TryGetValue(name, out var paint)) throw Unknown(name);
        return paint(name);
    }

    /// <summary>The fixed random seed of an image, from its name (FNV-1a, stable across runs unlike string hashes).</summary>
    internal static uint SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }

    private static KeyNotFoundException Unknown(string name) =>
        new($"No image named '{name}'. Known images: {string.Join(", ", NameList)}.");

    private static ImageData Placeholder(string name)
    {
        var img = new ImageData(name, 4, 4);
        Array.Fill(img.Rgba, (byte)255);
        return img;
    }
}
