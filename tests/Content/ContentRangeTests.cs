/*
 * Writes small content folders with one fault each and checks that loading reports the place and
 * the reason. Content prepares a valid folder, the tests fill the Gun template by text
 * replacement, and AssertRefused writes the result as scene Bad and leaves the check to
 * ContentTests. One test loads values at the edge of their ranges to show that the limits
 * themselves are allowed. The last two cover names in the build list that lead outside the folder
 * or have no scene file.
 */
using GunSim.Tests.Kernel;

namespace GunSim.Tests.Content;

/// <summary>Out-of-range and impossible content is refused by the loader, which names where it is.</summary>
public sealed class ContentRangeTests
{
    /// <summary>
    /// Lists all the given scenes in build.json but writes only Good and a valid clip. The caller
    /// must write the other scenes, or leave one out on purpose, and must dispose the folder.
    /// </summary>
    private static ContentFolder Content(params string[] scenes)
    {
        var content = new ContentFolder(scenes);
        var list = string.Join(", ", scenes.Select(s => $"\"{s}\""));
        content.Write("build.json", $"{{\"scenes\": [{list}], \"assemblies\": [\"GunSim.Game\", \"GunSim.Tests\"]}}");
        return content.Scene("Good", """[{"name": "G"}]""")
            .Write("clips/kick.json", """{"length": 0.5, "curves": [{"path": "", "channel": "Position", "keys": [{"t": 0, "v": [0, 0, 0]}]}]}""");
    }

    /// <summary>
    /// POS and FIELDS are replaced as plain text. The braces around FIELDS stay, so the replacement
    /// is bare key and value pairs, and an empty string leaves an empty object.
    /// </summary>
    private const string Gun = """[{"name": "Gun", "position": POS, "components": [{"type": "GenericShooter2", "fields": {FIELDS}}]}]""";

    [Theory]
    [InlineData("\"clipSize\": -5", "field 'clipSize'", "must be from 1 to")]
    [InlineData("\"clipSize\": 0", "field 'clipSize'", "must be from 1 to")]
    [InlineData("\"fireAnimSpeed\": 0", "field 'fireAnimSpeed'", "must be above 0")]
    [InlineData("\"slowMoSpeed\": 1.5", "field 'slowMoSpeed'", "at most 1")]
    [InlineData("\"shellejectdelay\": 1e39", "field 'shellejectdelay'", "finite")]
    [InlineData("\"shellsounds\": null", "field 'shellsounds'", "null")]
    [InlineData("\"shellsounds\": [{\"sound\": \"ui_click\"}, null]", "field 'shellsounds'", "item 1: null")]
    [InlineData("\"fireAnim\": {\"clip\": \"short\"}", "field 'fireAnim'", "clip file 'clips/short.json': field 'length': must be above 0")]
    public void AnOutOfRangeFieldIsRefusedWithItsPlaceNamed(string fields, string field, string why) =>
        AssertRefused(Gun.Replace("POS", "[0, 1, 0]").Replace("FIELDS", fields), "object 'Gun', component 'GenericShooter2', " + field, why);

    // Every weapon controller declares its own ranges; one bad field each is enough to show they are read.
    [Theory]
    [InlineData("Minigun2", "\"shotinterval\": 0", "must be above 0")]
    [InlineData("Minigun2", "\"clipSize\": 0", "must be from 1 to")]
    [InlineData("PistolScript", "\"clipSize\": -5", "must be from 1 to")]
    [InlineData("PistolScript2", "\"slowMoSpeed\": 0", "must be above 0")]
    [InlineData("PistolScript2", "\"currentammo\": -1", "must be from 0 to")]
    [InlineData("RPG", "\"fireAnimSpeed\": 0", "must be above 0")]
    [InlineData("flamethrower", "\"currentammo\": 1e39", "finite")]
    [InlineData("flamethrower", "\"ammoToReload\": -200", "must be from 0 to")]
    [InlineData("rocket", "\"waitTime\": -1", "must be from 0 to")]
    [InlineData("shell", "\"waitTime\": -0.25", "must be from 0 to")]
    [InlineData("RocketBlast", "\"radius\": 0", "must be above 0")]
    public void EveryWeaponControllersRangesAreChecked(string type, string fields, string why)
    {
        // Takes the text between the first two quotes, so "radius": 0 gives radius. It relies on
        // each row holding one field that starts with a quote.
        string field = fields[1..fields.IndexOf('"', 1)];
        string scene = Gun.Replace("POS", "[0, 1, 0]").Replace("GenericShooter2", type).Replace("FIELDS", fields);
        AssertRefused(scene, $"object 'Gun', component '{type}', field '{field}'", why);
    }

    // A vector's range holds for each of its parts.
    [Theory]
    [InlineData("[-5, 0]", "must be from 0 to")]
    [InlineData("[880, -1]", "must be from 0 to")]
    public void AVectorFieldsRangeHoldsForEachPart(string fit, string why) =>
        AssertRefused("""[{"name": "UI", "components": [{"type": "Canvas", "fields": {"fitSize": FIT}}]}]""".Replace("FIT", fit),
            "object 'UI', component 'Canvas', field 'fitSize'", why);

    [Fact]
    public void APositionBeyondSinglePrecisionIsRefused() =>
        AssertRefused(Gun.Replace("POS", "[0, 1e39, 0]").Replace("FIELDS", ""), "object 'Gun', field 'position'", "finite");

    [Fact]
    public void InRangeValuesAndNullForNullableFieldsLoad()
    {
        using var content = Content("Good", "Bad");
        // The values 1 for clipSize, 0 for currentammo and 1 for slowMoSpeed sit exactly on their
        // limits. Null is accepted for fireAnim and muzzle, unlike for shellsounds above.
        content.Scene("Bad", Gun.Replace("POS", "[0, 1, 0]").Replace("FIELDS", "\"clipSize\": 1, \"currentammo\": 0, \"slowMoSpeed\": 1, \"categoryNo\": 100, \"fireAnim\": null, \"muzzle\": null"));
        using var host = content.Host("Bad");
        Assert.Equal("Bad", host.ActiveSceneName);
        Assert.Empty(host.Errors());
    }

    private static void AssertRefused(string scene, string where, string why)
    {
        using var content = Content("Good", "Bad");
        // The short clip is written for each case, though only a scene that refers to it is
        // affected.
        content.Scene("Bad", scene).Write("clips/short.json", """{"length": -2.4, "curves": []}""");
        // The helper takes the reason before the place, the reverse of this method's own order;
        // both are strings, so the compiler would not notice a swap.
        ContentTests.AssertRefused(content, why, where);
    }

    [Fact]
    public void ABuildListNameThatLeavesTheContentFolderIsRefused()
    {
        using var outside = new ContentFolder().Scene("Evil", """[{"name": "Evil"}]""");
        // The path climbs one level and enters the other folder, so it reaches a real scene only
        // while both folders share a parent. That real file matters: a refusal must come from the
        // path and not from a missing file.
        string escape = "../" + Path.GetFileName(outside.Path) + "/Evil";
        using var content = Content("Good", escape);
        using var host = content.Host("Good");
        Assert.Contains(host.Errors(), e => e.Contains($"'{escape}'") && e.Contains("leaves the content folder"));
        host.LoadScene(escape);
        host.Step(2);
        // The refused load must leave the running scene in place and bring in nothing from
        // outside.
        Assert.Equal("Good", host.ActiveSceneName);
        Assert.Null(host.FindObject("Evil"));
    }

    [Fact]
    public void ABuildListSceneWithoutAFileIsReportedAsExactlyThat()
    {
        using var content = Content("Good", "Ghost");
        using var host = content.Host("Good");
        // Ghost is in the build list without a file and Nowhere is in neither place, so the two
        // requests must produce different messages.
        host.LoadScene("Ghost");
        host.LoadScene("Nowhere");
        host.Step();
        Assert.Contains(host.Errors(), e => e.Contains("Scene 'Ghost'") && e.Contains("is in the build list but has no scene file (Ghost.json)"));
        Assert.Contains(host.Errors(), e => e.Contains("Scene 'Nowhere'") && e.Contains("has not been added to the build list"));
    }
}
