/*
 * Runs the RocketLauncher scene in a headless host and follows shots from the tap to the
 * explosion, the dud or the end of the rocket's lifetime, along with reloading, shaking and
 * infinite ammunition. xUnit builds a new instance for each test, so the host, its sound log and
 * the scene start fresh and Dispose ends them. Tests act through Tap, Shake and Wall, then read
 * the gun's fields, the recorded sounds and the live root objects of the scene. Waits are counted
 * in frames of 1/60 s, and Tap itself takes two of them.
 */
using System.Numerics;
using GunSim.Menus;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>The rocket launcher in its own scene, at 60 frames per second.</summary>
public sealed class RocketLauncherTests : IDisposable
{
    // A screen point over the range, away from every control.
    private static readonly Vector2 Range = new(700f, 330f);

    private readonly GameHost _host = GameHost.CreateHeadless(new HostOptions { StartScene = "RocketLauncher" });

    public void Dispose() => _host.Dispose();

    private RPG Gun => _host.Find<RPG>()!;
    private bool Loaded => Gun.rocket!.ActiveSelf;
    /// <summary>
    /// Counted from the host's sound log, which runs from the start of the test, so this is a total
    /// and not the shots since the last call.
    /// </summary>
    private int Shots => _host.Sounds.Count(s => s.Clip == Gun.fireSound!.Name);
    private int Reloads => _host.Sounds.Count(s => s.Clip == Gun.reloadSound!.Name);
    /// <summary>
    /// A copy, so that the host can be stepped without disturbing a walk over the scene's roots.
    /// </summary>
    private List<rocket> Flying() => LiveRockets().ToList();

    private IEnumerable<rocket> LiveRockets()
    {
        // Templates carry the component too and destroyed roots may still be listed; counting
        // either would report rockets that are not in flight.
        foreach (var root in _host.Engine.Scenes.ActiveScene.Roots)
            if (root.IsAlive && !root.IsTemplate && root.GetComponent<rocket>() is { } r) yield return r;
    }

    /// <summary>
    /// Press and release get a frame each, so that the next tap is seen as a new press.
    /// </summary>
    private void Tap()
    {
        _host.Input.PointerDown(Range);
        _host.Step();
        _host.Input.PointerUp();
        _host.Step();
    }

    /// <summary>
    /// Rounds up to whole frames. The small amount taken off keeps a product such as 60.0001 at 60
    /// instead of 61.
    /// </summary>
    private int FireClipFrames => (int)MathF.Ceiling(Gun.fireAnim!.length / Gun.fireAnimSpeed * 60f - 1e-3f);

    [Fact]
    public void AShotHidesTheRocketAndLaunchesOneThatFliesDownrange()
    {
        Assert.True(Loaded);
        Tap();
        Assert.Equal(1, Shots);
        Assert.False(Loaded);
        var flying = Assert.Single(Flying());
        float z0 = flying.Transform.Position.Z;
        _host.Step(30);
        Assert.True(flying.Transform.Position.Z > z0 + 5f, $"the rocket is at {flying.Transform.Position}");
        Assert.Contains(_host.HapticPulses, p => p.Kind == HapticKind.HeavyImpact);
    }

    [Fact]
    public void ATapDuringTheFireClipDoesNothing()
    {
        // With the single round gone, the second tap would meet an empty launcher; infinite
        // ammunition leaves the fire clip as the reason for refusing it.
        Gun.ToggleInfiniteAmmo();
        Tap();
        Tap();
        Assert.Equal(1, Shots);
        Assert.Single(Flying());
    }

    [Fact]
    public void WithOneRoundTheNextTapReloadsAndTheRocketShowsAfterAFifthOfTheClip()
    {
        Assert.Equal(1, Gun.clipSize);
        Tap();
        _host.Step(FireClipFrames + 2);
        Assert.Equal(0, Gun.currentammo);
        Assert.Equal(NumberConverter.ConvertNumberToString(0), Gun.ammoCounttxt!.Text);
        Assert.Equal(0, Reloads);
        Tap();                                     // the reload starts on this tap's frame
        Assert.Equal(1, Reloads);
        Assert.Equal(1, Shots);
        Assert.False(Gun.slowMoBtn_v2!.Interactable);
        float clip = Gun.reloadAnim!.length;
        int fifth = (int)MathF.Ceiling(clip * 0.2f * 60f);
        // The tap has used the reload's first frame and one more, so this stops two frames before
        // the fifth of the clip. The three steps after it end one frame past it, which brackets
        // the moment the rocket appears.
        _host.Step(fifth - 3);
        Assert.False(Loaded);
        _host.Step(3);
        Assert.True(Loaded);
        // The rocket shows long before the round counts; the magazine fills when the clip ends.
        Assert.Equal(0, Gun.currentammo);
        _host.Step((int)MathF.Ceiling(clip * 60f) - fifth + 1);
        Assert.Equal(1, Gun.currentammo);
        Assert.True(Gun.slowMoBtn_v2.Interactable);
        Assert.Equal(NumberConverter.ConvertNumberToString(1), Gun.ammoCounttxt.Text);
    }

    [Fact]
    public void WithInfiniteAmmunitionTapsAreAcceptedAtMostEveryReloadTimeOrFireClip()
    {
        Gun.ToggleInfiniteAmmo();
        // Two limits apply to the next shot, and the longer one decides.
        float least = MathF.Max(RPG.ReloadedAfter, Gun.fireAnim!.length / Gun.fireAnimSpeed);
        var times = new List<double>();
        // Advances by 2 because Tap runs two frames, which keeps frame / 60 equal to the time at
        // which the tap began.
        for (int frame = 0; frame < 60 * 6; frame += 2)
        {
            int before = Shots;
            Tap();
            if (Shots > before) times.Add(frame / 60.0);
        }
        Assert.True(times.Count >= 5);
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], least - 1e-3, least + 0.1);
        Assert.Equal(NumberConverter.ConvertNumberToString(99), Gun.ammoCounttxt!.Text);
        // The count runs below zero behind the fixed display of 99, and switching the mode off
        // fills the magazine again.
        Assert.True(Gun.currentammo < 0);
        Gun.ToggleInfiniteAmmo();
        Assert.Equal(Gun.clipSize, Gun.currentammo);
    }

    [Fact]
    public void AShakeReloadsButNotDuringAClip()
    {
        var detector = _host.Find<ShakeDetector>()!;
        Assert.Same(Gun, detector.RpgScript);
        // At rest the acceleration has length 1, so a threshold at or below that would take a
        // still device for a shake.
        Assert.True(detector.ShakeDetectionThreshold > 1f);
        _host.Step(70);
        Tap();
        Shake(detector);                             // during the fire clip: nothing
        Assert.Equal(0, Reloads);
        _host.Step(90);
        Shake(detector);
        Assert.Equal(1, Reloads);
        _host.Step(70);
        Shake(detector);                             // during the reload clip: nothing
        Assert.Equal(1, Reloads);
    }

    private void Shake(ShakeDetector detector)
    {
        _host.Input.SetAcceleration(new Vector3(0f, detector.ShakeDetectionThreshold + 0.5f, 0f));
        _host.Step();
        // Back to rest without a step, so the strong reading lasts for one frame.
        _host.Input.SetAcceleration(new Vector3(0f, -1f, 0f));
    }

    [Fact]
    public void ARocketThatHitsNothingIsGoneAfterItsLifetime()
    {
        // Launched straight up, over everything.
        Gun.projectilePos!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Tap();
        var flying = Assert.Single(Flying());
        int frames = 0;
        while (flying.IsAlive && frames < 600) { _host.Step(); frames++; }
        // One frame is added because the release frame of Tap had already run after the launch
        // when counting began.
        Assert.InRange(frames / 60f + 1f / 60f, flying.waitTime - 0.05f, flying.waitTime + 0.05f);
        Assert.False(flying.HasExploded);
        Assert.Null(_host.FindObject("Explosion(Clone)"));
        Assert.Empty(ExplosionsNow());
    }

    private List<RocketBlast> ExplosionsNow()
    {
        var list = new List<RocketBlast>();
        foreach (var root in _host.Engine.Scenes.ActiveScene.Roots)
            if (root.IsAlive && !root.IsTemplate && root.GetComponent<RocketBlast>() is { } b) list.Add(b);
        return list;
    }

    [Fact]
    public void AHitGivesExactlyOneExplosionThatThrowsTheTargetsAndThenRemovesItself()
    {
        var plate = _host.FindObject("PlateTarget")!.Transform;
        var start = plate.Position;
        Tap();
        int explosions = 0;
        // Stops at the first explosion, or after 4 s without one, in which case the count of 0
        // fails below.
        for (int i = 0; i < 240 && explosions == 0; i++)
        {
            _host.Step();
            explosions = ExplosionsNow().Count;
        }
        Assert.Equal(1, explosions);
        Assert.Empty(Flying());
        _host.Step();
        var blast = ExplosionsNow()[0];
        Assert.True(blast.PushedCount >= 2, $"{blast.PushedCount} bodies pushed");
        _host.Step(30);
        Assert.Single(ExplosionsNow());
        Assert.True(Vector3.Distance(start, plate.Position) > 0.5f, "the plate did not move");
        _host.Step(60 * 10);
        Assert.Empty(ExplosionsNow());
    }

    /// <summary>
    /// Places a box without a rigidbody downrange of the muzzle. The distance is to its centre, so
    /// the near face lies half a thickness closer.
    /// </summary>
    private void Wall(string name, float ahead, float thickness)
    {
        var wall = new GameObject(name);
        wall.Transform.Position = Gun.projectilePos!.Position + new Vector3(0f, 0f, ahead);
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, thickness);
    }

    [Fact]
    public void AContactBeforeTheRocketIsArmedIsADud()
    {
        Wall("Near", 1.5f, 0.1f);
        _host.Step();
        Tap();
        // Two seconds on, the rocket is still there and unexploded; the four seconds after that
        // let its lifetime remove it, again without a blast.
        _host.Step(120);
        Assert.Empty(ExplosionsNow());
        var dud = Assert.Single(Flying());
        Assert.False(dud.HasExploded);
        _host.Step(60 * 4);
        Assert.Empty(Flying());
        Assert.Empty(ExplosionsNow());
    }

    [Fact]
    public void SeveralContactsInOneStepGiveOneExplosion()
    {
        // A second shape on the rocket whose front is flush with the body's: a wall hit begins two contacts at once.
        var box = Gun.projectile!.GetComponent<BoxCollider>()!;
        var nose = new GameObject("Nose");
        nose.Transform.SetParent(Gun.projectile.Transform, keepWorldPose: false);
        var noseBox = nose.AddComponent<BoxCollider>();
        noseBox.size = new Vector3(box.size.X * 0.5f, box.size.Y * 0.5f, 0.1f);
        // Half the body's length less half the nose's depth of 0.1 puts both front faces on one
        // plane.
        noseBox.center = box.center + new Vector3(0f, 0f, box.size.Z * 0.5f - 0.05f);
        nose.Layer = Gun.projectile.Layer;
        Gun.projectile.AddComponent<GunSim.Tests.Platform.ContactLog>();
        Wall("Wall", 10f, 0.2f);
        _host.Step();
        Tap();
        var log = Flying()[0].GetComponent<GunSim.Tests.Platform.ContactLog>()!;
        _host.Step(90);
        // Guards the setup: with one contact, a single explosion would prove nothing.
        Assert.True(log.Events.Count >= 2, "the hit began one contact only: " + string.Join(", ", log.Events));
        var blast = Assert.Single(ExplosionsNow());
        // The wall spans 9.9 to 10.1 from the muzzle, so the blast may not lie beyond its far
        // face.
        Assert.InRange(blast.Transform.Position.Z - Gun.projectilePos!.Position.Z, 9f, 10.1f);
    }

    [Fact]
    public void ARocketAtFullSpeedDoesNotPassThroughAThinPlate()
    {
        // Far enough out for full speed; thinner than the distance the rocket covers in one physics step.
        Wall("Sheet", 20f, 0.01f);
        _host.Step();
        Tap();
        _host.Step(120);
        var blast = Assert.Single(ExplosionsNow());
        Assert.InRange(blast.Transform.Position.Z - Gun.projectilePos!.Position.Z, 19f, 20.1f);
    }

    [Fact]
    public void LiveObjectsStayFlatOverAHundredRockets()
    {
        Gun.ToggleInfiniteAmmo();
        int Count() => _host.Engine.Scenes.ActiveScene.Roots.Count(o => o.IsAlive);
        // Five warm-up rockets let objects that are made once and kept settle into the baseline,
        // and 12 s clear away rockets and blasts.
        for (int i = 0; i < 5; i++) { Tap(); _host.Step(60); }
        _host.Step(60 * 12);
        int baseline = Count();
        for (int i = 0; i < 100; i++) { Tap(); _host.Step(44); }
        _host.Step(60 * 12);
        // After a hundred more rockets the count may be up to two lower but not higher, so even
        // one object left behind fails.
        Assert.InRange(Count(), baseline - 2, baseline);
        Assert.DoesNotContain(_host.Logs, l => l.Level == LogLevel.Error);
    }
}
