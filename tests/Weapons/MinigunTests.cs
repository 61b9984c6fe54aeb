/*
 * Runs a rotary gun in a headless host by holding Fire1 and stepping whole frames, then judges it
 * by what the host recorded and by the state of the scene. Shots have no event of their own here:
 * they are counted as plays of the fire clip, so frame counts between two such plays give the
 * cadence. The first class uses the content scene at the default frame step, the second builds a
 * bare scene in code to control the slow-motion value and the exit scene, and the third passes its
 * own frame time. Time settings are global, which is why the slow-motion tests read them from Time
 * and not from the gun.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>The rotary gun in its own scene, at 60 frames per second.</summary>
public sealed class MinigunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host, and
    /// Dispose ends it. The marker scene stands in the place of CategoryHeavy under the same name.
    /// </summary>
    private readonly GameHost _host = GameHost.CreateHeadless(new HostOptions
    {
        StartScene = "Minigun",
        CodeScenes = new Dictionary<string, ISceneSource> { ["CategoryHeavy"] = new CodeScene(_ => new GameObject("HeavyMarker")) },
    });

    public void Dispose() => _host.Dispose();

    private Minigun2 Gun => _host.Find<Minigun2>()!;
    private Transform Barrels => Gun.barrels!.Transform;
    /// <summary>
    /// Counts over the whole recording, so clearing Sounds sets it back to zero. Compare a value
    /// taken before a step with one taken after it.
    /// </summary>
    private int Shots => _host.Sounds.Count(s => s.Clip == Gun.fireSound!.Name);
    private bool ServoOn => Gun.servoAudioSource!.IsPlaying;

    private void Hold(bool on) => _host.Input.SetButton("Fire1", on);

    /// <summary>Frames stepped until the next shot, or -1 when none came within max.</summary>
    private int FramesToShot(int max)
    {
        // The count is taken before the first step and the loop returns on the very frame of the
        // shot, numbered from 1. A second call therefore starts at that shot and returns the gap
        // to the next one.
        int before = Shots;
        for (int i = 1; i <= max; i++)
        {
            _host.Step();
            if (Shots > before) return i;
        }
        return -1;
    }

    [Fact]
    public void APressShorterThanTheSpinUpNeverFiresAndTheBarrelsCoastDown()
    {
        var rest = Barrels.LocalRotation;
        Hold(true);
        // Forty frames are about 0.67 s, short of the 54 frames the first shot needs, yet long
        // enough for the servo to start and the barrels to turn.
        _host.Step(40);
        Hold(false);
        Assert.True(ServoOn);
        Assert.NotEqual(rest, Barrels.LocalRotation);
        var coasting = Barrels.LocalRotation;
        _host.Step(30);
        Assert.NotEqual(coasting, Barrels.LocalRotation);
        // By now 430 frames, over 7 s, have passed since the release, well beyond the servo's
        // run-down.
        _host.Step(400);
        Assert.Equal(0, Shots);
        Assert.False(ServoOn);
        Assert.True(Gun.SpinSpeed < Minigun2.ServoSpin);
    }

    [Fact]
    public void FirstShotComesOnFrame54AtFullSpinThenOnePerFireClip()
    {
        Hold(true);
        Assert.Equal(54, FramesToShot(200));
        Assert.True(Gun.SpinSpeed >= Minigun2.FiringSpin);
        // The fire clip sets the cadence: a shot on the first frame after it ends.
        var state = Gun.GetComponent<Animation>()![Gun.fireAnim!.name]!;
        // The shot falls on the first whole frame at or after the clip's end, hence the rounding
        // up. The small subtraction stops float error from adding a frame: 0.1f s at speed 1 gives
        // about 6.00000009 frames, which would round up to 7 but must count as 6.
        int clipFrames = (int)Math.Ceiling(state.Length / state.Speed * 60.0 - 1e-6);
        // Each call begins on the frame of the previous shot, so this checks twenty gaps in a row,
        // not twenty times from one start.
        for (int i = 0; i < 20; i++) Assert.Equal(clipFrames, FramesToShot(60));
    }

    [Fact]
    public void AfterReleaseShotsStopWithinATenthOfASecondWhileTheServoRunsForAbout3Point7Seconds()
    {
        Hold(true);
        // Two seconds are well past frame 54, so the gun is already firing when the button is let
        // go.
        _host.Step(120);
        Hold(false);
        int lastShotFrame = 0;
        // -1 marks a servo that has not stopped yet. If it never stops, -1 / 60 falls below the
        // range and the test fails.
        int servoOffFrame = -1;
        for (int frame = 1; frame <= 400; frame++)
        {
            int before = Shots;
            var turn = Barrels.LocalRotation;
            _host.Step();
            if (Shots > before) lastShotFrame = frame;
            // Half a second after the release the barrels must still turn within a single frame;
            // the rotation was read just before the step.
            if (frame == 30) Assert.NotEqual(turn, Barrels.LocalRotation);
            if (servoOffFrame < 0 && !ServoOn) servoOffFrame = frame;
        }
        // Seven frames are about 0.12 s, and 0 means that no shot followed the release. The
        // servo's range below equals frames 210 to 234.
        Assert.InRange(lastShotFrame, 0, 7);
        Assert.InRange(servoOffFrame / 60f, 3.5f, 3.9f);
    }

    [Fact]
    public void TheLastShotReloadsAfterAThirdOfASecondStoppingTheWhineAndFreezingTheBarrels()
    {
        Hold(true);
        Assert.Equal(54, FramesToShot(200));
        // Set straight after a shot, so the next one empties the gun without firing a whole
        // magazine.
        Gun.currentammo = 1;
        int toLast = FramesToShot(10);
        Assert.True(toLast > 0);
        Hold(false);
        Assert.Equal(0, Gun.currentammo);
        int reloadAt = -1;
        for (int i = 1; i <= 40 && reloadAt < 0; i++)
        {
            _host.Step();
            // Looks through the whole recording, so a reload sound from before the loop would give
            // 1 and fail the range below.
            if (_host.Sounds.Any(s => s.Clip == Gun.reloadSound!.Name)) reloadAt = i;
        }
        // 0.3 s of game time, then the reload sequence's own frame.
        Assert.InRange(reloadAt, 18, 20);
        Assert.False(ServoOn);
        Assert.False(Gun.slowMoBtn_v2!.Interactable);
        var frozen = Barrels.LocalRotation;
        // Stopping two frames short keeps the next checks inside the reload, and the six steps
        // after them cross its end. For a 2 s clip that means looking after 118 and 124 frames.
        int clipFrames = (int)(Gun.reloadAnim!.length * 60f);
        _host.Step(clipFrames - 2);
        Assert.Equal(frozen, Barrels.LocalRotation);
        Assert.Equal(0, Gun.currentammo);
        _host.Step(6);
        Assert.Equal(Gun.clipSize, Gun.currentammo);
        Assert.True(Gun.slowMoBtn_v2.Interactable);
        Assert.NotEqual(frozen, Barrels.LocalRotation);
    }

    [Fact]
    public void AShakeReloadsAFullGunButNotDuringTheReloadClip()
    {
        _host.Step(90);
        int Reloads() => _host.Sounds.Count(s => s.Clip == Gun.reloadSound!.Name);
        Shake();
        _host.Step(2);
        Assert.Equal(1, Reloads());
        // Inside the clip the per-frame step ends before the shake check; after the interval a shake still does nothing.
        _host.Step((int)(Gun.MinShakeInterval * 60f) + 2);
        // Guards the test itself: were the clip over, the second shake would be tried outside the
        // reload and prove nothing.
        Assert.True(Gun.GetComponent<Animation>()!.IsPlaying(Gun.reloadAnim!.name));
        Shake();
        _host.Step(2);
        Assert.Equal(1, Reloads());
        Assert.True(Gun.ShakeDetectionThreshold > 1f, "a resting phone (1 g) must not count as a shake");
        _host.Input.SetAcceleration(new Vector3(0f, -1f, 0f));
        _host.Step(300);
        Assert.Equal(1, Reloads());
    }

    private void Shake()
    {
        // The reading stays above the threshold for exactly one step. The resting value is set
        // without a step, so the caller's next step is the first to see it.
        _host.Input.SetAcceleration(new Vector3(0f, Gun.ShakeDetectionThreshold + 1f, 0f));
        _host.Step();
        _host.Input.SetAcceleration(new Vector3(0f, -1f, 0f));
    }

    [Fact]
    public void ShotPitchStaysInItsBandAndDropsItsSpreadInSlowMotion()
    {
        Hold(true);
        _host.Step(200);
        var normal = _host.Sounds.Where(s => s.Clip == Gun.fireSound!.Name).Select(s => s.Pitch).ToList();
        Assert.All(normal, p => Assert.InRange(p, 0.9f, 1.0f));
        Assert.True(normal.Max() - normal.Min() > 0.05f);
        Hold(false);
        // Five seconds let the servo run down, so the slow-motion half begins with a fresh
        // spin-up.
        _host.Step(300);
        Gun.SlowMoToggle();
        // Without this the shots fired at normal speed would land in the slow-motion list and
        // break its narrow band.
        _host.Sounds.Clear();
        Hold(true);
        // At a time scale of 0.4 these 400 frames are only about 2.7 s of game time.
        _host.Step(400);
        var slow = _host.Sounds.Where(s => s.Clip == Gun.fireSound!.Name).Select(s => s.Pitch).ToList();
        Assert.NotEmpty(slow);
        Assert.All(slow, p => Assert.InRange(p, 0.9f, 0.91f));
    }

    [Fact]
    public void ShellsLeaveAFrameAfterTheirSpawnAndAreBackInThePoolAQuarterSecondLater()
    {
        Hold(true);
        Assert.Equal(54, FramesToShot(200));
        // Released at once so that one shell is spawned; a further shot would break the Single
        // check below.
        Hold(false);
        var pool = PoolManager.Pools[ShellEjection.PoolName];
        var shellName = Gun.shell!.Name;
        // Pooled shells stay children of the pool while idle, so the name alone is not enough:
        // only an active one is in flight.
        bool Live(Transform t) => t.GameObject.Name == shellName && t.GameObject.ActiveSelf;
        List<Transform> spawned = [];
        // The loop stops on the frame the shell appears, and the frame counts below start from
        // there.
        for (int i = 0; i < 5 && spawned.Count == 0; i++)
        {
            _host.Step();
            spawned = pool.Transform.Children.Where(Live).ToList();
        }
        var first = Assert.Single(spawned);
        var body = first.GameObject.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);   // spawned at rest; the push comes a frame later
        _host.Step(3);
        Assert.True(body.Velocity.Length() > 0.5f, $"velocity {body.Velocity}");
        // Pushed one frame after the spawn, back in the pool 0.25 s (15 frames) after that.
        _host.Step(11);
        Assert.True(first.GameObject.ActiveSelf);
        // The shell was still out at 14 frames after its spawn; this makes 16, which is the one
        // frame before the push plus the fifteen after it.
        _host.Step(2);
        Assert.False(first.GameObject.ActiveSelf);
    }
}

/// <summary>The rotary gun's slow motion and exit, in a scene that tries to set its own slow-motion scale.</summary>
public sealed class MinigunSlowMotionTests
{
    /// <summary>
    /// Builds the smallest scene the gun can spin, click and leave in. The argument goes into the
    /// gun's own slow-motion field, which the tests expect to have no effect.
    /// </summary>
    private static GameHost Host(float sceneSlowMo) => GameHost.CreateHeadless(new HostOptions
    {
        ContentFolder = "none",
        StartScene = "Gun",
        CodeScenes = new Dictionary<string, ISceneSource>
        {
            ["Gun"] = new CodeScene(_ =>
            {
                var weapon = new GameObject("Weapon");
                var anim = weapon.AddComponent<Animation>();
                anim.clips.Add(new AnimationClip { name = "fire", length = 0.05f });
                anim.clips.Add(new AnimationClip { name = "reload", length = 1f });
                var gun = weapon.AddComponent<Minigun2>();
                gun.fireAnim = anim.clips[0];
                gun.reloadAnim = anim.clips[1];
                gun.slowMoSpeed = sceneSlowMo;
                gun.previousScene = "Back";
                gun.fireAudioSource = new GameObject("FireAudio").AddComponent<AudioSource>();
                gun.servoAudioSource = new GameObject("ServoAudio").AddComponent<AudioSource>();
                // The samples are silence; the tests ask only whether and when a clip plays.
                gun.servosound = new AudioClip("servo", new float[4410]);
                gun.clickSound = new AudioClip("click", new float[441]);
                gun.fireSound = new AudioClip("shot", new float[441]);
                gun.barrels = new GameObject("Barrels");
                gun.barrelrotatedirection = new Vector3(0f, 0f, 1f);
                gun.ShakeDetectionThreshold = 2f;
            }),
            ["Back"] = new CodeScene(_ => new GameObject("BackMarker")),
        },
    });

    /// <summary>
    /// One value lies below 0.4 and one above it, so neither a lower nor an upper limit on the
    /// scene's value could pass both.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void SlowMotionIsAlways0Point4WithStep0Point008(float sceneValue)
    {
        using var host = Host(sceneValue);
        var gun = host.Find<Minigun2>()!;
        gun.SlowMoToggle();
        Assert.Equal(0.4f, Time.TimeScale);
        // 0.02 x 0.4 = 0.008: the physics step shrinks with the time scale, which keeps the number
        // of physics steps per real second unchanged.
        Assert.Equal(0.008f, Time.FixedDeltaTime, 6);
        gun.SlowMoToggle();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void LeavingSilencesTheServoBeforeTheClickAndRestoresNormalTime()
    {
        using var host = Host(0.2f);
        var gun = host.Find<Minigun2>()!;
        host.Input.SetButton("Fire1", true);
        // Thirty frames start the servo but stay short of the first shot.
        host.Step(30);
        Assert.True(gun.servoAudioSource!.IsPlaying);
        gun.SlowMoToggle();
        host.Step(10);
        Assert.True(gun.servoAudioSource.IsPlaying);
        // Starts as null so that a click that never plays also fails: Assert.False rejects null as
        // well as true.
        bool? servoAtClick = null;
        // Reads the servo inside the event, at the moment of the click. A check after the step
        // could not tell which of the two came first.
        host.Engine.Audio.Played += p => { if (p.Clip == "click") servoAtClick = gun.servoAudioSource.IsPlaying; };
        host.Input.KeyDown(Key.Escape);
        host.Step();
        host.Input.KeyUp(Key.Escape);
        host.Step();
        Assert.False(servoAtClick);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        host.Step();
        Assert.Equal("Back", host.ActiveSceneName);
    }
}

/// <summary>The flash at a low frame rate, where each frame brings a shot.</summary>
public sealed class MinigunFlashTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(27)]
    public void TheFlashStaysLitWhileShotsFollowEachOtherAndGoesOutAfterTheLast(int fps)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = "Minigun" });
        var gun = host.Find<Minigun2>()!;
        host.Input.SetButton("Fire1", true);
        double dt = 1.0 / fps;
        // Two seconds of game time get past the spin-up at either frame rate before counting
        // starts.
        host.Step((int)(2.0 * fps), dt);
        int lit = 0, frames = fps;
        for (int i = 0; i < frames; i++)
        {
            host.Step(1, dt);
            if (gun.muzzle!.ActiveSelf) lit++;
        }
        // One second is watched, and a tenth of it may be dark: at least 54 of 60 frames or 25 of
        // 27 must be lit.
        Assert.True(lit >= frames * 0.9, $"lit in {lit} of {frames} frames");
        host.Input.SetButton("Fire1", false);
        // The cast cuts to whole frames: 18 at 60 frames per second, 8 at 27.
        host.Step((int)(0.3 * fps), dt);
        Assert.False(gun.muzzle!.ActiveSelf);
    }
}
