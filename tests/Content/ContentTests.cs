/*
 * Walks the component fields of the build-list scenes that have files and asserts that the models,
 * images, sounds and clips found there are well formed. ScenesWithFiles supplies the scene names;
 * for each one the test starts a headless host, flattens the hierarchy with Below and passes
 * public field values to Check, which returns how many assets it recognised. The later tests go
 * the other way: they write broken model and clip files into a ContentFolder and hand it to
 * AssertRefused, which expects one precise error while the earlier scene stays active.
 */
using System.Collections;
using System.Reflection;
using GunSim.Tests.Kernel;

namespace GunSim.Tests.Content;

/// <summary>Every scene of the build list that has a file loads headless, and every model, clip, sound and image it
/// names exists and is well formed.</summary>
public sealed class ContentTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "scenes");

    /// <summary>
    /// Filters the build list through Contains, so a listed scene without a file yields no test
    /// case instead of a failing one.
    /// </summary>
    public static TheoryData<string> ScenesWithFiles()
    {
        var data = new TheoryData<string>();
        using var host = GameHost.CreateHeadless(new HostOptions());
        foreach (var s in host.Engine.Scenes.BuildList)
            if (host.Engine.Scenes.Contains(s)) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesWithFiles))]
    public void TheSceneLoadsAndEveryAssetItNamesIsWellFormed(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = scene });
        // A refused scene does not throw, so the active name is compared and the log texts go into
        // the failure message to show the reason.
        Assert.True(host.ActiveSceneName == scene, string.Join(" | ", host.Logs.Select(l => l.Text)));
        host.Step(2);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        int assets = 0;
        // Each component's type is climbed from the concrete class up to, but not including,
        // Component. DeclaredOnly keeps a level to its own fields; without it an inherited public
        // field would be checked again at each level below its declaring class, and the count
        // would be too high.
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots)
            foreach (var t in Below(root.Transform))
                foreach (var c in t.GameObject.Components)
                    for (var type = c.GetType(); type != typeof(Component) && type is not null; type = type.BaseType)
                        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                            assets += Check(f.GetValue(c), f, t.GameObject, $"{PathOf(t)} {type.Name}.{f.Name}");
        // Guards against an empty pass: with no recognised field the loops above would assert
        // nothing and still succeed.
        Assert.True(assets > 0, "the scene names no asset at all");
    }

    /// <summary>
    /// Chooses by runtime value, with the field's attribute deciding whether a string is a model
    /// name, an image name or plain text. Null, an empty name and an unmarked string end in the
    /// default case and count 0. The holder is needed because materials and clip paths are resolved
    /// against the object that carries the component.
    /// </summary>
    private static int Check(object? value, FieldInfo field, GameObject holder, string where)
    {
        switch (value)
        {
            case string name when name.Length > 0 && field.IsDefined(typeof(ModelFileAttribute)):
                var model = ModelFiles.Load(Folder, name);
                Assert.True(model.Meshes.Count > 0, $"{where}: model '{name}' has no mesh");
                // Meshes are keyed by material name. A material may come from the shared library
                // or from the MeshRenderer on the same object, so both are asked before the name
                // counts as unknown.
                foreach (var (mat, m) in model.Meshes)
                {
                    // The renderer draws an unknown material plain and logs an error every run.
                    Assert.True(MaterialLibrary.Find(mat) is not null || holder.GetComponent<MeshRenderer>()?.FindMaterial(mat) is not null,
                        $"{where}: model '{name}' uses material '{mat}', which is registered nowhere");
                    // Three indices make one triangle: 36 indices pass, 35 do not, and an empty
                    // list fails too.
                    Assert.True(m.Indices.Count >= 3 && m.Indices.Count % 3 == 0, $"{where}: model '{name}' has broken triangles");
                    // With 8 positions the valid indices are 0 to 7.
                    Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Count - 1));
                    // One NaN or infinite coordinate makes the whole sum non-finite, so a single
                    // test covers all three axes.
                    Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{where}: model '{name}' has a vertex off the map"));
                }
                return 1;
            case string name when name.Length > 0 && field.IsDefined(typeof(ImageNameAttribute)):
                Assert.True(ImageLibrary.Contains(name), $"{where}: no image named '{name}'");
                // Get runs only after Contains has been asserted, so a missing image is reported
                // with its place in the scene.
                return CheckImage(ImageLibrary.Get(name), where);
            case ImageData image:
                return CheckImage(image, where);
            case AudioClip sound:
                Assert.True(sound.SampleRate > 0 && sound.Samples.Length > 0, $"{where}: sound '{sound.Name}' is empty");
                // Samples must lie from -1 to 1, both ends included.
                Assert.True(sound.Samples.All(x => float.IsFinite(x) && MathF.Abs(x) <= 1f), $"{where}: sound '{sound.Name}' clips or holds non-numbers");
                return 1;
            case AnimationClip clip:
                // A clip animates parts below the object that holds it.
                Assert.NotEmpty(clip.curves);
                // An empty path means the holder itself and needs no lookup; other paths are
                // searched from the holder downwards.
                foreach (var curve in clip.curves)
                    Assert.True(curve.path.Length == 0 || holder.Transform.Find(curve.path) is not null,
                        $"{where}: clip '{clip.name}' moves '{curve.path}', which is not below {holder.Name}");
                return 1;
            // Recursion passes the same field along, so an attribute on a list applies to its
            // elements: a marked list of three valid image names returns 3. Strings are excluded
            // because they are enumerable themselves and would be taken apart into characters.
            case IEnumerable list and not string:
                int n = 0;
                foreach (var x in list) n += Check(x, field, holder, where);
                return n;
            default:
                return 0;
        }
    }

    private static int CheckImage(ImageData image, string where)
    {
        Assert.True(image.Width > 0 && image.Height > 0, $"{where}: image '{image.Name}' has no pixels");
        // Four bytes per pixel: a 2 by 2 image must hold exactly 16.
        Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
        // Alpha is the last byte of each group of four, at 3, 7, 11 and so on; one value above
        // zero is enough.
        Assert.True(image.Rgba.Where((_, i) => i % 4 == 3).Any(a => a > 0), $"{where}: image '{image.Name}' is blank");
        return 1;
    }

    /// <summary>
    /// Yields the transform itself before its descendants, depth first, so components on a root
    /// object are covered as well.
    /// </summary>
    private static IEnumerable<Transform> Below(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Below(c)) yield return d;
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving paths such as 'Gun/Body'.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    // ---- malformed models and clips are refused when the scene loads ----

    private const string Part = """{"prim": "box", "size": [1, 1, 1], "mat": "steel"}""";

    /// <summary>
    /// PART stands for one valid part, so the broken one after it has index 1 and the message must
    /// count parts correctly. A null file means nothing is written, which gives the missing-model
    /// case. Replace is case-sensitive, so the key 'parts' and the field 'model' are left as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData("nosuch", null, "no model file named 'nosuch'")]
    [InlineData("bad", """{"parts": [PART, {"prim": "box", "size": [1, 1]}]}""", "model file 'models/bad.json', part 1, field 'size'")]
    [InlineData("bad", """{"parts": [{"prim": "blob", "size": [1, 1, 1]}]}""", "model file 'models/bad.json': part 0 'blob'")]
    [InlineData("bad", """{"parts": [PART, {"prim": "box", "colour": 1}]}""", "model file 'models/bad.json', part 1, field 'colour'")]
    [InlineData("bad", """{"parts": [{"size": [1, 1, 1]}]}""", "model file 'models/bad.json', part 0, field 'prim'")]
    [InlineData("bad", """{"parts": [PART, {"prim": "cylinder", "segments": 1.5}]}""", "model file 'models/bad.json', part 1, field 'segments'")]
    [InlineData("bad", """{"parts": [""", "model file 'models/bad.json' cannot be read")]
    public void AMalformedModelFileIsNamedWithItsPartAndField(string model, string? file, string why)
    {
        using var content = new ContentFolder("Good", "Bad")
            .Scene("Good", """[{"name": "G"}]""")
            .Scene("Bad", """[{"name": "Gun", "children": [{"name": "Body", "components": [{"type": "MeshRenderer", "fields": {"model": "MODEL"}}]}]}]""".Replace("MODEL", model));
        if (file is not null) content.Write("models/bad.json", file.Replace("PART", Part));
        AssertRefused(content, why, "object 'Gun/Body', component 'MeshRenderer', field 'model'");
    }

    /// <summary>
    /// Each row breaks one rule, and the expected text shows how deep the message must point. Key
    /// times must not run backwards (0.4 then 0.1) and must stay within the clip (0.9 in a clip of
    /// 0.5).
    /// </summary>
    [Theory]
    [InlineData("""{"length": 0.5, "curves": [{"path": "", "channel": "Sideways", "keys": []}]}""", "clip file 'clips/kick.json': field 'curves': item 0: field 'channel'")]
    [InlineData("""{"length": 0, "curves": []}""", "clip file 'clips/kick.json': field 'length'")]
    [InlineData("""{"length": 0.5, "curves": [{"path": "", "channel": "Position", "keys": []}]}""", "clip file 'clips/kick.json': curve 0 ('' Position), field 'keys'")]
    [InlineData("""{"length": 0.5, "curves": [{"path": "", "channel": "Euler", "keys": [{"t": 0.4, "v": [0, 0, 0]}, {"t": 0.1, "v": [0, 1, 0]}]}]}""", "key 1, field 't': keys must be in time order")]
    [InlineData("""{"length": 0.5, "curves": [{"path": "", "channel": "Euler", "keys": [{"t": 0.9, "v": [0, 0, 0]}]}]}""", "key 0, field 't': must lie from 0")]
    [InlineData("""{"length": 0.5, "curvez": []}""", "clip file 'clips/kick.json': AnimationClip has no field 'curvez'")]
    public void AMalformedClipFileIsNamed(string clip, string why)
    {
        using var content = new ContentFolder("Good", "Bad")
            .Scene("Good", """[{"name": "G"}]""")
            .Scene("Bad", """[{"name": "Gun", "components": [{"type": "Animation", "fields": {"clips": [{"clip": "kick"}]}}]}]""")
            .Write("clips/kick.json", clip);
        AssertRefused(content, why, "object 'Gun', component 'Animation', field 'clips'");
    }

    /// <summary>The bad scene is refused with one error naming its file, the place and the reason; the good one stays.</summary>
    internal static void AssertRefused(ContentFolder content, string why, string where)
    {
        // Starting in a valid scene gives the failed load something to fall back on, which the
        // name check below relies on.
        using var host = content.Host("Good");
        host.LoadScene("Bad");
        host.Step(2);
        Assert.Equal("Good", host.ActiveSceneName);
        var error = Assert.Single(host.Errors());
        // Each fragment is searched for separately, so the order and the wording between them may
        // change without breaking the tests.
        foreach (var part in new[] { "scene 'Bad', file 'Bad.json'", where, why })
            Assert.True(error.Contains(part), $"'{part}' not in: {error}");
    }
}
