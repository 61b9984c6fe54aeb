/*
 * Checks how scenes are read, swapped and survived, using JSON files from a content folder or
 * scenes built in code. Three small components help: Holder offers fields of many types for the
 * reader to fill, Loader asks for scene changes from inside an update, and Keeper outlives them.
 * Recorder components write their life-cycle calls to the shared Journal, which tests clear just
 * before the part they want to compare. A load request only takes effect in a later frame, so
 * tests call Step before they look at the active scene.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

/// <summary>
/// Its fields are filled by name from a scene's JSON, so renaming one breaks the scene texts in
/// these tests and in the include tests. The set covers component, object and transform references,
/// a list, an enum, a vector and a sound.
/// </summary>
public sealed class Holder : Component
{
    public Recorder? target;
    public GameObject? prefab;
    public Transform? spot;
    public List<float> numbers = new();
    public LightKind kind;
    public Vector3 offset;
    public AudioClip? click;
}

/// <summary>
/// Requests a load during its own update, and a second one straight after if then is set. That puts
/// two requests in one frame and lets the test see which of them counts.
/// </summary>
public sealed class Loader : Recorder
{
    public string load = "";
    public string then = "";

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (load.Length == 0) return;
        Scenes.LoadScene(load);
        if (then.Length > 0) Scenes.LoadScene(then);
        // Clearing the name makes this a single request; otherwise each later update would ask
        // again.
        load = "";
        Journal.Add($"still in {Scenes.ActiveSceneName}");
    }
}

/// <summary>
/// Counts its life in two ways, by updates and by a sequence, so a test can tell whether both go on
/// across a load. In the first frame the sequence only reaches its wait while the update already
/// counts, so sequenceTicks stays one behind counter.
/// </summary>
public sealed class Keeper : Recorder
{
    public int counter, sequenceTicks;

    protected override void OnCreate()
    {
        base.OnCreate();
        // This must happen before the first load replaces the scene, or the object would be
        // destroyed with the rest.
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartCoroutine(Count());
    }

    private async Seq Count()
    {
        while (true)
        {
            await Wait.NextFrame;
            sequenceTicks++;
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        counter++;
    }
}

public sealed class SceneTests
{
    /// <summary>
    /// Some references point forward or outward on purpose: the weapon names Gun/Muzzle, a child
    /// listed after it, and Bench/Top, which arrives with an include at the end. They can only
    /// resolve once the objects of the whole scene exist.
    /// </summary>
    private const string Good = """
        [
          {"name": "Shell", "template": true, "components": [{"type": "Recorder"}],
           "children": [{"name": "Tip", "position": [0, 0, 1]}]},
          {"name": "Gun", "position": [1, 2, 3], "euler": [0, 90, 0], "tag": "Player", "layer": 8, "components": [
             {"type": "Weapon", "fields": {"muzzle": {"ref": "Gun/Muzzle"}, "owner": {"ref": "Gun"}, "outside": {"ref": "Bench/Top"},
                                           "parts": [{"ref": "Gun/Muzzle"}, {"ref": "Bench"}], "settings": {"rounds": 7, "sight": {"ref": "Gun/Muzzle"}}}},
             {"type": "Holder", "fields": {"target": {"ref": "Gun/Muzzle"}, "prefab": {"ref": "Shell"}, "spot": {"ref": "Shell/Tip"},
                                           "numbers": [1, 2.5], "kind": "Directional", "offset": [0, 1, 0], "click": {"sound": "test_click"}}}],
           "children": [{"name": "Muzzle", "components": [{"type": "Recorder", "enabled": false, "fields": {"label": "muzzle"}}]}]},
          {"include": "bench"}
        ]
        """;

    /// <summary>
    /// The names passed first form the build list in that order, so index 0 is Main, 1 is Two and 2
    /// is Bad. Bad has no file until a test writes one.
    /// </summary>
    private static ContentFolder Content() => new ContentFolder("Main", "Two", "Bad")
        .Scene("Main", Good)
        .Set("bench", """[{"name": "Bench", "children": [{"name": "Top", "position": [0, 1, 0]}]}]""")
        .Scene("Two", """[{"name": "Second", "components": [{"type": "Recorder"}]}]""");

    [Fact]
    public void ASceneFileBuildsObjectsFieldsReferencesTemplatesSoundsAndSets()
    {
        using var content = Content();
        using var host = content.Host("Main");
        Assert.Equal("Main", host.ActiveSceneName);
        Assert.Empty(host.Errors());
        var gun = host.FindObject("Gun")!;
        Assert.Equal(new Vector3(1, 2, 3), gun.Transform.Position);
        Assert.Equal(90f, gun.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(("Player", 8), (gun.Tag, gun.Layer));
        var w = gun.GetComponent<Weapon>()!;
        var muzzle = gun.Transform.Find("Muzzle")!;
        Assert.Same(muzzle, w.muzzle);
        Assert.Same(gun, w.owner);
        Assert.Same(host.FindObject("Top")!.Transform, w.outside);
        Assert.Equal([muzzle, host.FindObject("Bench")!.Transform], w.parts);
        Assert.Equal(7, w.settings.rounds);
        Assert.Same(muzzle, w.settings.sight);
        var h = gun.GetComponent<Holder>()!;
        var rec = muzzle.GameObject.GetComponent<Recorder>()!;
        // The JSON names only the object Gun/Muzzle; since the field is a Recorder, the reference
        // resolves to that component on it.
        Assert.Same(rec, h.target);
        Assert.False(rec.Enabled);
        Assert.Equal("muzzle", rec.label);
        Assert.Equal([1f, 2.5f], h.numbers);
        Assert.Equal(LightKind.Directional, h.kind);
        Assert.Equal(Vector3.UnitY, h.offset);
        Assert.Same(SoundLibrary.Get("test_click"), h.click);
        // The template stays inactive and uncreated; its copy lives, with references into the copy.
        Assert.Null(host.FindObject("Shell"));
        Assert.DoesNotContain("Shell:create", Journal.Lines);
        Assert.False(h.prefab!.ActiveInHierarchy);
        var copy = Component.Instantiate(h.prefab, Vector3.Zero, Quaternion.Identity);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Contains("Shell:create", Journal.Lines);
        // The copy was placed at the origin, so the tip's world position equals its local offset
        // of (0, 0, 1).
        Assert.Equal(new Vector3(0, 0, 1), copy.Transform.Find("Tip")!.Position);
    }

    /// <summary>
    /// Each row holds the objects array of a broken scene and two fragments the error must contain.
    /// The last row leaves its brackets unclosed, so the text fails as JSON before any object can
    /// be named; like the include rows, it is located by scene only.
    /// </summary>
    [Theory]
    [InlineData("""[{"name": "A", "components": [{"type": "Nope"}]}]""", "object 'A'", "field 'type'")]
    [InlineData("""[{"name": "A", "components": [{"type": "Recorder", "fields": {"nosuch": 1}}]}]""", "object 'A'", "field 'nosuch'")]
    [InlineData("""[{"name": "A", "components": [{"type": "Recorder", "fields": {"label": 5}}]}]""", "component 'Recorder'", "field 'label'")]
    [InlineData("""[{"name": "A", "children": [{"name": "B", "components": [{"type": "Weapon", "fields": {"muzzle": {"ref": "A/Nope"}}}]}]}]""", "object 'A/B'", "field 'muzzle'")]
    [InlineData("""[{"name": "A", "components": [{"type": "Holder", "fields": {"target": {"ref": "A"}}}]}]""", "object 'A'", "field 'target'")]
    [InlineData("""[{"name": "A", "components": [{"type": "Holder", "fields": {"click": {"sound": "no_such_sound"}}}]}]""", "object 'A'", "field 'click'")]
    [InlineData("""[{"name": "A", "components": [{"type": "Holder", "fields": {"kind": "Sideways"}}]}]""", "object 'A'", "field 'kind'")]
    [InlineData("""[{"name": "A", "position": [1, 2]}]""", "object 'A'", "field 'position'")]
    [InlineData("""[{"name": "A", "layer": "front"}]""", "object 'A'", "field 'layer'")]
    [InlineData("""[{"name": "A", "active": "yes"}]""", "object 'A'", "field 'active'")]
    [InlineData("""[{"name": "A"}, {"name": "A"}]""", "object 'A'", "field 'name'")]
    [InlineData("""[{"include": "missing"}]""", "scene 'Bad'", "field 'include'")]
    [InlineData("""[{"include": "loop"}]""", "scene 'Bad'", "includes itself")]
    [InlineData("""[{"name": "A", "components": [{"type": "Recorder"}]""", "scene 'Bad'", "cannot be read")]
    public void AMalformedDefinitionIsReportedByNameAndTheRunningSceneGoesOn(string objects, string where, string field)
    {
        using var content = Content();
        content.Set("loop", """[{"name": "L", "children": [{"include": "loop"}]}]""");
        // Doubled braces give literal ones in an interpolated string, so this wraps the row's
        // array as the objects member of a scene.
        content.Write("Bad.json", $"{{\"objects\": {objects}}}");
        using var host = content.Host("Two");
        Journal.Lines.Clear();
        host.LoadScene("Bad");
        host.Step(3);
        Assert.Equal("Two", host.ActiveSceneName);
        var error = Assert.Single(host.Errors());
        Assert.Contains("Scene 'Bad' couldn't be loaded", error);
        Assert.Contains("scene 'Bad'", error);
        Assert.Contains(where, error);
        Assert.Contains(field, error);
        // The journal was cleared before the request, so three steps must give exactly three
        // updates: the old scene loses no frame to the failed load.
        Assert.Equal(3, Journal.Matching("Second:update").Count);
        Assert.DoesNotContain("Second:destroy", Journal.Lines);
    }

    /// <summary>
    /// A null name selects the load by index. The build list has three entries, so 7 lies past its
    /// end and -1 before its start.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, -1)]
    public void AnUnknownSceneIsLoggedGivesNoHandleAndChangesNothing(string? name, int index)
    {
        using var content = Content();
        using var host = content.Host("Two");
        var handle = name is not null ? host.Engine.Scenes.LoadSceneAsync(name) : host.Engine.Scenes.LoadSceneAsync(index);
        Assert.Null(handle);
        if (name is not null) host.LoadScene(name); else host.LoadScene(index);
        host.Step(2);
        Assert.Equal("Two", host.ActiveSceneName);
        // The background and the direct request each log one error, which is why two are expected.
        Assert.Equal(2, host.Errors().Count);
        Assert.All(host.Errors(), e => Assert.Contains(name ?? index.ToString(), e));
    }

    /// <summary>
    /// Both scene requests are made inside L's update. OldAfter, created after L, shows whether the
    /// objects later in that frame still get their calls.
    /// </summary>
    [Fact]
    public void ALoadTakesEffectAtTheNextFrameBoundaryAndTheRestOfTheFrameRunsInTheOldScene()
    {
        using var host = Hosts.Code("One",
            ("One", _ => { Hosts.Add<Loader>("L"); Hosts.Add<Recorder>("OldAfter"); }),
            ("Two", _ => Hosts.Add<Recorder>("Two")),
            ("Three", _ => Hosts.Add<Recorder>("Three")));
        var loader = host.Find<Loader>()!;
        loader.load = "Three";
        loader.then = "Two"; // the last request of a frame wins
        Journal.Lines.Clear();
        host.Step();
        Assert.Equal("One", host.ActiveSceneName);
        host.Step();
        Assert.Equal("Two", host.ActiveSceneName);
        // The first four entries belong to the step that made the request. The second step tears
        // down the old objects one by one, then creates the new one and runs its first full frame.
        // L's own update line is filtered out before the comparison.
        Assert.Equal(
        [
            "still in One", "OldAfter:update", "L:late", "OldAfter:late",
            "L:disable", "L:destroy", "OldAfter:disable", "OldAfter:destroy", "Two:create", "Two:enable",
            "Two:start", "Two:update", "Two:late",
        ], Journal.NoFixed.Where(l => !l.StartsWith("L:update")));
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Three"));
        Assert.False(loader.IsAlive);
    }

    [Fact]
    public void ALoadByIndexUsesTheBuildList()
    {
        using var content = Content();
        using var host = content.Host("Main");
        host.LoadScene(1);
        host.Step();
        Assert.Equal("Two", host.ActiveSceneName);
        Assert.Equal(["Main", "Two", "Bad"], host.Engine.Scenes.BuildList);
    }

    /// <summary>
    /// Steps one frame at a time and records the progress after each, with the old scene required
    /// to stay active until the handle says done.
    /// </summary>
    [Fact]
    public void ABackgroundLoadReportsProgressAndReplacesTheSceneTheFrameAfterItsWorkIsDone()
    {
        using var content = Content();
        using var host = content.Host("Two");
        // One step of work per frame makes the number of frames countable.
        host.Engine.Scenes.BackgroundStepsPerFrame = 1;
        var handle = Scenes.LoadSceneAsync("Main")!;
        Assert.NotNull(handle);
        Assert.Equal(0f, handle.Progress);
        var progress = new List<float>();
        int frames = 0;
        // The limit of 100 ends the loop if the load never finishes, so the test fails instead of
        // hanging.
        while (!handle.IsDone && frames < 100)
        {
            host.Step();
            frames++;
            progress.Add(handle.Progress);
            if (!handle.IsDone) Assert.Equal("Two", host.ActiveSceneName);
        }
        Assert.True(handle.IsDone);
        Assert.Equal("Main", host.ActiveSceneName);
        Assert.Equal(1f, progress[^1]);
        // Roots (Shell, Gun, Bench), one sound, then the field values: five steps, then the replacement.
        Assert.Equal(6, frames);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"progress went {progress[i - 1]} -> {progress[i]}");
        // The last value before completion is about 0.9: the preparation is finished, and the rest
        // is kept for the replacement itself.
        Assert.InRange(progress[^2], 0.89f, 0.91f);
    }

    /// <summary>
    /// Loads Two twice in a row, so the kept object has to survive a change of scene and also a
    /// reload of the scene that is already active.
    /// </summary>
    [Fact]
    public void ASurvivingObjectKeepsItsStateAndItsPlaceAheadOfNewObjects()
    {
        using var host = Hosts.Code("One",
            ("One", _ => { Hosts.Add<Recorder>("Old"); Hosts.Add<Keeper>("Keep"); }),
            ("Two", _ => Hosts.Add<Recorder>("New")));
        var keeper = host.Find<Keeper>()!;
        host.Step(4);
        // Four steps give five updates because making the host already runs one frame. The two
        // loads below add one each, which makes 7.
        Assert.Equal(5, keeper.counter);
        host.LoadScene("Two");
        Journal.Lines.Clear();
        host.Step();
        host.LoadScene("Two");
        host.Step();
        Assert.Same(keeper, host.Find<Keeper>());
        Assert.True(keeper.IsAlive);
        Assert.Equal(7, keeper.counter);
        Assert.Equal(6, keeper.sequenceTicks); // its sequences go on across loads
        Assert.DoesNotContain("Keep:destroy", Journal.Lines);
        Assert.DoesNotContain("Keep:disable", Journal.Lines);
        var updates = Journal.Lines.Where(l => l.EndsWith(":update")).ToList();
        // Keep was created in the first scene, so it updates ahead of New in both frames, although
        // New is a fresh object each time.
        Assert.Equal(["Keep:update", "New:update", "Keep:update", "New:update"], updates);
        Assert.Same(keeper.GameObject, host.FindObject("Keep"));
    }
}
