namespace GunSim.Weapons.Sounds;

/// <summary>
/// Registers the game's sounds with the platform's sound library. Scene files refer to these names. Content
/// loading calls it through <see cref="SoundSetup"/>; it registers once per process.
/// </summary>
public static class GameSounds
{
    // Peak levels (dBFS) by kind: shots and blasts near full scale, mechanics and drops below them
    // so they sit under a shot when mixed, interface sounds quietest.
    private const float Shot = -1f, Mech = -4f, Drop = -5f, Loop = -3f, Sweep = -2f, Ui = -9f;

    /// <summary>Takes rendered of every gunshot, so consecutive shots never sound the same.</summary>
    public const int ShotTakes = 8;

    private static readonly object Gate = new();
    private static readonly List<string> Registered = new();
    private static bool _done;

    // Listed longest first: preloading hands them out in this order, so the slow ones start early.
    private static readonly (string Name, Func<int, float[]> Make, float PeakDb)[] Before =
    [
        ("explosion_distant", s => EffectSounds.ExplosionDistant(s, far: false), Shot),
        ("explosion_distant_2", s => EffectSounds.ExplosionDistant(s, far: true), Shot),
        // Two more takes (their own seeds): the pistols' distant explosions need four to pick from.
        ("explosion_distant_3", s => EffectSounds.ExplosionDistant(s, far: false), Shot),
        ("explosion_distant_4", s => EffectSounds.ExplosionDistant(s, far: true), Shot),
        ("flame_loop", EffectSounds.FlameLoop, Loop),
        ("rocket_impact", EffectSounds.RocketImpact, Shot),
    ];

    private static readonly (string Name, Func<int, float[]> Make, float PeakDb)[] After =
    [
        ("reload_rocket", ReloadSounds.ReloadRocket, Mech),
        ("shot_rocket", GunshotSounds.ShotRocket, Shot),
        ("reload_rifle", ReloadSounds.ReloadRifle, Mech),
        ("reload_grenade", ReloadSounds.ReloadGrenade, Mech),
        ("slowmo_down", s => EffectSounds.Slowmo(s, down: true), Sweep),
        ("slowmo_up", s => EffectSounds.Slowmo(s, down: false), Sweep),
        ("case_drop_40mm", DropSounds.CaseDrop40mm, Drop),
        ("case_drop_40mm_2", DropSounds.CaseDrop40mm, Drop),
        ("servo_loop", EffectSounds.ServoLoop, Loop),
        ("reload_pistol", ReloadSounds.ReloadPistol, Mech),
        ("servo_spinup", s => EffectSounds.ServoSpin(s, up: true), Loop),
        ("servo_spindown", s => EffectSounds.ServoSpin(s, up: false), Loop),
        ("flame_ignite", EffectSounds.FlameIgnite, Shot),
        ("shell_drop_1", s => DropSounds.ShellDrop(s, 0), Drop),
        ("shell_drop_2", s => DropSounds.ShellDrop(s, 1), Drop),
        ("shell_drop_3", s => DropSounds.ShellDrop(s, 2), Drop),
        ("shell_drop_4", s => DropSounds.ShellDrop(s, 3), Drop),
        ("hull_drop_1", s => DropSounds.HullDrop(s, 0), Drop),
        ("hull_drop_2", s => DropSounds.HullDrop(s, 1), Drop),
        ("hull_drop_3", s => DropSounds.HullDrop(s, 2), Drop),
        ("empty", ReloadSounds.Empty, Mech),
        ("toggle_on", s => EffectSounds.Toggle(s, on: true), Ui),
        ("toggle_off", s => EffectSounds.Toggle(s, on: false), Ui),
        ("ui_click", EffectSounds.UiClick, Ui),
    ];

    /// <summary>Every sound the game registered, in registration order.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Registered.ToArray(); }
    }

    /// <summary>One-shots that run on into a loop (their end meets the loop's start): lead-in, loop.</summary>
    public static IReadOnlyList<(string LeadIn, string Loop)> LeadIns { get; } = [("servo_spinup", "servo_loop")];

    /// <summary>Clips meant to be played looping.</summary>
    private static readonly string[] Loops = ["flame_loop", "servo_loop"];

    /// <summary>
    /// Registers every game sound: the fixed ones and the gunshot presets. Later calls do nothing.
    /// </summary>
    /// <exception cref="InvalidDataException">The gunshot presets are malformed (the message names the entry).</exception>
    public static void Register()
    {
        lock (Gate)
        {
            if (_done) return;
            _done = true;
            foreach (var e in Before) Add(e);
            // Long reports first, as above.
            foreach (var p in GunshotSounds.Presets.OrderByDescending(p => p.Length))
            {
                var preset = p;
                // Rendered at their loudness (the peak level only holds the crack at the ceiling).
                SoundLibrary.Register(p.Name, seed => GunshotSounds.Render(preset, seed), Shot, takes: ShotTakes);
                Registered.Add(p.Name);
            }
            // Each reload clip's own sound, made from the clip (the longest first, like the rest).
            foreach (var clip in ReloadFoley.Clips.OrderByDescending(c => c.Length))
            {
                var c = clip;
                SoundLibrary.Register(ReloadFoley.SoundName(c.Name), seed => ReloadFoley.Render(c, seed), Mech);
                Registered.Add(ReloadFoley.SoundName(c.Name));
            }
            foreach (var e in After) Add(e);
            foreach (var e in HeavySounds.Table)
            {
                SoundLibrary.Register(e.Name, e.Make, e.PeakDb, loop: e.Loop);
                Registered.Add(e.Name);
            }
        }
    }

    private static void Add((string Name, Func<int, float[]> Make, float PeakDb) e)
    {
        SoundLibrary.Register(e.Name, e.Make, e.PeakDb, loop: Loops.Contains(e.Name));
        Registered.Add(e.Name);
    }
}
