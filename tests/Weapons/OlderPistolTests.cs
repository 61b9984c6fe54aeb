/*
 * Builds a small scene in code around the older pistol and plays it by pressing the pointer and
 * stepping frames of 1/64 s. Create wires the gun, its flash objects, the buttons and the exit,
 * runs one frame and returns a Rig, whose helpers press, wait and read the recorded sounds. The
 * scene opens with a reload that blocks firing, so tests that need shots first call WaitOutReload.
 * Expected times are written as frame counts, which hold only while each step uses Dt.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>The older pistol controller and the back action its scene carries beside it.</summary>
public sealed class OlderPistolTests
{
    /// <summary>
    /// A power of two is exact in binary, so summed frame times do not drift: 0.125 s is exactly 8
    /// frames.
    /// </summary>
    private const double Dt = 1.0 / 64.0;
    /// <summary>
    /// Lies clear of the three buttons, so a press here reaches the gun and not the canvas.
    /// </summary>
    private static readonly Vector2 Open = new(900f, 300f);
    /// <summary>
    /// Canvas and pointer measure height from opposite edges of a 720 high screen: the button's
    /// centre at 50 is pressed at 670.
    /// </summary>
    private static readonly Vector2 ReloadButtonPoint = new(1180f, 720f - 50f);
    private static readonly ImageData On = new("picture_on", 1, 1);
    private static readonly ImageData Off = new("picture_off", 1, 1);

    private sealed class Rig : IDisposable
    {
        public GameHost Host = null!;
        public PistolScript Gun => Host.Find<PistolScript>()!;
        public Animation Anim => Gun.GetComponent<Animation>()!;
        public void Step(int n = 1) => Host.Step(n, Dt);
        public int Count(string clip) => Host.Sounds.Count(s => s.Clip == clip);

        /// <summary>
        /// The pointer goes up without a further step, so the gun sees the release only in the next
        /// frame the caller steps.
        /// </summary>
        public void Press()
        {
            Host.Input.PointerDown(Open);
            Step();
            Host.Input.PointerUp();
        }

        /// <summary>
        /// Returns on the first frame in which the clip no longer plays. The loop has no limit, so
        /// a reload that never ended would hang the test.
        /// </summary>
        public void WaitOutReload()
        {
            while (Anim.IsPlaying("reload")) Step();
        }

        public GameObject Muzzle(int n) => FindInactive("muzzle" + n);

        /// <summary>
        /// Walks the weapon's children directly because unlit flash objects are inactive. A missing
        /// name throws, so a typing error in a test cannot pass for an unlit flash.
        /// </summary>
        private GameObject FindInactive(string name)
        {
            var weapon = Gun.Transform;
            foreach (var c in weapon.Children)
                if (c.GameObject.Name == name) return c.GameObject;
            throw new Xunit.Sdk.XunitException(name + " not found");
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The scene's default values are set first and configure runs last, so a test can override
    /// them before the first frame is stepped.
    /// </summary>
    private static Rig Create(Action<PistolScript>? configure = null, bool withMuzzles = true)
    {
        var scenes = new Dictionary<string, ISceneSource>
        {
            ["Classic"] = new CodeScene(_ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>();
                var reloadBtn = PistolFixture.Control<Button>(canvas, "Reload", new Vector2(1180f, 50f));
                var infiniteBtn = PistolFixture.Control<Button>(canvas, "Infinite", new Vector2(1000f, 50f));
                infiniteBtn.GameObject.AddComponent<Image>().image = Off.Name;
                var back = PistolFixture.Control<Button>(canvas, "Back", new Vector2(100f, 650f));

                var weapon = new GameObject("Weapon");
                var anim = weapon.AddComponent<Animation>();
                anim.clips.Add(new AnimationClip { name = "fire", length = 0.125f });
                anim.clips.Add(new AnimationClip { name = "reload", length = 1f });
                var gun = weapon.AddComponent<PistolScript>();
                var audio = PistolFixture.Child(weapon, "FireAudio").AddComponent<AudioSource>();
                var muzzles = new GameObject?[15];
                for (int i = 0; i < 15; i++)
                {
                    // Skips the odd indexes, which leaves the even-named objects, muzzle2 to
                    // muzzle14, null and keeps muzzle1, muzzle3 and so on.
                    if (!withMuzzles && i % 2 == 1) continue;
                    muzzles[i] = PistolFixture.Child(weapon, "muzzle" + (i + 1));
                    muzzles[i]!.SetActive(false);
                }
                (gun.muzzle1, gun.muzzle2, gun.muzzle3, gun.muzzle4, gun.muzzle5) = (muzzles[0], muzzles[1], muzzles[2], muzzles[3], muzzles[4]);
                (gun.muzzle6, gun.muzzle7, gun.muzzle8, gun.muzzle9, gun.muzzle10) = (muzzles[5], muzzles[6], muzzles[7], muzzles[8], muzzles[9]);
                (gun.muzzle11, gun.muzzle12, gun.muzzle13, gun.muzzle14, gun.muzzle15) = (muzzles[10], muzzles[11], muzzles[12], muzzles[13], muzzles[14]);
                gun.fireAnim = anim.clips[0];
                gun.reloadAnim = anim.clips[1];
                gun.fireAudioSource = audio;
                gun.fireSound = PistolFixture.Clip("shot");
                gun.reloadSound = PistolFixture.Clip("reload");
                gun.emptySound = PistolFixture.Clip("empty");
                gun.infiniteAmmoON = On;
                gun.infiniteAmmoOFF = Off;
                gun.infiniteAmmoBtn = infiniteBtn;
                // The button calls its target by method name; nameof keeps that text right when
                // the method is renamed.
                reloadBtn.onClick.Add(new UiCall { target = weapon, method = nameof(PistolScript.DoReload) });
                infiniteBtn.onClick.Add(new UiCall { target = weapon, method = nameof(PistolScript.ToggleInfiniteAmmo) });

                var exit = new GameObject("Exit").AddComponent<SceneBackAction>();
                exit.clickAudioSource = audio;
                exit.clickSound = PistolFixture.Clip("click");
                back.onClick.Add(new UiCall { target = exit.GameObject, method = nameof(SceneBackAction.GoToPreviousScreen) });
                configure?.Invoke(gun);
            }),
            ["Categories_b"] = new CodeScene(_ => new GameObject("CategoriesMarker")),
        };
        var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none", CodeScenes = scenes });
        host.LoadScene("Classic");
        // This first frame starts the opening reload, so tests begin with one frame of it already
        // spent.
        host.Step(1, Dt);
        return new Rig { Host = host };
    }

    [Fact]
    public void SceneStartPlaysAQuickReloadDuringWhichPressesDoNothing()
    {
        using var r = Create();
        Assert.True(r.Anim.IsPlaying("reload"));
        Assert.Equal(PistolScript.ReloadSpeed, r.Anim["reload"]!.Speed);
        var reload = Assert.Single(r.Host.Sounds, s => s.Clip == "reload");
        Assert.Equal(0.7f, reload.Volume);
        // Starts at 1 for the frame that Create has already stepped.
        int frames = 1;
        while (r.Anim.IsPlaying("reload"))
        {
            r.Press();
            frames++;
        }
        Assert.Equal(0, r.Count("shot"));
        // The 1 s clip at 2.1 times speed lasts 0.476 s. Thirty frames are 0.469 s and too short,
        // so 31 or 32 frames pass.
        Assert.InRange(frames * Dt, 1.0 / 2.1, 1.0 / 2.1 + 2 * Dt);
        r.Step();
        r.Press();
        Assert.Equal(1, r.Count("shot"));
    }

    [Fact]
    public void FlashObjectsFollowTheirRotationAndEachGoesOutSevenTenthsOfASecondLater()
    {
        using var r = Create();
        r.WaitOutReload();
        var lit = new List<int>();
        for (int shot = 1; shot <= 17; shot++)
        {
            // Most shots here are 14 frames apart while a flash stays lit for 44, so up to three
            // older ones can still be on. Taking away those lit before the press leaves the one
            // this shot lit.
            var before = Enumerable.Range(1, 15).Where(n => r.Muzzle(n).ActiveSelf).ToHashSet();
            r.Press();
            var now = Enumerable.Range(1, 15).Where(n => r.Muzzle(n).ActiveSelf && !before.Contains(n)).ToList();
            lit.Add(Assert.Single(now));
            int frame = lit[^1];
            // The fire clip starts 0.05 s after the shot: 3 frames are 0.047 s, the 4th reaches it.
            Assert.False(r.Anim.IsPlaying("fire"));
            r.Step(3);
            Assert.False(r.Anim.IsPlaying("fire"));
            r.Step();
            Assert.True(r.Anim.IsPlaying("fire"));
            if (shot is 1 or 2 or 16 or 17)
            {
                // 0.7 s of game time: on after 44 frames (0.6875 s), out on the 45th.
                r.Step(40);
                Assert.True(r.Muzzle(frame).ActiveSelf);
                r.Step();
                Assert.False(r.Muzzle(frame).ActiveSelf);
            }
            else r.Step(9);
        }
        Assert.Equal(8, lit[0]);
        Assert.Equal(1, lit[1]);
        Assert.Equal(15, lit[15]);
        Assert.Equal(1, lit[16]);
        // The first shot lights number 8, the second starts again at 1, and from there the numbers
        // rise to 15 and wrap to 1. Number 8 therefore comes up again on the ninth shot.
        Assert.Equal([8, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 1], lit);
    }

    [Fact]
    public void TheScenesCountIsTheMagazineAndTheReloadButtonRefillsIt()
    {
        // The two values differ on purpose: the loaded count of 12 must replace the clip size of
        // 20, as the checks below show.
        using var r = Create(g => { g.currentammo = 12; g.clipSize = 20; });
        r.WaitOutReload();
        // Twelve presses fire and the thirteenth finds the gun empty.
        for (int i = 0; i < 13; i++) { r.Press(); r.Step(); }
        Assert.Equal(12, r.Count("shot"));
        Assert.Equal(1, r.Count("empty"));
        Assert.Equal(0.7f, r.Host.Sounds.Last(s => s.Clip == "empty").Volume);
        Assert.Equal(12, r.Gun.clipSize);
        // No reload of its own.
        r.Step(120);
        // Nearly two seconds have passed and the count is still zero, so running empty starts no
        // reload.
        Assert.Equal(0, r.Gun.currentammo);

        // A press on the reload button reloads and fires nothing.
        r.Host.Input.PointerDown(ReloadButtonPoint);
        r.Step();
        r.Host.Input.PointerUp();
        r.Step();
        // The count is full while the clip still plays, so the refill does not wait for its end.
        // The second reload sound is this one; the first came from the scene start.
        Assert.Equal(12, r.Gun.currentammo);
        Assert.Equal(2, r.Count("reload"));
        Assert.True(r.Anim.IsPlaying("reload"));
        Assert.Equal(12, r.Count("shot"));
        r.Gun.DoReload(); // ignored while the clip plays
        Assert.Equal(2, r.Count("reload"));
    }

    [Fact]
    public void InfiniteOnFiresPastTheMagazineAndOffLeavesOnlyClicksUntilAReload()
    {
        using var r = Create(g => g.currentammo = 3);
        r.WaitOutReload();
        var picture = r.Gun.infiniteAmmoBtn!.GetComponent<Image>()!;
        r.Gun.ToggleInfiniteAmmo();
        Assert.Equal(On.Name, picture.image);
        for (int i = 0; i < 5; i++) { r.Press(); r.Step(); }
        Assert.Equal(5, r.Count("shot"));
        // Shots keep lowering the count while ammo is infinite: 3 - 5 = -2.
        Assert.Equal(-2, r.Gun.currentammo);

        r.Gun.ToggleInfiniteAmmo();
        Assert.Equal(Off.Name, picture.image);
        // With the count below zero the gun must act as empty, so each press clicks until the
        // reload.
        for (int i = 0; i < 3; i++) { r.Press(); r.Step(); }
        Assert.Equal(5, r.Count("shot"));
        Assert.Equal(3, r.Count("empty"));
        r.Gun.DoReload();
        r.WaitOutReload();
        r.Press();
        Assert.Equal(6, r.Count("shot"));
    }

    [Fact]
    public void EachShotRestartsTheShotSoundAtAPitchFromNineTenthsToOne()
    {
        using var r = Create();
        r.WaitOutReload();
        for (int i = 0; i < 10; i++) { r.Press(); r.Step(); }
        var shots = r.Host.Sounds.Where(s => s.Clip == "shot").ToList();
        Assert.Equal(10, shots.Count);
        // A sound that is not a one-shot plays as the source's own clip, so a new shot restarts it
        // and does not layer over the last.
        Assert.All(shots, s => Assert.False(s.OneShot));
        Assert.All(shots, s => Assert.InRange(s.Pitch, 0.9f, 1.0f));
    }

    [Fact]
    public void MissingFlashObjectsSkipOnlyTheirLight()
    {
        using var r = Create(withMuzzles: false);
        r.WaitOutReload();
        // Shots light numbers 8, 1, 2 and 3 in turn. The even ones are missing here, so the first
        // and third shots meet a gap and the other two do not.
        for (int i = 0; i < 4; i++) { r.Press(); r.Step(8); }
        Assert.Equal(4, r.Count("shot"));
        Assert.True(r.Anim.IsPlaying("fire") || r.Gun.currentammo == 16);
        // Runs past the 0.7 s after which flashes go out, so an error in that delayed part would
        // be in the log too.
        r.Step(60);
        Assert.DoesNotContain(r.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeOrTheBackButtonLeaveForTheCategoriesInNormalTime(bool escape)
    {
        using var r = Create();
        // Set to values that are not normal time, otherwise the checks below would pass even if
        // leaving restored nothing.
        Time.TimeScale = 0.25f;
        Time.FixedDeltaTime = 0.005f;
        if (escape)
        {
            r.Host.Input.KeyDown(Key.Escape);
            r.Step();
            r.Host.Input.KeyUp(Key.Escape);
            r.Step();
        }
        else
        {
            r.Host.Input.PointerDown(new Vector2(100f, 720f - 650f));
            r.Step();
            r.Host.Input.PointerUp();
            r.Step();
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        var click = Assert.Single(r.Host.Sounds, s => s.Clip == "click");
        Assert.Equal(0.7f, click.Volume);
        // The click and the time reset are already done at this point; the scene change is checked
        // one frame later.
        r.Step();
        Assert.Equal("Categories_b", r.Host.ActiveSceneName);
    }
}
