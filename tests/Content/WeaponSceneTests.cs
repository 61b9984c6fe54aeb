/*
 * Holds the long-gun scenes to fixed expectations: how their components are wired, magazine and
 * cadence figures, the gun's size and place on the bench, and the way shells leave it. The
 * theories take scene names from SceneNames or from inline rows, open a headless host through Open
 * and reach the weapon through Shooter. Place and Obj let the checks accept fields declared as
 * objects, transforms or components. The geometry tests combine Bounds, which measures model
 * files, and Pose, which puts a clip's values on the gun's parts. Each test disposes the hosts it
 * opens.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Content;

/// <summary>The thirteen long-gun scenes load cleanly and carry believable weapon data.</summary>
public sealed class WeaponSceneTests
{
    /// <summary>
    /// SceneNames feeds the theories from this array, and two facts loop over it directly. The
    /// inline rows for magazine and category repeat the names by hand, so a new scene has to be
    /// added there as well.
    /// </summary>
    public static readonly string[] Scenes =
        ["AK47", "CQ16", "PDR", "SMG", "Sniper", "SCRifle", "M64C", "Carbine", "Commando", "HMG", "Thumper", "12GaugeSG", "ShotGun"];

    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in Scenes) data.Add(s);
        return data;
    }

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    /// <summary>
    /// Compares the active scene with the requested name, because creating the host does not by
    /// itself prove that the scene loaded. On a mismatch the host's log texts go into the failure
    /// message. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Open(string scene)
    {
        var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        Assert.True(host.ActiveSceneName == scene, $"{scene} did not load: " + string.Join(" | ", host.Logs.Select(l => l.Text)));
        return host;
    }

    /// <summary>
    /// Looks only at the components directly on the object named Weapon, not at its children.
    /// Assert.Single makes both a missing and a second GenericShooter2 fail, so callers may rely on
    /// there being exactly one.
    /// </summary>
    private static GenericShooter2 Shooter(GameHost host)
    {
        var weapon = host.FindObject("Weapon");
        Assert.NotNull(weapon);
        var shooters = new List<GenericShooter2>();
        foreach (var c in weapon!.Components)
            if (c is GenericShooter2 g) shooters.Add(g);
        return Assert.Single(shooters);
    }

    [Fact]
    public void BuildListPutsTheWeaponsWhereTheMenusLoadThem()
    {
        using var host = GameHost.CreateHeadless(new HostOptions());
        var list = host.Engine.Scenes.BuildList;
        string[] flatMenu = ["9MMwArms", "CQ16", "ShotGun", "SMG", "HMG", "Minigun", "M64C", "Sniper", "Revolver", "AK47", "PDR"];
        // The flat menu's order is the build order shifted by two: 9MMwArms must be at index 2 and
        // PDR, the eleventh name, at index 12. Inserting a scene before or among these moves the
        // later ones and breaks the match.
        for (int i = 0; i < flatMenu.Length; i++) Assert.Equal(flatMenu[i], list[i + 2]);
        Assert.Equal("Categories_b", list[1]);
        // Index 12 is the last one taken by the flat menu, so these scenes must start at 13 or
        // later. A name that is not in the list gives -1 and fails the same check.
        foreach (var s in new[] { "SCRifle", "Carbine", "Commando", "Thumper", "12GaugeSG" })
            Assert.True(list.ToList().IndexOf(s) > 12, $"{s} comes after the flat menu's scenes");
        foreach (var s in new[] { "Categories", "CategoryPistols", "CategoryLight", "CategoryHeavy", "MainMenu" })
            Assert.Contains(s, list);
        Assert.Equal(list.Count, list.Distinct().Count());
        foreach (var s in Scenes) Assert.True(host.Engine.Scenes.Contains(s), $"{s} has a scene file");
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void SceneLoadsWithoutErrorsAndIsFullyWired(string scene)
    {
        using var host = Open(scene);
        // A few frames are run before the log is read, so that errors raised in the first updates
        // count as well as those raised while loading.
        host.Step(5);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        var g = Shooter(host);
        var anim = g.GameObject.GetComponent<Animation>();
        Assert.NotNull(anim);
        Assert.NotNull(g.fireAnim);
        Assert.NotNull(g.reloadAnim);
        // The clips are looked up again by name on the Animation component. A clip that is set on
        // the shooter but not registered there would fail here.
        Assert.NotNull(anim![g.fireAnim!.name]);
        Assert.NotNull(anim[g.reloadAnim!.name]);
        // Every animated part exists, so the clips move something.
        foreach (var clip in new[] { g.fireAnim, g.reloadAnim })
            foreach (var c in clip.curves)
                Assert.True(c.path.Length == 0 || g.Transform.Find(c.path) is not null, $"{clip.name}: no part at '{c.path}'");
        Assert.NotNull(g.fireAudioSource);
        Assert.NotNull(g.myAudioSource);
        Assert.NotSame(g.fireAudioSource, g.myAudioSource);
        Assert.NotNull(g.fireSound);
        Assert.NotNull(g.reloadSound);
        Assert.NotNull(g.clickSound);
        Assert.NotNull(g.emptySound);
        Assert.NotNull(g.speedUp);
        Assert.NotNull(g.speedDown);
        Assert.NotEmpty(g.shellsounds);
        Assert.NotNull(g.slowMoBtn_v2);
        Assert.NotNull(g.infiniteAmmoBtn_v2);
        Assert.NotSame(g.slowMoBtn_v2, g.infiniteAmmoBtn_v2);
        Assert.Equal(0.25f, g.slowMoSpeed);
        Assert.Equal(0.3f, g.doReloadTime);
        // The threshold has to clear the 1 g of a resting phone with a margin, hence 1.5 and not
        // 1.
        Assert.True(g.ShakeDetectionThreshold > 1.5f && g.MinShakeInterval > 0f);
        // The ammo count has two forms. With the segmented display its object must be set;
        // otherwise the counter must be exactly a TextLabel, not a subclass, and name a sprite
        // asset.
        if (g.usingSegmentedDisplay) Assert.NotNull(g.segmentDisplay);
        else Assert.False(string.IsNullOrEmpty(Assert.IsType<TextLabel>(g.ammoCounttxt).spriteAsset));
        // The flash starts dark and has a light; the pool serves both the shell and the muzzle effect.
        Assert.NotNull(g.muzzle);
        Assert.False(Obj(g.muzzle).ActiveSelf);
        Assert.NotNull(Obj(g.muzzle).GetComponent<Light>());
        Assert.NotNull(Obj(g.muzzle).GetComponent<Billboard>());
        Assert.NotNull(g.newMuzzleTransform);
        Assert.NotNull(g.shellPos);
        var pool = PoolOf(host);
        // Templates are compared by reference, so the shell and effect set on the shooter must be
        // the very objects the pool lists. An equal-looking copy does not count.
        Assert.Contains(pool.entries, e => ReferenceEquals(e.template, Obj(g.shell)));
        Assert.Contains(pool.entries, e => ReferenceEquals(e.template, Obj(g.ImpactEffect)));
        Assert.NotNull(Obj(g.ImpactEffect).GetComponentInChildren<ParticleSystem>());
        Assert.True(g.ejectsShells);
        var body = Obj(g.shell).GetComponent<Rigidbody>();
        Assert.NotNull(body);
        var sh = Obj(g.shell).GetComponent<shell>();
        Assert.NotNull(sh);
        Assert.NotNull(sh!.myAudioSource);
        Assert.NotEmpty(sh.shellsounds);
        // Force mode: the (90, 70) push over one 0.02 s step gives a believable ejection speed.
        float speed = new Vector2(90f, 70f).Length() * 0.02f / body!.mass;
        // The push has length 114, which over 0.02 s gives 2.28 divided by the mass. The range
        // therefore admits masses from about 0.57 to 1.52.
        Assert.InRange(speed, 1.5f, 4.0f);
        Assert.InRange(g.shellejectdelay, 0f, 0.9f);
    }

    // Scene-object fields may be declared as objects or as transforms; the checks take either.
    private static Transform Place(object? o) => o switch
    {
        GameObject go => go.Transform,
        Transform t => t,
        Component c => c.Transform,
        _ => throw new Xunit.Sdk.XunitException("scene object not set"),
    };

    /// <summary>
    /// Fails with "scene object not set" through Place when the field is null or of another kind,
    /// so a missing reference is reported as such and not as a null dereference.
    /// </summary>
    private static GameObject Obj(object? o) => Place(o).GameObject;

    private static SpawnPool PoolOf(GameHost host)
    {
        var pool = host.Find<SpawnPool>();
        Assert.NotNull(pool);
        Assert.Equal("ShellPool", pool!.poolName);
        return pool;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void UiControlsCallTheWeapon(string scene)
    {
        using var host = Open(scene);
        var g = Shooter(host);
        // A listener is stored as a method name and a target, so both are compared: the right name
        // aimed at another object does not pass. Contains leaves room for further listeners on the
        // same control.
        Assert.Contains(g.slowMoBtn_v2!.onValueChanged, c => c.method == "SlowMoToggle" && ReferenceEquals(c.target, g.GameObject));
        Assert.Contains(g.infiniteAmmoBtn_v2!.onValueChanged, c => c.method == "ToggleInfiniteAmmo" && ReferenceEquals(c.target, g.GameObject));
        var back = host.FindObject("Back")!.GetComponent<Button>()!;
        Assert.Contains(back.onClick, c => c.method == "GoToPreviousScreen" && ReferenceEquals(c.target, g.GameObject));
    }

    // Magazine (rounds) and time per shot (s) of the real counterparts, with the range the scene must hit.
    [Theory]
    [InlineData("AK47", 30, 30, 0.09, 0.11)]      // 600 rpm
    [InlineData("CQ16", 30, 30, 0.066, 0.086)]    // 700-900 rpm
    [InlineData("PDR", 50, 50, 0.06, 0.075)]      // 900 rpm, 50-round top magazine
    [InlineData("SMG", 30, 30, 0.07, 0.09)]       // 800 rpm
    [InlineData("Sniper", 5, 10, 1.0, 1.6)]       // bolt worked by hand
    [InlineData("SCRifle", 20, 20, 0.09, 0.11)]   // 7.62 battle rifle, 600 rpm
    [InlineData("M64C", 100, 200, 0.08, 0.1)]     // belt, 650 rpm
    [InlineData("Carbine", 15, 30, 0.075, 0.09)]  // 750 rpm
    [InlineData("Commando", 30, 30, 0.063, 0.086)]
    [InlineData("HMG", 100, 110, 0.1, 0.14)]      // .50 belt, 450-550 rpm
    [InlineData("Thumper", 1, 1, 0.3, 1.0)]       // single shot
    [InlineData("12GaugeSG", 5, 9, 0.2, 0.35)]    // semi-automatic
    [InlineData("ShotGun", 5, 9, 0.6, 1.0)]       // pump
    public void MagazineAndCadenceMatchTheRealGun(string scene, int minRounds, int maxRounds, double minShot, double maxShot)
    {
        using var host = Open(scene);
        var g = Shooter(host);
        Assert.InRange(g.clipSize, minRounds, maxRounds);
        // Playback speed shortens the shot: a 0.2 s clip at speed 2 takes 0.1 s, which would suit
        // the AK47 row.
        double perShot = g.fireAnim!.length / g.fireAnimSpeed;
        Assert.InRange(perShot, minShot, maxShot);
        // The reload length is the clip's own, with no speed applied. The single-shot Thumper has
        // a slightly higher lower limit.
        Assert.InRange(g.reloadAnim!.length, scene == "Thumper" ? 2f : 1.8f, 6f);
    }

    [Theory]
    [InlineData("AK47", 2)]
    [InlineData("CQ16", 2)]
    [InlineData("PDR", 2)]
    [InlineData("SMG", 2)]
    [InlineData("Sniper", 2)]
    [InlineData("SCRifle", 2)]
    [InlineData("M64C", 2)]
    [InlineData("Carbine", 2)]
    [InlineData("Commando", 2)]
    [InlineData("HMG", 3)]
    [InlineData("Thumper", 3)]
    [InlineData("12GaugeSG", 3)]
    [InlineData("ShotGun", 3)]
    public void BackActionReturnsToTheListThatHoldsTheWeapon(string scene, int categoryNo)
    {
        using var host = Open(scene);
        Assert.Equal(categoryNo, Shooter(host).categoryNo);
    }

    [Theory]
    [InlineData("PDR", true)]
    [InlineData("HMG", true)]
    [InlineData("AK47", false)]
    [InlineData("ShotGun", false)]
    public void DownwardEjectorsThrowShellsDown(string scene, bool reverse)
    {
        using var host = Open(scene);
        Assert.Equal(reverse, Shooter(host).reverseShellDrop);
    }

    [Fact]
    public void AtLeastTwoScenesUseTheSegmentDisplay()
    {
        int count = 0;
        foreach (var s in Scenes)
        {
            // Each host is disposed before the next scene is opened, as the using sits inside the
            // loop body.
            using var host = Open(s);
            if (Shooter(host).usingSegmentedDisplay) count++;
        }
        Assert.True(count >= 2);
    }

    [Fact]
    public void EveryModelFileBuildsIntoAMesh()
    {
        // Walks the folder rather than a list of names, so a newly added model file is covered
        // without touching the test. NotEmpty guards against passing because the folder held
        // nothing.
        var files = Directory.GetFiles(Path.Combine(ContentFolder, "models"), "*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var model = ModelFiles.Load(ContentFolder, Path.GetFileNameWithoutExtension(file));
            Assert.NotEmpty(model.Parts);
            foreach (var m in model.Meshes.Values) Assert.NotEmpty(m.Indices);
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void GunIsALongGunLyingAlongTheBenchAboveIt(string scene)
    {
        using var host = Open(scene);
        var g = Shooter(host);
        // The whole gun at rest: the fixed model and every moving part, in the weapon's space.
        var lo = new Vector3(float.MaxValue);
        // The box starts inside out, lowest corner at the largest float and highest at the
        // smallest, so the first part measured replaces both.
        var hi = new Vector3(float.MinValue);
        var stack = new Stack<Transform>();
        stack.Push(g.Transform.Find("Model")!);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var child in t.Children) stack.Push(child);
            // Parts without a renderer add nothing to the box, but their children were pushed
            // before this line and are still visited.
            if (t.GameObject.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var (a, b) = Bounds(ModelFiles.Load(ContentFolder, renderer.model));
            // Only the part's distance from the weapon is added to the model's bounds; its
            // rotation and scale do not enter the box.
            var offset = t.Position - g.Transform.Position;
            lo = Vector3.Min(lo, a + offset);
            hi = Vector3.Max(hi, b + offset);
        }
        float length = hi.Z - lo.Z;
        Assert.InRange(length, 0.45f, 2.0f);
        // For a gun 0.9 m long this allows a height of just under 0.41 m.
        Assert.True(length > 2.2f * (hi.Y - lo.Y), "lies along z");
        Assert.True(hi.X - lo.X < 0.25f, "thin across x");
        // The bore (and muzzle) point along +z, in front of the camera's centre line.
        Assert.True(Place(g.newMuzzleTransform).Position.Z > g.Transform.Position.Z + 0.2f);
        var bench = host.FindObject("Bench")!;
        // The gun's lowest point is brought back to world height before it is compared, since lo
        // is relative to the weapon.
        Assert.True(g.Transform.Position.Y + lo.Y >= bench.Transform.Position.Y + 0.85f, "above the bench top");
        var cam = host.Find<Camera>()!;
        Assert.True(cam.Transform.Position.X < -0.4f && MathF.Abs(cam.Transform.Forward.X) > 0.95f, "camera looks at the gun's side");
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void ShellsLeaveTheGunOnTheViewersSide(string scene)
    {
        using var host = Open(scene);
        var g = Shooter(host);
        // Pose the gun as it is when the shell appears: the fire clip, and for a late case the reload clip after it.
        float delay = g.shellejectdelay;
        // The delay is in real time and the clip runs at fireAnimSpeed, so a delay of 0.1 s at
        // speed 2 means 0.2 s into the clip. Past its end the last pose holds.
        Pose(g, g.fireAnim!, MathF.Min(delay * g.fireAnimSpeed, g.fireAnim!.length));
        // The reload pose must come second, because it overwrites the channels both clips drive.
        // With a delay of 0.9 s and doReloadTime at 0.3 s the reload clip is sampled at 0.6 s.
        // Delays up to 0.05 s past the start of the reload keep the fire pose.
        if (delay > g.doReloadTime + 0.05f) Pose(g, g.reloadAnim!, delay - g.doReloadTime);
        var rotation = Place(g.shellPos).Rotation;
        var push = Vector3.Normalize(Vector3.Transform(new Vector3(90f, g.reverseShellDrop ? -70f : 70f, 0f), rotation));
        // The camera looks at the gun's right side from -x: shells come out that side, never straight at the lens.
        Assert.InRange(push.X, -0.75f, 0.05f);
        // Before rotation the push normalises to about (0.79, 0.61, 0), or -0.61 in y for the
        // reversed drop. The downward case can pass only if the shell position is itself turned,
        // as -0.61 does not reach -0.7.
        if (g.reverseShellDrop) Assert.True(push.Y < -0.7f, $"down, got {push}");
        else Assert.True(push.Y > 0.5f, $"up, got {push}");
        // The port sits on the gun, near its bore line.
        var local = Place(g.shellPos).Position - g.Transform.Position;
        Assert.InRange(local.Y, -0.15f, 0.12f);
        Assert.InRange(MathF.Abs(local.X), 0f, 0.06f);
    }

    /// <summary>
    /// Writes the clip's values straight into local transforms instead of playing it, so no frame
    /// has to run. An empty path means the weapon itself. Channels without a curve keep the value
    /// they had.
    /// </summary>
    private static void Pose(GenericShooter2 g, AnimationClip clip, float time)
    {
        foreach (var c in clip.curves)
        {
            var t = c.path.Length == 0 ? g.Transform : g.Transform.Find(c.path)!;
            var v = c.Evaluate(time);
            switch (c.channel)
            {
                case CurveChannel.Position: t.LocalPosition = v; break;
                case CurveChannel.Euler: t.LocalEulerAngles = v; break;
                case CurveChannel.Scale: t.LocalScale = v; break;
            }
        }
    }

    /// <summary>
    /// Joins the boxes of the model's meshes in the model's own space. With no meshes the
    /// inside-out start values come back, and these leave a caller's running minimum and maximum
    /// unchanged.
    /// </summary>
    private static (Vector3 lo, Vector3 hi) Bounds(ModelData model)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var m in model.Meshes.Values)
        {
            var (a, b) = MeshBuilder.Bounds(m);
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
        }
        return (lo, hi);
    }
}
