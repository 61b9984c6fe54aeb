using System.Collections.Concurrent;

namespace GunSim.Platform.Assets.Images;

/// <summary>
/// Procedurally drawn images by name, drawn on first use and cached. The platform registers its own UI parts and
/// generic effect textures; a game registers its painters (surfaces, icons, digit sheets...) through an asset pack.
/// </summary>
public static class ImageLibrary
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Func<string, ImageData>> Painters = new(StringComparer.Ordinal);
    private static readonly List<string> NameList = new();
    private static string[] s_names = [];

    private static readonly ConcurrentDictionary<string, Lazy<ImageData>> Cache = new(StringComparer.Ordinal);

    static ImageLibrary()
    {
        Register("smoke_puff", EffectArt.SmokePuff);
        Register("flame", EffectArt.Flame);
        Register("spark", EffectArt.Spark);
        Register("glow", EffectArt.Glow);
        Register("ui_panel", UiArt.Panel);
        Register("ui_button", n => UiArt.Button(n, pressed: false));
        Register("ui_button_pressed", n => UiArt.Button(n, pressed: true));
        Register("ui_shadow", UiArt.Shadow);
        Register("ui_circle", UiArt.Circle);
        Register("ui_toggle_track", UiArt.ToggleTrack);
        Register("ui_toggle_knob", UiArt.ToggleKnob);
    }

    /// <summary>Where drawn images are kept between runs (null, the default: nowhere). A first request reads the
    /// image from there when it holds it, and leaves a drawn one there.</summary>
    public static IImageStore? Store { get; set; }

    /// <summary>Every image name the library can draw, in registration order.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Adds (or replaces) the painter of a name. The painter gets the name, so one painter can serve a family;
    /// it must be deterministic, since the image is drawn once and shared.</summary>
    public static void Register(string name, Func<string, ImageData> painter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(painter);
        lock (Gate)
        {
            if (Painters.TryGetValue(name, out var old) && old == painter) return;
            if (!Painters.ContainsKey(name)) NameList.Add(name);
            Painters[name] = painter;
            Cache.TryRemove(name, out _);
            s_names = NameList.ToArray();
        }
    }

    /// <summary>Whether a painter of that name is registered.</summary>
    public static bool Contains(string name)
    {
        lock (Gate) return Painters.ContainsKey(name);
    }

    /// <summary>Returns the named image, drawing it on first request; later calls return the same instance.</summary>
    public static ImageData Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Contains(name)) throw Unknown(name);
        return Cache.GetOrAdd(name, static n => new Lazy<ImageData>(() => Produce(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    private static ImageData Produce(string name)
    {
        var store = Store;
        if (store is null) return Draw(name);
        Func<string, ImageData>? paint;
        lock (Gate) Painters.TryGetValue(name, out paint);
        if (paint is null) throw Unknown(name);
        // The painter as well as the name: a name given another painter must not get the first one's picture.
        string painter = $"{paint.Method.Module.ModuleVersionId:N}:{paint.Method.MetadataToken:x8}";
        if (store.TryLoad(name, painter) is { } kept) return kept;
        var drawn = paint(name);
        store.Save(drawn, painter);
        return drawn;
    }

    /// <summary>Draws every image now, spread over the CPU cores, so later <see cref="Get"/> calls are instant.</summary>
    public static void PreloadAll()
    {
        var partitioner = Partitioner.Create(s_names, loadBalance: true);
        Parallel.ForEach(partitioner, n => Get(n));
    }

    /// <summary>Draws a fresh copy of the named image, bypassing the cache (for tools and benchmarks).</summary>
    /// <exception cref="KeyNotFoundException">The name is not one of <see cref="Names"/>.</exception>
    public static ImageData Draw(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Func<string, ImageData>? paint;
        lock (Gate) Painters.TryGetValue(name, out paint);
        if (paint is null) throw Unknown(name);
        return paint(name);
    }

    /// <summary>The fixed random seed of an image, from its name (FNV-1a, stable across runs unlike string hashes).</summary>
    public static uint SeedOf(string name)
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
        new($"No image named '{name}'. Known images: {string.Join(", ", s_names)}.");
}
