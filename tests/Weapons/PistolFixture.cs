/*
 * Sets up a complete pistol scene in code and gives tests the means to drive and read it. Create
 * registers the scene and its exit screens, loads it and steps one frame; Build makes the objects,
 * wires them to the gun and lets the test change the gun last. From then on tests act through the
 * input helpers and read sounds, the slide and scene objects through the properties. The
 * frame-based helpers step by Dt, so stepping the host directly with another length breaks tests
 * that count frames.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>
/// A pistol scene built in code: the gun with fire and reload clips, a slide, a flash, a smoke emitter, a muzzle
/// point, a shell pool, the two toggles and the counter on a canvas, a shake detector set to the pistol, and the
/// screens the exits lead to. Frames are 1/64 s so waits land on exact frames.
/// </summary>
internal sealed class PistolFixture : IDisposable
{
    public const double Dt = 1.0 / 64.0;
    /// <summary>
    /// Both lengths are whole frames: 8 for firing and 64 for the reload at normal speed.
    /// </summary>
    public const float FireClipLength = 0.125f;
    public const float ReloadClipLength = 1f;
    public static readonly Vector2 EmptyScreenPoint = new(900f, 300f);
    /// <summary>
    /// The toggle's height on the canvas is 50; the pointer counts from the other edge of a 720
    /// high screen, which gives 670.
    /// </summary>
    public static readonly Vector2 SlowMoTogglePoint = new(100f, 720f - 50f);
    public static readonly Vector3 SlideRest = new(0f, 0.03f, 0.01f);

    public GameHost Host { get; }

    private PistolFixture(GameHost host) => Host = host;

    /// <summary>Builds the scene; configure runs on the pistol before it is created.</summary>
    public static PistolFixture Create(Action<PistolScript2>? configure = null, bool reloadReturnsSlide = true)
    {
        // The exit screens are marker scenes, so a test can leave the pistol and check the name of
        // the scene it lands in.
        var scenes = new Dictionary<string, ISceneSource>
        {
            ["Pistol"] = new CodeScene(_ => Build(configure, reloadReturnsSlide)),
            ["CategoryPistols"] = Marker("CategoryPistols"),
            ["CategoryLight"] = Marker("CategoryLight"),
            ["CategoryHeavy"] = Marker("CategoryHeavy"),
        };
        var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none", CodeScenes = scenes });
        host.LoadScene("Pistol");
        // Stepped with Dt as well, so the very first frame has the same length as those the tests
        // count.
        host.Step(1, Dt);
        return new PistolFixture(host);
    }

    private static CodeScene Marker(string name) => FixtureParts.Marker(name);

    private static void Build(Action<PistolScript2>? configure, bool reloadReturnsSlide)
    {
        FixtureParts.HudCanvas(out var slowMo, out var infinite, out var label);

        var weapon = new GameObject("Weapon");
        var anim = weapon.AddComponent<Animation>();
        var fire = new AnimationClip { name = "fire", length = FireClipLength };
        var reload = new AnimationClip { name = "reload", length = ReloadClipLength };
        // With the curve, the clip moves the slide's z from -0.03 to its rest at 0.01 over the
        // reload. Without it the clip does not touch the slide, so returning it is left to the
        // gun.
        if (reloadReturnsSlide)
            reload.curves.Add(new AnimationCurve
            {
                path = "Slide",
                channel = CurveChannel.Position,
                keys = [new Keyframe { t = 0f, v = SlideRest - new Vector3(0f, 0f, 0.04f) }, new Keyframe { t = ReloadClipLength, v = SlideRest }],
            });
        anim.clips.Add(fire);
        anim.clips.Add(reload);
        var gun = weapon.AddComponent<PistolScript2>();

        var fireAudio = Child(weapon, "FireAudio").AddComponent<AudioSource>();
        var flash = Child(weapon, "Flash");
        flash.SetActive(false);
        var slide = Child(weapon, "Slide").Transform;
        slide.LocalPosition = SlideRest;
        var shellPos = Child(weapon, "ShellPos").Transform;
        shellPos.LocalPosition = new Vector3(0.02f, 0.05f, 0f);
        var muzzlePoint = Child(weapon, "MuzzlePoint").Transform;
        muzzlePoint.LocalPosition = new Vector3(0f, 0.04f, 0.2f);
        var smokeObj = Child(weapon, "Smoke");
        var smoke = smokeObj.AddComponent<ParticleSystem>();
        // The emitter stays quiet until something starts it, so smoke seen in a test was set off
        // during play.
        smoke.playOnAwake = false;
        smoke.startLifetime = 5f;
        smoke.randomness = 0f;

        var shellTemplate = new GameObject("Shell");
        // The template is inactive and only serves the pool as a model.
        shellTemplate.SetActive(false);
        var body = shellTemplate.AddComponent<Rigidbody>();
        body.mass = 0.5f;
        // Without gravity a shell's speed comes from its push and not from falling.
        body.useGravity = false;
        shellTemplate.AddComponent<SphereCollider>().radius = 0.005f;

        // Kept under an inactive holder: the template never runs, its copies (made at the root) do.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var effect = Child(templates, "ImpactEffect");
        var puff = Child(effect, "Puff").AddComponent<ParticleSystem>();
        puff.maxParticles = 8;

        var pool = new GameObject("ShellPool").AddComponent<SpawnPool>();
        pool.poolName = "ShellPool";
        pool.entries = [new PoolEntry { template = shellTemplate, preload = 1 }];

        gun.fireAnim = fire;
        gun.reloadAnim = reload;
        gun.fireAnimSpeed = 1f;
        gun.fireAudioSource = fireAudio;
        gun.fireSound = Clip("shot");
        gun.reloadSound = Clip("reload");
        gun.emptySound = Clip("empty");
        gun.clickSound = Clip("click");
        gun.speedUp = Clip("speedUp");
        gun.speedDown = Clip("speedDown");
        gun.infiniteAmmoBtn_v2 = infinite;
        gun.slowMoBtn_v2 = slowMo;
        gun.slider = slide;
        gun.categoryNo = 1;
        gun.ammoCounttxt = label;
        gun.shell = shellTemplate;
        gun.shellPos = shellPos;
        // This switch and the smoke and drop-sound ones below are turned on so that these optional
        // effects run by default; a test can turn them off in configure.
        gun.ejectsShells = true;
        gun.muzzleFlash = flash;
        gun.ImpactEffect = effect;
        gun.newMuzzleTransform = muzzlePoint;
        gun.muzzlesmoke = smokeObj;
        gun.emitSmoke = true;
        gun.playShellDropSound = true;
        gun.shellsounds = [Clip("drop1"), Clip("drop2")];
        // The toggles find their handlers by name on the weapon object, so the methods must exist
        // on a component there.
        slowMo.onValueChanged.Add(new UiCall { target = weapon, method = nameof(PistolScript2.SlowMoToggle) });
        infinite.onValueChanged.Add(new UiCall { target = weapon, method = nameof(PistolScript2.ToggleInfiniteAmmo) });

        var detector = new GameObject("ShakeDetector").AddComponent<ShakeDetector>();
        // ShakeOneFrame sends 3, above this limit, while its resting value has length 1. The
        // interval of 0.5 s is 32 frames.
        detector.ShakeDetectionThreshold = 2f;
        detector.MinShakeInterval = 0.5f;
        detector.PistolScript2 = gun;

        // Runs after the defaults are in place, so a test's changes win, and before the first
        // step, so the gun starts with them.
        configure?.Invoke(gun);
    }

    internal static GameObject Child(GameObject parent, string name) => FixtureParts.Child(parent, name);

    internal static T Control<T>(GameObject canvas, string name, Vector2 centre) where T : Component, new() =>
        FixtureParts.Control<T>(canvas, name, centre);

    public static AudioClip Clip(string name) => FixtureParts.Clip(name);

    // ---- driving ----

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>A press on the open screen for one frame, released before the next.</summary>
    public void Press()
    {
        // Down is set before the step and up after it, so the press lasts one frame and the
        // release shows only in the following one.
        Host.Input.PointerDown(EmptyScreenPoint);
        Step();
        Host.Input.PointerUp();
    }

    /// <summary>A press and one frame with the pointer up (two frames).</summary>
    public void Tap()
    {
        Press();
        Step();
    }

    /// <summary>
    /// The reading returns to rest without a further step, so exactly one frame carries the shake.
    /// </summary>
    public void ShakeOneFrame()
    {
        Host.Input.SetAcceleration(new Vector3(0f, 3f, 0f));
        Step();
        Host.Input.SetAcceleration(new Vector3(0f, 0f, -1f));
    }

    // ---- reading ----

    public PistolScript2 Gun => Host.Find<PistolScript2>()!;

    public Animation Anim => Gun.GetComponent<Animation>()!;

    public bool ReloadPlaying => Anim.IsPlaying("reload");

    public Vector3 Slide => Gun.slider!.LocalPosition;

    /// <summary>
    /// Counts from the start of the recording, so sounds made while the scene started are included
    /// unless the test clears the list.
    /// </summary>
    public int Count(string clip) => Host.Sounds.Count(s => s.Clip == clip);

    /// <summary>
    /// Copies the matches into a new list, so later sounds do not change a result already taken.
    /// </summary>
    public List<SoundPlay> Plays(string clip) => Host.Sounds.Where(s => s.Clip == clip).ToList();

    /// <summary>Live copies of the impact effect in the scene (the template itself lives outside it).</summary>
    public int ImpactCopies() => CountObjects("ImpactEffect");

    /// <summary>
    /// Looks only at the root objects of the active scene, so children are not counted. Dead,
    /// inactive and template objects are left out, which means a copy stops counting once it is
    /// switched off or destroyed.
    /// </summary>
    public int CountObjects(string name)
    {
        int n = 0;
        foreach (var root in Host.Engine.Scenes.ActiveScene.Roots)
            if (root.Name == name && root.IsAlive && !root.IsTemplate && root.ActiveSelf) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
