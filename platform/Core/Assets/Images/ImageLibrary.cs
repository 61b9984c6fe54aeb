using System.Collections.Concurrent;
using System.Collections.ObjectModel;

namespace GunSim.Platform.Assets.Images;

/// <summary>The game's procedurally drawn images (digit sheets, effects, surfaces, UI parts, icons), drawn on first use and cached.</summary>
public static class ImageLibrary
{
    // Largest first, so a parallel preload does not end waiting on one big texture.
    private static readonly (string Name, Func<string, ImageData> Draw)[] Table =
    [
        ("wood_bench", SurfaceArt.WoodBench),
        ("range_wall", SurfaceArt.RangeWall),
        ("floor_concrete", SurfaceArt.FloorConcrete),
        ("metal_brushed", SurfaceArt.MetalBrushed),
        ("polymer_grain", SurfaceArt.PolymerGrain),
        ("target_paper", SurfaceArt.TargetPaper),
        ("sky_gradient", SurfaceArt.SkyGradient),
        ("muzzle_flash_front", EffectArt.MuzzleFlashFront),
        ("muzzle_flash_1", n => EffectArt.MuzzleFlash(n, 1)),
        ("muzzle_flash_2", n => EffectArt.MuzzleFlash(n, 2)),
        ("muzzle_flash_3", n => EffectArt.MuzzleFlash(n, 3)),
        ("digits_military", n => DigitArt.Draw(n, DigitStyle.Military)),
        ("digits_led", n => DigitArt.Draw(n, DigitStyle.Led)),
        ("digits_brass", n => DigitArt.Draw(n, DigitStyle.Brass)),
        ("digits_neon", n => DigitArt.Draw(n, DigitStyle.Neon)),
        ("digits_clean", n => DigitArt.Draw(n, DigitStyle.Clean)),
        ("smoke_puff", EffectArt.SmokePuff),
        ("flame", EffectArt.Flame),
        ("spark", EffectArt.Spark),
        ("glow", EffectArt.Glow),
        ("ui_panel", UiArt.Panel),
        ("ui_button", n => UiArt.Button(n, pressed: false)),
        ("ui_button_pressed", n => UiArt.Button(n, pressed: true)),
        ("ui_shadow", UiArt.Shadow),
        ("ui_circle", UiArt.Circle),
        ("ui_toggle_track", UiArt.ToggleTrack),
        ("ui_toggle_knob", UiArt.ToggleKnob),
        ("icon_back", IconArt.Back),
        ("icon_slowmo", IconArt.SlowMo),
        ("icon_infinite", IconArt.Infinite),
        ("icon_pistol", IconArt.Pistol),
        ("icon_rifle", IconArt.Rifle),
        ("icon_heavy", IconArt.Heavy),
        ("icon_bullet", IconArt.Bullet),
        ("icon_settings", IconArt.Settings),
        ("icon_sound_on", n => IconArt.Sound(n, on: true)),
        ("icon_sound_off", n => IconArt.Sound(n, on: false)),
        ("icon_reload", IconArt.Reload),
        ("icon_play", IconArt.Play),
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

    /// <summary>Draws a fresh copy of the named image, bypassing the cache (for tools and benchmarks).</summary>
    /// <exception cref="KeyNotFoundException">The name is not one of <see cref="Names"/>.</exception>
    public static ImageData Draw(string name)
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
}
