/*
 * Writes small JSON scene and set files into a content folder, loads them through a host and
 * inspects the objects or the errors that come out. Content supplies the shared pieces: the rig
 * and light sets and a plain Base scene. Two tests load a valid scene that includes others and
 * check the merged result; the theory loads a faulty scene named Bad over a running Base and
 * checks the text of the error. Objects are addressed by slash-separated paths from the root, such
 * as Rig/Part/Tip, in references, overrides and removals alike.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

/// <summary>Scenes written as their differences: includes of sets and scenes, overrides, additions, removals.</summary>
public sealed class SceneIncludeTests
{
    // A set that itself includes another set and changes it.
    private const string Rig = """
        {"objects": [
           {"name": "Rig", "components": [
              {"type": "Holder", "fields": {"numbers": [1, 2], "offset": [0, 1, 0], "spot": {"ref": "Rig/Part/Tip"}}},
              {"type": "Recorder", "fields": {"label": "rig"}}],
            "children": [
              {"name": "Part", "position": [1, 0, 0], "children": [{"name": "Tip"}, {"name": "Spare"}]},
              {"include": "light"}]},
           {"name": "Extra"}],
         "override": {"Rig/Lamp": {"position": [0, 3, 0]}}}
        """;

    /// <summary>
    /// Gun, Derived and Bad are only named here; the test that loads one of them writes its file
    /// first. The set named light is stored apart from rig, which includes it, so both must be
    /// present for rig to load.
    /// </summary>
    private static ContentFolder Content() => new ContentFolder("Gun", "Base", "Derived", "Bad")
        .Write("sets/rig.json", Rig)
        .Set("light", """[{"name": "Lamp", "position": [0, 2, 0], "components": [{"type": "Recorder", "fields": {"label": "lamp"}}]}]""")
        .Write("Base.json", """{"objects": [{"name": "Floor", "components": [{"type": "Recorder", "fields": {"label": "floor"}}]}]}""");

    /// <summary>
    /// One scene exercises each kind of change against the rig set at once, so the checks also show
    /// that the changes don't disturb one another. Values come from three layers: the set, the
    /// set's own override of what it includes, and last the scene's override.
    /// </summary>
    [Fact]
    public void AnIncludingSceneOverridesAddsAndRemovesAndGetsExactlyThat()
    {
        using var content = Content();
        content.Write("Gun.json", """
            {"objects": [{"include": "rig"}, {"name": "Own"}],
             "remove": ["Extra", "Rig/Part/Spare"],
             "override": {
               "Rig": {"euler": [0, 90, 0], "components": {
                  "Holder": {"fields": {"numbers": [7], "kind": "Directional"}},
                  "Recorder": {"enabled": false}},
                 "addComponents": [{"type": "Weapon", "fields": {"muzzle": {"ref": "Rig/Part/Tip"}}}],
                 "children": [{"name": "First", "before": "Part"}, {"name": "Last"}]},
               "Rig/Part/Tip": {"position": [0, 0, 5]},
               "Rig/Lamp": {"components": {"Recorder": {"fields": {"label": "lamp2"}}}}}}
            """);
        using var host = content.Host("Gun");
        Assert.True(host.Errors().Count == 0, string.Join(" | ", host.Errors()));
        var rig = host.FindObject("Rig")!;
        // Part and Lamp come from the set. First asked to stand before Part, and Last gave no
        // place and so goes to the end.
        Assert.Equal(["First", "Part", "Lamp", "Last"], rig.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(90f, rig.Transform.LocalEulerAngles.Y, 3);
        var h = rig.GetComponent<Holder>()!;
        Assert.Equal([7f], h.numbers);                       // a list is replaced whole
        Assert.Equal(LightKind.Directional, h.kind);         // a field the set did not write
        Assert.Equal(Vector3.UnitY, h.offset);               // a field the scene did not touch
        var tip = host.FindObject("Tip")!.Transform;
        // The reference was written inside the set, yet it must resolve to the very Tip whose
        // position the scene overrides, not to a second copy.
        Assert.Same(tip, h.spot);
        Assert.Equal(new Vector3(0, 0, 5), tip.LocalPosition);
        Assert.False(rig.GetComponent<Recorder>()!.Enabled);
        // The override only switched the component off, so the label written by the set has to
        // survive.
        Assert.Equal("rig", rig.GetComponent<Recorder>()!.label);
        Assert.Same(tip, rig.GetComponent<Weapon>()!.muzzle);
        // An added component goes after those the set brought, which keep their order.
        Assert.Equal(["Holder", "Recorder", "Weapon"], rig.Components.Select(c => c.GetType().Name));
        var lamp = host.FindObject("Lamp")!;
        Assert.Equal(new Vector3(0, 3, 0), lamp.Transform.LocalPosition); // the set's own override of the set it includes
        Assert.Equal("lamp2", lamp.GetComponent<Recorder>()!.label);
        Assert.Null(host.FindObject("Extra"));
        Assert.Null(host.FindObject("Spare"));
        Assert.NotNull(host.FindObject("Own"));
    }

    /// <summary>
    /// Including a scene beneath an object hangs that scene's roots under it. Base's Floor
    /// therefore gets the path Room/Floor, and the override has to use that path rather than Floor
    /// alone.
    /// </summary>
    [Fact]
    public void ASceneMayIncludeAnotherSceneInsideAnObject()
    {
        using var content = Content();
        content.Write("Derived.json", """
            {"objects": [{"name": "Room", "children": [{"includeScene": "Base"}, {"include": "light"}]}],
             "override": {"Room/Floor": {"scale": [2, 2, 2], "components": {"Recorder": {"fields": {"label": "derived"}}}}}}
            """);
        using var host = content.Host("Derived");
        Assert.Empty(host.Errors());
        var floor = host.FindObject("Floor")!;
        Assert.Equal("Room", floor.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(2, 2, 2), floor.Transform.LocalScale);
        Assert.Equal("derived", floor.GetComponent<Recorder>()!.label);
        Assert.NotNull(host.FindObject("Lamp"));
    }

    /// <summary>
    /// Each row gives the faulty scene text, then the file, the place and the reason that the error
    /// must name. The file is the one holding the mistake: an override with a bad value blames
    /// Bad.json, while a bad value written in a set blames the set. A path that was removed gets
    /// its own reason, naming the file that removed it, instead of the plain message for an unknown
    /// path.
    /// </summary>
    [Theory]
    // unknown path
    [InlineData("""{"objects": [{"include": "rig"}], "override": {"Rig/Nope": {"position": [0, 0, 0]}}}""", "file 'Bad.json'", "object 'Rig/Nope'", "no object at 'Rig/Nope'")]
    [InlineData("""{"objects": [{"include": "rig"}], "remove": ["Gone"]}""", "file 'Bad.json'", "object 'Gone'", "field 'remove'")]
    // wrong field type, in an override and on an object
    [InlineData("""{"objects": [{"include": "rig"}], "override": {"Rig": {"components": {"Recorder": {"fields": {"label": 5}}}}}}""", "file 'Bad.json'", "object 'Rig', component 'Recorder', field 'label'", "expected a text")]
    [InlineData("""{"objects": [{"include": "rig"}], "override": {"Rig/Part": {"position": [1, 2]}}}""", "file 'Bad.json'", "object 'Rig/Part'", "field 'position'")]
    [InlineData("""{"objects": [{"include": "rig"}], "override": {"Rig": {"components": {"Holder": {"fields": {"nosuch": 1}}}}}}""", "file 'Bad.json'", "component 'Holder', field 'nosuch'", "no field")]
    [InlineData("""{"objects": [{"include": "rig"}], "override": {"Rig": {"components": {"Weapon": {"fields": {}}}}}}""", "file 'Bad.json'", "component 'Weapon'", "no component 'Weapon'")]
    [InlineData("""{"objects": [{"include": "rig"}], "override": {"Rig": {"name": "Other"}}}""", "file 'Bad.json'", "object 'Rig'", "field 'name'")]
    // override of a removed object: by this file, and by the set that brought it
    [InlineData("""{"objects": [{"include": "rig"}], "remove": ["Rig/Part"], "override": {"Rig/Part/Tip": {"position": [0, 0, 0]}}}""", "file 'Bad.json'", "object 'Rig/Part/Tip'", "removed by Bad.json")]
    [InlineData("""{"objects": [{"include": "trimmed"}], "override": {"Rig/Part": {"position": [0, 0, 0]}}}""", "file 'Bad.json'", "object 'Rig/Part'", "removed by sets/trimmed.json")]
    // include cycles: a set through another set, a scene through itself
    [InlineData("""{"objects": [{"include": "loop_a"}]}""", "file 'sets/loop_b.json'", "field 'include'", "sets/loop_a.json > sets/loop_b.json > sets/loop_a.json")]
    [InlineData("""{"objects": [{"name": "A", "children": [{"includeScene": "Bad"}]}]}""", "file 'Bad.json'", "object 'A'", "includes itself")]
    [InlineData("""{"objects": [{"includeScene": "Missing"}]}""", "file 'Bad.json'", "field 'includeScene'", "no scene file named 'Missing'")]
    // a bad value inside a set is reported in the set's file, not the scene's
    [InlineData("""{"objects": [{"include": "broken"}]}""", "file 'sets/broken.json'", "object 'B', component 'Recorder', field 'label'", "expected a text")]
    public void AnIncludeOrOverrideErrorNamesTheFileThePathAndTheField(string scene, string file, string where, string why)
    {
        using var content = Content();
        // These sets serve single rows of the theory. The trimmed set removes Rig/Part itself, so
        // a scene overriding that path meets a removal made one level down. The two loop sets
        // include each other, which gives the chain loop_a, loop_b, loop_a in the expected text.
        content.Write("sets/trimmed.json", """{"objects": [{"include": "rig"}], "remove": ["Rig/Part"]}""")
            .Set("loop_a", """[{"name": "A", "children": [{"include": "loop_b"}]}]""")
            .Set("loop_b", """[{"include": "loop_a"}]""")
            .Set("broken", """[{"name": "B", "components": [{"type": "Recorder", "fields": {"label": false}}]}]""")
            .Write("Bad.json", scene);
        // The host starts in Base because the faulty load must be requested while a good scene is
        // running; the check after the steps then shows that Base was kept.
        using var host = content.Host("Base");
        host.LoadScene("Bad");
        host.Step(2);
        Assert.Equal("Base", host.ActiveSceneName);
        // Exactly one error may appear: a single mistake must not set off follow-up messages, nor
        // be reported again in the second frame.
        var error = Assert.Single(host.Errors());
        foreach (var part in new[] { "scene 'Bad'", file, where, why }) Assert.True(error.Contains(part), $"'{part}' not in: {error}");
    }
}
