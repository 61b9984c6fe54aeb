/*
 * Each test loads one pistol scene in its own headless host, finds the gun's controller and either
 * inspects its references or plays it through simulated presses. Open stops a test at once if the
 * scene did not load, and Tap is the single shot the firing tests are built from. Four scenes are
 * driven by PistolScript2 and share the theories; PistolClassic runs on PistolScript and has its
 * own wiring test. Time passes only through Step and StepUntil, so the step counts decide which
 * animations and effects have finished when a check runs.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Content;

/// <summary>The five pistol scenes load cleanly, are wired to their controllers and behave as whole guns.</summary>
public sealed class PistolSceneTests
{
    /// <summary>
    /// Scenes listed here must hold a PistolScript2, since the theories fed by this list
    /// dereference it without a check.
    /// </summary>
    public static readonly string[] TapScenes = ["9MMwArms", "Revolver", "40Cal", "pistolMark23"];
    /// <summary>
    /// The Revolver is left out because its slider is null, and the slide tests read the slider's
    /// position.
    /// </summary>
    public static readonly string[] SlideScenes = ["9MMwArms", "40Cal", "pistolMark23"];

    /// <summary>
    /// Shares its name with the helper that presses the screen; MemberData passes no arguments and
    /// so picks this overload.
    /// </summary>
    public static TheoryData<string> Tap() => new(TapScenes);
    public static TheoryData<string> Slides() => new(SlideScenes);

    /// <summary>
    /// The firing tests need a press at this point to reach the gun, so keep buttons and toggles
    /// off it when changing a pistol scene's layout.
    /// </summary>
    private static readonly Vector2 OpenScreen = new(700f, 420f);

    private static GameHost Open(string scene)
    {
        var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        Assert.True(host.ActiveSceneName == scene, $"{scene} did not load: " + string.Join(" | ", host.Logs.Select(l => l.Text)));
        return host;
    }

    /// <summary>
    /// Press and release each get a step of their own, so the gun sees both states. One tap
    /// therefore advances the game by two steps.
    /// </summary>
    private static void Tap(GameHost host)
    {
        host.Input.PointerDown(OpenScreen);
        host.Step();
        host.Input.PointerUp();
        host.Step();
    }

    [Theory]
    [InlineData("9MMwArms", 2)]
    [InlineData("Revolver", 10)]
    [InlineData("40Cal", 18)]
    [InlineData("pistolMark23", 19)]
    [InlineData("PistolClassic", 22)]
    public void SceneSitsAtItsBuildIndexAndLoadsWithoutErrors(string scene, int index)
    {
        // Loading alone could miss errors raised while the scene runs, so the log is read only
        // after 60 steps.
        using var host = Open(scene);
        Assert.Equal(scene, host.Engine.Scenes.BuildList[index]);
        host.Step(60);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Tap))]
    public void TapPistolIsFullyWired(string scene)
    {
        using var host = Open(scene);
        var g = host.Find<PistolScript2>()!;
        var anim = g.GetComponent<Animation>()!;
        Assert.NotNull(anim[g.fireAnim!.name]);
        Assert.NotNull(anim[g.reloadAnim!.name]);
        // An empty curve path means the gun object itself; any other path is looked up from the
        // gun's transform. Renaming a model part without updating its clips fails here.
        foreach (var clip in new[] { g.fireAnim, g.reloadAnim })
            foreach (var c in clip.curves)
                Assert.True(c.path.Length == 0 || g.Transform.Find(c.path) is not null, $"{clip.name}: no part at '{c.path}'");
        Assert.All(new object?[] { g.fireAudioSource, g.fireSound, g.reloadSound, g.emptySound, g.clickSound, g.speedUp, g.speedDown,
            g.slowMoBtn_v2, g.infiniteAmmoBtn_v2, g.ammoCounttxt, g.muzzleFlash, g.ImpactEffect, g.newMuzzleTransform, g.muzzlesmoke },
            Assert.NotNull);
        Assert.Equal(1, g.categoryNo);
        Assert.True(g.ExplosionSounds!.Count >= 4);
        // Equal counts before and after Distinct mean that no sound name is listed twice.
        Assert.Equal(g.ExplosionSounds.Count, g.ExplosionSounds.Select(c => c.Name).Distinct().Count());
        Assert.False(g.muzzleFlash!.ActiveSelf);
        Assert.NotNull(g.muzzleFlash.GetComponent<Light>());
        Assert.NotNull(g.muzzlesmoke!.GetComponent<ParticleSystem>());
        Assert.NotNull(g.ImpactEffect!.GetComponentInChildren<ParticleSystem>());
        Assert.InRange(g.clipSize, 5, 20);

        var detector = host.Find<ShakeDetector>()!;
        Assert.Same(g, detector.PistolScript2);
        Assert.True(detector.ShakeDetectionThreshold > 1.5f && detector.MinShakeInterval > 0f);

        // Calls are bound by method name as text, so renaming the method on the gun would go
        // unnoticed by the compiler. The target must be this very gun object, not merely one with
        // the same name.
        Assert.Contains(g.slowMoBtn_v2!.onValueChanged, c => c.method == "SlowMoToggle" && ReferenceEquals(c.target, g.GameObject));
        Assert.Contains(g.infiniteAmmoBtn_v2!.onValueChanged, c => c.method == "ToggleInfiniteAmmo" && ReferenceEquals(c.target, g.GameObject));
        Assert.Contains(Button(host, "Back").onClick, c => c.method == "GoToPreviousScreen" && ReferenceEquals(c.target, g.GameObject));
        Assert.Contains(Button(host, "CatPistols").onClick, c => c.method == "LoadMainMenu" && ReferenceEquals(c.target, g.GameObject));
        Assert.Contains(Button(host, "CatLight").onClick, c => c.method == "LoadCatLight");
        Assert.Contains(Button(host, "CatHeavy").onClick, c => c.method == "LoadCatHeavy");

        // The Revolver has a cylinder and hammer in place of a slide and magazine, and it throws
        // no shells while firing. The other guns must hand the pool the same template object they
        // eject.
        if (scene == "Revolver")
        {
            Assert.Null(g.slider);
            Assert.False(g.ejectsShells);
            Assert.NotNull(g.Transform.Find("Model/Cylinder"));
            Assert.NotNull(g.Transform.Find("Model/Hammer"));
        }
        else
        {
            Assert.NotNull(g.slider);
            Assert.True(g.ejectsShells);
            Assert.NotNull(g.Transform.Find("Model/Magazine"));
            var pool = host.Find<SpawnPool>()!;
            Assert.Contains(pool.entries, e => ReferenceEquals(e.template, g.shell));
        }
    }

    private static Button Button(GameHost host, string name) => host.FindObject(name)!.GetComponent<Button>()!;

    [Fact]
    public void EveryPistolHasItsOwnShotVoice()
    {
        var voices = new List<string>();
        foreach (var s in TapScenes)
        {
            using var host = Open(s);
            voices.Add(host.Find<PistolScript2>()!.fireSound!.Name);
        }
        // The classic gun is added by hand because its sound sits on the other controller; with
        // the four tap scenes that makes the five names expected below.
        using (var host = Open("PistolClassic")) voices.Add(host.Find<PistolScript>()!.fireSound!.Name);
        Assert.Equal(5, voices.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Tap))]
    [InlineData("PistolClassic")]
    public void ReloadClipIsLongEnoughThatNoLeftoverReloadStartsASecondOne(string scene)
    {
        using var host = Open(scene);
        // Find gives null for PistolScript2 in the classic scene, so the fallback reads the other
        // controller's clip.
        var clip = host.Find<PistolScript2>()?.reloadAnim ?? host.Find<PistolScript>()!.reloadAnim!;
        // Playing time is clip length divided by speed: at a speed of 2, a clip would have to be
        // 0.6 s long to last the required 0.3 s.
        float speed = scene == "PistolClassic" ? PistolScript.ReloadSpeed : 1f;
        Assert.True(clip.length / speed >= 0.3f, $"{clip.name}: {clip.length / speed} s");
    }

    [Theory]
    [MemberData(nameof(Slides))]
    public void ThreeEmptyAndReloadCyclesLeaveTheSlideAtRest(string scene)
    {
        using var host = Open(scene);
        var g = host.Find<PistolScript2>()!;
        // Taken once, before any shot, and compared after each cycle, so a small drift that adds
        // up over the three reloads is caught too.
        var rest = g.slider!.LocalPosition;
        for (int cycle = 0; cycle < 3; cycle++)
        {
            for (int i = 0; i < g.clipSize; i++) Tap(host);
            // The shots before this have emptied the clip, so this tap is the dry one. The slide
            // must already be locked back when it ends, before the reload is waited for.
            Tap(host);
            Assert.True(g.slideLock);
            Assert.True(Vector3.Distance(rest, g.slider.LocalPosition) > 0.035f, "locked back");
            // Full ammo alone is not enough: the animation must also have stopped, or the slide
            // could be measured while still moving.
            Assert.True(host.StepUntil(() => g.currentammo == g.clipSize && !g.GetComponent<Animation>()!.IsAnyPlaying, 600));
            Assert.True(Vector3.Distance(rest, g.slider.LocalPosition) < 1e-4f, $"cycle {cycle}: slide at {g.slider.LocalPosition}, rest {rest}");
        }
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Slides))]
    public void ShellsLeaveOnTheViewersSideAndUp(string scene)
    {
        using var host = Open(scene);
        var g = host.Find<PistolScript2>()!;
        // The force is turned by the ejection point's rotation and normalised, so only its
        // direction counts. A Y above 0.5 means the shell leaves more than 30 degrees above the
        // horizontal.
        var push = Vector3.Normalize(Vector3.Transform(ShellEjection.PistolForce, g.shellPos!.Rotation));
        Assert.InRange(push.X, -0.75f, -0.1f);
        Assert.True(push.Y > 0.5f, $"up, got {push}");
        Tap(host);
        host.Step(3);
        var pool = host.Find<SpawnPool>()!;
        Assert.Contains(pool.Transform.Children, t => pool.IsSpawned(t));
    }

    [Fact]
    public void RevolverKeepsItsCasesUntilTheReload()
    {
        using var host = Open("Revolver");
        var g = host.Find<PistolScript2>()!;
        var cases = g.Transform.Find("Model/Cylinder/Cases")!;
        var pool = host.Find<SpawnPool>()!;
        for (int i = 0; i < 6; i++) Tap(host);
        host.Step(30);
        Assert.Equal(0, g.currentammo);
        Assert.DoesNotContain(pool.Transform.Children, t => pool.IsSpawned(t));
        Assert.Equal(Vector3.One, cases.LocalScale);
        Tap(host); // the dry click starts the reload
        // The cases are back at full size once the ammo is, so their absence has to be noted while
        // the reload runs. The condition records it whenever it is evaluated.
        bool gone = false;
        Assert.True(host.StepUntil(() =>
        {
            gone |= cases.LocalScale.X < 0.01f;
            return g.currentammo == 6;
        }, 600));
        Assert.True(gone, "the spent cases leave during the reload");
        Assert.Equal(Vector3.One, cases.LocalScale);
    }

    [Fact]
    public void ClassicPistolIsWiredToItsButtonsAndFlashesAndHasAWayOut()
    {
        using var host = Open("PistolClassic");
        var g = host.Find<PistolScript>()!;
        var muzzles = new[] { g.muzzle1, g.muzzle2, g.muzzle3, g.muzzle4, g.muzzle5, g.muzzle6, g.muzzle7, g.muzzle8,
            g.muzzle9, g.muzzle10, g.muzzle11, g.muzzle12, g.muzzle13, g.muzzle14, g.muzzle15 };
        // IsType also fails on null, so each slot must hold an object that starts hidden; the
        // distinct count then rules out one object filling two slots.
        Assert.All(muzzles, m => Assert.False(Assert.IsType<GameObject>(m).ActiveSelf));
        Assert.Equal(15, muzzles.Distinct().Count());
        Assert.All(muzzles, m => Assert.NotNull(m!.GetComponent<Billboard>()));
        Assert.NotEqual(g.infiniteAmmoON!.Name, g.infiniteAmmoOFF!.Name);
        Assert.Contains(Button(host, "Reload").onClick, c => c.method == "DoReload" && ReferenceEquals(c.target, g.GameObject));
        Assert.Contains(g.infiniteAmmoBtn!.onClick, c => c.method == "ToggleInfiniteAmmo" && ReferenceEquals(c.target, g.GameObject));
        // Here Back is bound to the object holding the SceneBackAction, whereas the other pistols
        // bind it to the gun itself.
        var exit = host.Find<SceneBackAction>()!;
        Assert.Equal("Categories_b", exit.destination);
        Assert.Contains(Button(host, "Back").onClick, c => c.method == "GoToPreviousScreen" && ReferenceEquals(c.target, exit.GameObject));

        // The quick reload at the start, then a shot.
        host.Step(90);
        Tap(host);
        Assert.Equal(1, host.Sounds.Count(s => s.Clip == g.fireSound!.Name));
        Assert.Equal(g.clipSize - 1, g.currentammo);
    }

    [Theory]
    [MemberData(nameof(Tap))]
    public void ATapFiresOneShotAndHoldingDoesNotRepeat(string scene)
    {
        using var host = Open(scene);
        var g = host.Find<PistolScript2>()!;
        // The pointer stays down for 60 steps, so a gun that repeated while held would play its
        // shot sound more than once.
        host.Input.PointerDown(OpenScreen);
        host.Step(60);
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(1, host.Sounds.Count(s => s.Clip == g.fireSound!.Name));
        Assert.Equal(g.clipSize - 1, g.currentammo);
    }

    [Fact]
    public void AThousandShotsLeaveNoMoreLiveObjectsThanBefore()
    {
        using var host = Open("9MMwArms");
        var g = host.Find<PistolScript2>()!;
        // Without this the clip would run dry during the 1,100 taps and reloads would swallow some
        // of the shots counted below.
        g.ToggleInfiniteAmmo();
        // The shell pool grows to its working size first; it keeps what it made.
        for (int i = 0; i < 100; i++) Tap(host);
        host.Step(120);
        int before = CountObjects(host);
        // Cleared after the warm-up, so that the 1,000 measured taps must give exactly one pulse
        // each.
        host.HapticPulses.Clear();
        int live = 0;
        for (int i = 0; i < 1000; i++)
        {
            Tap(host);
            // The highest count seen must exceed the starting one; otherwise the final equality
            // could hold simply because no effect was ever created.
            live = Math.Max(live, CountObjects(host));
        }
        Assert.Equal(1000, host.HapticPulses.Count);
        Assert.True(live > before, "copies of the muzzle effect live while the shots go on");
        host.Step(120); // the last copy's 1.5 s
        Assert.Equal(before, CountObjects(host));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Walks the hierarchy with its own stack and does not ask whether an object is active, so
    /// hidden objects in the tree count as well.
    /// </summary>
    private static int CountObjects(GameHost host)
    {
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (var r in host.Engine.Scenes.ActiveScene.Roots) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            foreach (var c in t.Children) stack.Push(c);
        }
        return n;
    }
}
