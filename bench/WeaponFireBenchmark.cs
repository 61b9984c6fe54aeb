using System.Numerics;
using BenchmarkDotNet.Attributes;
using GunSim.Platform;
using GunSim.Weapons;

namespace GunSim.Benchmarks;

/// <summary>
/// A weapon scene firing without pause: 10 s of game time per operation (600 frames of 1/60 s), shells and muzzle
/// effects cycling through the pool, shells falling onto a static floor, reloads every 20 rounds. The figures are
/// per frame. Steady state must allocate nothing and create no pooled object.
/// </summary>
[MemoryDiagnoser]
public class WeaponFireBenchmark
{
    private const int FramesPerOperation = 600;

    private GameHost _host = null!;
    private SpawnPool _pool = null!;
    private int _createdAfterWarmUp;
    private int _shots;

    [Params(false, true)]
    public bool SlowMotion;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            CodeScenes = new Dictionary<string, ISceneSource> { ["Weapon"] = new CodeScene(_ => BuildScene()) },
            StartScene = "Weapon",
        });
        _pool = PoolManager.Pools[ShellEjection.PoolName];
        if (SlowMotion) _host.Find<GenericShooter2>()!.SlowMoToggle();
        _host.Input.SetButton("Fire1", true);
        // Long enough for the pool to reach its working size and for a few reloads.
        _host.Step(SlowMotion ? 2400 : 900);
        _createdAfterWarmUp = _pool.CreatedCount;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public void FireForTenSecondsOfGameTime()
    {
        // The host's recorders keep their capacity when cleared, so they do not count as the game's allocation.
        _host.Sounds.Clear();
        _host.HapticPulses.Clear();
        _host.Step(FramesPerOperation);
        _shots += _host.HapticPulses.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int created = _pool.CreatedCount;
        _host.Dispose();
        Console.WriteLine($"// pool: {_createdAfterWarmUp} instances after warm-up, {created} at the end; {_shots} shots measured");
        if (created != _createdAfterWarmUp)
            throw new InvalidOperationException($"the pool grew from {_createdAfterWarmUp} to {created} instances in steady state");
        if (_host.Logs.Any(l => l.Level == LogLevel.Error))
            throw new InvalidOperationException("errors were logged: " + _host.Logs.First(l => l.Level == LogLevel.Error).Text);
    }

    private static void BuildScene()
    {
        var floor = new GameObject("Bench");
        floor.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(4f, 0.1f, 2f);

        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();
        var slowMo = Control<Toggle>(canvasObj, "SlowMo", new Vector2(100f, 50f));
        var infinite = Control<Toggle>(canvasObj, "Infinite", new Vector2(300f, 50f));
        var counter = Control<TextLabel>(canvasObj, "Counter", new Vector2(1180f, 50f));
        counter.spriteAsset = "digits";

        var weapon = new GameObject("Weapon");
        var anim = weapon.AddComponent<Animation>();
        var fire = new AnimationClip { name = "fire", length = 0.1f };
        fire.curves.Add(new AnimationCurve
        {
            channel = CurveChannel.Position,
            keys = [new Keyframe { t = 0f, v = Vector3.Zero }, new Keyframe { t = 0.03f, v = new Vector3(-0.02f, 0f, 0f) }, new Keyframe { t = 0.1f, v = Vector3.Zero }],
        });
        var reload = new AnimationClip { name = "reload", length = 1f };
        anim.clips.Add(fire);
        anim.clips.Add(reload);
        var gun = weapon.AddComponent<GenericShooter2>();

        var muzzle = Child(weapon, "Muzzle");
        Child(muzzle, "FlashQuad");
        Child(muzzle, "FlashLight").AddComponent<Light>();
        muzzle.SetActive(false);
        var shellPos = Child(weapon, "ShellPos").Transform;
        shellPos.LocalPosition = new Vector3(0.05f, 0.04f, 0f);
        var muzzlePoint = Child(weapon, "MuzzlePoint").Transform;
        muzzlePoint.LocalPosition = new Vector3(0.6f, 0.02f, 0f);

        var shell = new GameObject("Shell");
        shell.SetActive(false);
        shell.AddComponent<Rigidbody>().mass = 0.012f;
        shell.AddComponent<CapsuleCollider>();
        var clink = shell.AddComponent<AudioSource>();
        var shellComponent = shell.AddComponent<shell>();
        shellComponent.myAudioSource = clink;
        shellComponent.shellsounds = [Clip("clink1"), Clip("clink2")];

        var effect = new GameObject("MuzzleSmoke");
        effect.SetActive(false);
        var smoke = effect.AddComponent<ParticleSystem>();
        smoke.emissionRate = 40f;
        smoke.startLifetime = 0.5f;

        var pool = new GameObject("ShellPool").AddComponent<SpawnPool>();
        pool.poolName = ShellEjection.PoolName;
        pool.entries = [new PoolEntry { template = shell, preload = 8 }, new PoolEntry { template = effect, preload = 16 }];

        gun.myAudioSource = Child(weapon, "ShellAudio").AddComponent<AudioSource>();
        gun.fireAudioSource = Child(weapon, "FireAudio").AddComponent<AudioSource>();
        gun.fireSound = Clip("shot");
        gun.reloadSound = Clip("reload");
        gun.clickSound = Clip("click");
        gun.emptySound = Clip("empty");
        gun.speedUp = Clip("up");
        gun.speedDown = Clip("down");
        gun.playShellDropSound = true;
        gun.shellsounds = [Clip("drop1"), Clip("drop2"), Clip("drop3")];
        gun.fireAnim = fire;
        gun.reloadAnim = reload;
        gun.muzzle = muzzle;
        gun.ShakeDetectionThreshold = 3f;
        gun.MinShakeInterval = 1f;
        gun.categoryNo = 2;
        gun.ammoCounttxt = counter;
        gun.shell = shell;
        gun.shellPos = shellPos;
        gun.shellejectdelay = 0.02f;
        gun.ejectsShells = true;
        gun.ImpactEffect = effect;
        gun.newMuzzleTransform = muzzlePoint;
        gun.playARandomSoundOnReload = true;
        gun.randomSounds = [Clip("rack")];
        gun.infiniteAmmoBtn_v2 = infinite;
        gun.slowMoBtn_v2 = slowMo;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    private static T Control<T>(GameObject canvas, string name, Vector2 centre) where T : Component, new()
    {
        var o = Child(canvas, name);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = new Vector2(160f, 60f);
        return o.AddComponent<T>();
    }

    private static AudioClip Clip(string name) => new(name, new float[4410]);
}
