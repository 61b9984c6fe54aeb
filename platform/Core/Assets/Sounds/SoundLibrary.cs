using System.Collections.Concurrent;
using System.Collections.Frozen;

namespace GunSim.Platform;

/// <summary>
/// Every sound in the game, synthesised from code on first use and cached. Each clip has a fixed
/// seed derived from its name, so it is identical on every run.
/// </summary>
public static partial class SoundLibrary
{
    // Listed longest first: PreloadAll hands them out in this order, so the slow ones start early.
    private static readonly (string Name, Func<ulong, float[]> Make)[] Table =
    [
        ("explosion_distant", ExplosionDistant),
        ("flame_loop", FlameLoop),
        ("rocket_impact", RocketImpact),
        ("shot_sniper", ShotSniper),
        ("reload_hmg", ReloadHmg),
        ("reload_shotgun", ReloadShotgun),
        ("reload_rocket", ReloadRocket),
        ("shot_rocket", ShotRocket),
        ("reload_rifle", ReloadRifle),
        ("reload_grenade", ReloadGrenade),
        ("shot_hmg", ShotHmg),
        ("reload_smg", ReloadSmg),
        ("slowmo_down", s => Slowmo(s, down: true)),
        ("slowmo_up", s => Slowmo(s, down: false)),
        ("shot_rifle", ShotRifle),
        ("shot_shotgun", ShotShotgun),
        ("case_drop_40mm", CaseDrop40mm),
        ("servo_loop", ServoLoop),
        ("reload_sniper", ReloadSniper),
        ("reload_pistol", ReloadPistol),
        ("servo_spinup", s => ServoSpin(s, up: true)),
        ("servo_spindown", s => ServoSpin(s, up: false)),
        ("shot_revolver", ShotRevolver),
        ("shot_carbine", ShotCarbine),
        ("flame_ignite", FlameIgnite),
        ("shell_drop_1", s => ShellDrop(s, 0)),
        ("shell_drop_2", s => ShellDrop(s, 1)),
        ("shell_drop_3", s => ShellDrop(s, 2)),
        ("shell_drop_4", s => ShellDrop(s, 3)),
        ("shot_grenade", ShotGrenade),
        ("hull_drop_1", s => HullDrop(s, 0)),
        ("hull_drop_2", s => HullDrop(s, 1)),
        ("hull_drop_3", s => HullDrop(s, 2)),
        ("shot_pistol", ShotPistol),
        ("shot_smg", ShotSmg),
        ("shot_rotary", ShotRotary),
        ("empty", Empty),
        ("toggle_on", s => Toggle(s, on: true)),
        ("toggle_off", s => Toggle(s, on: false)),
        ("ui_click", UiClick),
    ];

    private static readonly FrozenDictionary<string, Func<ulong, float[]>> Makers =
        Table.ToFrozenDictionary(e => e.Name, e => e.Make, StringComparer.Ordinal);

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    private static readonly string[] AllNames = Array.ConvertAll(Table, e => e.Name);

    /// <summary>Clips meant to be played looping; their last sample runs straight on into the first.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = ["flame_loop", "servo_loop"];

    /// <summary>Every clip name the library can produce.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    /// <summary>Returns the named clip, synthesising it on first request; later calls return the same instance.</summary>
    /// <exception cref="KeyNotFoundException">The name is not one of <see cref="Names"/>.</exception>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Cache.TryGetValue(name, out var ready)) return ready.Value;
        if (!Makers.ContainsKey(name)) throw Unknown(name);
        // Lazy makes concurrent first requests for one name share a single synthesis.
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, Synthesise(n)))).Value;
    }

    /// <summary>Synthesises every clip, spread over all cores, so no sound stalls on first play.</summary>
    public static void PreloadAll()
    {
        var order = Partitioner.Create(AllNames, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, name => Get(name));
    }

    /// <summary>Renders a clip's samples afresh, bypassing the cache.</summary>
    internal static float[] Synthesise(string name) =>
        Makers.TryGetValue(name, out var make) ? make(SeedOf(name)) : throw Unknown(name);

    private static KeyNotFoundException Unknown(string name) =>
        new($"No sound named '{name}'. Known sounds: {string.Join(", ", AllNames)}.");
}
