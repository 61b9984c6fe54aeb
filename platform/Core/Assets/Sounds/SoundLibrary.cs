using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets.Sounds;

/// <summary>
/// Every sound in the game, synthesised from code on first use and cached. Each clip has a fixed
/// seed derived from its name, so it is identical on every run.
/// </summary>
public static partial class SoundLibrary
{
    // Peak levels (dBFS) by kind: shots and blasts near full scale, mechanics and drops below them
    // so they sit under a shot when mixed, interface sounds quietest.
    private const float Shot = -1f, Mech = -4f, Drop = -5f, Loop = -3f, Sweep = -2f, Ui = -9f;

    // Listed longest first: PreloadAll hands them out in this order, so the slow ones start early.
    private static readonly (string Name, Func<ulong, float[]> Make, float PeakDb)[] Table =
    [
        ("explosion_distant", s => ExplosionDistant(s, far: false), Shot),
        ("explosion_distant_2", s => ExplosionDistant(s, far: true), Shot),
        ("flame_loop", FlameLoop, Loop),
        ("rocket_impact", RocketImpact, Shot),
        ("shot_sniper", ShotSniper, Shot),
        ("reload_hmg", ReloadHmg, Mech),
        ("reload_shotgun", ReloadShotgun, Mech),
        ("reload_rocket", ReloadRocket, Mech),
        ("shot_rocket", ShotRocket, Shot),
        ("reload_rifle", ReloadRifle, Mech),
        ("reload_grenade", ReloadGrenade, Mech),
        ("shot_hmg", ShotHmg, Shot),
        ("reload_smg", ReloadSmg, Mech),
        ("slowmo_down", s => Slowmo(s, down: true), Sweep),
        ("slowmo_up", s => Slowmo(s, down: false), Sweep),
        ("shot_rifle", ShotRifle, Shot),
        ("shot_shotgun", ShotShotgun, Shot),
        ("case_drop_40mm", CaseDrop40mm, Drop),
        ("case_drop_40mm_2", CaseDrop40mm, Drop),
        ("servo_loop", ServoLoop, Loop),
        ("reload_sniper", ReloadSniper, Mech),
        ("reload_pistol", ReloadPistol, Mech),
        ("servo_spinup", s => ServoSpin(s, up: true), Loop),
        ("servo_spindown", s => ServoSpin(s, up: false), Loop),
        ("shot_revolver", ShotRevolver, Shot),
        ("shot_carbine", ShotCarbine, Shot),
        ("flame_ignite", FlameIgnite, Shot),
        ("shell_drop_1", s => ShellDrop(s, 0), Drop),
        ("shell_drop_2", s => ShellDrop(s, 1), Drop),
        ("shell_drop_3", s => ShellDrop(s, 2), Drop),
        ("shell_drop_4", s => ShellDrop(s, 3), Drop),
        ("shot_grenade", ShotGrenade, Shot),
        ("hull_drop_1", s => HullDrop(s, 0), Drop),
        ("hull_drop_2", s => HullDrop(s, 1), Drop),
        ("hull_drop_3", s => HullDrop(s, 2), Drop),
        ("shot_pistol", ShotPistol, Shot),
        ("shot_smg", ShotSmg, Shot),
        ("shot_rotary", ShotRotary, Shot),
        ("empty", Empty, Mech),
        ("toggle_on", s => Toggle(s, on: true), Ui),
        ("toggle_off", s => Toggle(s, on: false), Ui),
        ("ui_click", UiClick, Ui),
    ];

    private static readonly FrozenDictionary<string, (Func<ulong, float[]> Make, float PeakDb)> Makers =
        Table.ToFrozenDictionary(e => e.Name, e => (e.Make, e.PeakDb), StringComparer.Ordinal);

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

    /// <summary>Renders a clip's samples afresh, bypassing the cache (for tools and benchmarks).</summary>
    /// <exception cref="KeyNotFoundException">The name is not one of <see cref="Names"/>.</exception>
    [MethodImpl(HotPath.Jit)]
    public static float[] Synthesise(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Makers.TryGetValue(name, out var entry)) throw Unknown(name);
        float[] samples = entry.Make(SeedOf(name));
        // Generators normalise to a common peak; the table's level sets where each clip sits in the mix.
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
        new($"No sound named '{name}'. Known sounds: {string.Join(", ", AllNames)}.");
}
