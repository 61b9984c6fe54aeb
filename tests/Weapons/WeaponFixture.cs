using System.Numerics;
using GunSim.Startup;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>
/// A small weapon scene built in code: a gun with fire and reload clips, two audio sources, the two toggles and
/// the counters on a canvas, a muzzle, a shell pool with a shell and an effect template, and the screens the
/// exits lead to. Frames are 1/64 s so clip ends and waits land on exact frames.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public const double Dt = 1.0 / 64.0;
    public const float FireClipLength = 0.125f;
    public const float ReloadClipLength = 1f;
    public const float ShellMass = 0.5f;
    public const string IndexOneScene = "ListScreen";
    public static readonly Quaternion ShellPosRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.7f);

    // Screen positions of the controls (canvas 1280×720 = screen, y up from the bottom in canvas units).
    public static readonly Vector2 SlowMoTogglePoint = new(100f, 720f - 50f);
    public static readonly Vector2 EmptyScreenPoint = new(900f, 300f);

    public GameHost Host { get; }

    private WeaponFixture(GameHost host) => Host = host;

    /// <summary>Builds the scene; configure runs on the gun before it is created, ads (if given) on the advert controller.</summary>
    public static WeaponFixture Create(Action<GenericShooter2>? configure = null, Action<AdController2>? ads = null,
        Action<Scene>? extras = null, Action<Scene>? secondScene = null)
    {
        var scenes = new Dictionary<string, ISceneSource>
        {
            ["Weapon"] = new CodeScene(s => BuildWeapon(s, configure, ads, extras)),
            [IndexOneScene] = Marker(IndexOneScene),
            ["CategoryPistols"] = Marker("CategoryPistols"),
            ["CategoryLight"] = Marker("CategoryLight"),
            ["CategoryHeavy"] = Marker("CategoryHeavy"),
            ["MainMenu"] = Marker("MainMenu"),
            ["Categories_b"] = Marker("Categories_b"),
            ["Second"] = new CodeScene(s => { new GameObject("SecondMarker"); secondScene?.Invoke(s); }),
        };
        // Loaded by hand so the clocks only ever move in whole 1/64 s frames.
        var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none", CodeScenes = scenes });
        host.LoadScene("Weapon");
        host.Step(1, Dt);
        return new WeaponFixture(host);
    }

    private static CodeScene Marker(string name) => FixtureParts.Marker(name);

    private static void BuildWeapon(Scene scene, Action<GenericShooter2>? configure, Action<AdController2>? adsSetup, Action<Scene>? extras)
    {
        if (adsSetup is not null)
        {
            var ads = new GameObject("Ads").AddComponent<AdController2>();
            // These scenes hand the controller its adverts directly; a load at first run would replace them.
            ads.usingFullScreenAds = false;
            adsSetup(ads);
        }

        var canvasObj = FixtureParts.HudCanvas(out var slowMo, out var infinite, out var label);
        var segments = Control<SegmentDisplay>(canvasObj, "Segments", new Vector2(1180f, 150f));

        var weapon = new GameObject("Weapon");
        weapon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var anim = weapon.AddComponent<Animation>();
        anim.clips.Add(new AnimationClip { name = "fire", length = FireClipLength });
        anim.clips.Add(new AnimationClip { name = "reload", length = ReloadClipLength });
        var gun = weapon.AddComponent<GenericShooter2>();

        var shellAudio = Child(weapon, "ShellAudio").AddComponent<AudioSource>();
        var fireAudio = Child(weapon, "FireAudio").AddComponent<AudioSource>();
        var muzzle = Child(weapon, "Muzzle");
        muzzle.SetActive(false);
        var shellPos = Child(weapon, "ShellPos").Transform;
        shellPos.LocalPosition = new Vector3(0.1f, 0.05f, 0f);
        shellPos.Rotation = ShellPosRotation;
        var muzzlePoint = Child(weapon, "MuzzlePoint").Transform;
        muzzlePoint.LocalPosition = new Vector3(0.6f, 0.02f, 0f);

        var shellTemplate = new GameObject("Shell");
        shellTemplate.SetActive(false);
        var body = shellTemplate.AddComponent<Rigidbody>();
        body.mass = ShellMass;
        body.useGravity = false;
        body.angularDrag = 0f;
        shellTemplate.AddComponent<SphereCollider>().radius = 0.01f;
        var clinkSource = shellTemplate.AddComponent<AudioSource>();
        var shellComponent = shellTemplate.AddComponent<shell>();
        shellComponent.myAudioSource = clinkSource;
        shellComponent.shellsounds = [Clip("clink")];

        var effectTemplate = new GameObject("MuzzleEffect");
        effectTemplate.SetActive(false);

        var poolObj = new GameObject("ShellPool");
        var pool = poolObj.AddComponent<SpawnPool>();
        pool.poolName = "ShellPool";
        pool.entries = [new PoolEntry { template = shellTemplate, preload = 1 }, new PoolEntry { template = effectTemplate, preload = 1 }];

        gun.myAudioSource = shellAudio;
        gun.fireAudioSource = fireAudio;
        gun.emptySound = Clip("empty");
        gun.fireSound = Clip("shot");
        gun.clickSound = Clip("click");
        gun.reloadSound = Clip("reload");
        gun.speedUp = Clip("speedUp");
        gun.speedDown = Clip("speedDown");
        gun.shellsounds = [Clip("drop1"), Clip("drop2")];
        gun.fireAnim = anim.clips[0];
        gun.fireAnimSpeed = 1f;
        gun.reloadAnim = anim.clips[1];
        gun.muzzle = muzzle;
        gun.ShakeDetectionThreshold = 2f;
        gun.MinShakeInterval = 1.5f;
        gun.categoryNo = 2;
        gun.ammoCounttxt = label;
        gun.shell = shellTemplate;
        gun.shellPos = shellPos;
        gun.ejectsShells = true;
        gun.ImpactEffect = effectTemplate;
        gun.newMuzzleTransform = muzzlePoint;
        gun.segmentDisplay = segments;
        gun.infiniteAmmoBtn_v2 = infinite;
        gun.slowMoBtn_v2 = slowMo;
        slowMo.onValueChanged.Add(new UiCall { target = weapon, method = nameof(GenericShooter2.SlowMoToggle) });
        infinite.onValueChanged.Add(new UiCall { target = weapon, method = nameof(GenericShooter2.ToggleInfiniteAmmo) });

        configure?.Invoke(gun);
        extras?.Invoke(scene);
    }

    private static GameObject Child(GameObject parent, string name) => FixtureParts.Child(parent, name);

    private static T Control<T>(GameObject canvas, string name, Vector2 centre) where T : Component, new() =>
        FixtureParts.Control<T>(canvas, name, centre);

    public static AudioClip Clip(string name) => FixtureParts.Clip(name);

    // ---- driving ----

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    public void HoldFire() => Host.Input.SetButton("Fire1", true);

    public void ReleaseFire() => Host.Input.SetButton("Fire1", false);

    /// <summary>One frame with the accelerometer at a length along y, then back at rest.</summary>
    public void ShakeOneFrame(float length = 3f)
    {
        Host.Input.SetAcceleration(new Vector3(0f, length, 0f));
        Step();
        Host.Input.SetAcceleration(new Vector3(0f, 0f, -1f));
    }

    /// <summary>Presses and releases the pointer at a screen point (a click on whatever is there).</summary>
    public void Click(Vector2 point)
    {
        Host.Input.PointerDown(point);
        Step();
        Host.Input.PointerUp();
        Step();
    }

    // ---- reading ----

    public GenericShooter2 Gun => Host.Find<GenericShooter2>()!;

    public Toggle SlowMoToggle => Gun.slowMoBtn_v2!;

    public Toggle InfiniteToggle => Gun.infiniteAmmoBtn_v2!;

    public SpawnPool Pool => PoolManager.Pools["ShellPool"];

    public int Count(string clip) => Host.Sounds.Count(s => s.Clip == clip);

    public List<SoundPlay> Plays(string clip) => Host.Sounds.Where(s => s.Clip == clip).ToList();

    /// <summary>Spawned instances of a pool template by its name.</summary>
    public List<Transform> Active(string templateName) =>
        Pool.Transform.Children.Where(t => t.GameObject.Name == templateName && t.GameObject.ActiveSelf).ToList();

    public List<Transform> Instances(string templateName) =>
        Pool.Transform.Children.Where(t => t.GameObject.Name == templateName).ToList();

    /// <summary>Steps until the next shot sound (at most maxFrames); returns the frames stepped.</summary>
    public int StepUntilShot(int maxFrames = 400)
    {
        int before = Count("shot");
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (Count("shot") > before) return i;
        }
        throw new Xunit.Sdk.XunitException($"no shot within {maxFrames} frames");
    }

    public void Dispose() => Host.Dispose();
}
