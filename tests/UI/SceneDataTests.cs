/*
 * Loads a scene from JSON files on disk and checks that references and event bindings written
 * there work at run time. The constructor makes a folder, the test writes a build list and the
 * scene into it, and a headless host starts from that folder. Input and scrolling then go through
 * the loaded objects, and Dispose removes the folder.
 */
using System.Numerics;

namespace GunSim.Tests.UI;

public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name keeps runs from meeting in one
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gunsim-ui-" + Guid.NewGuid().ToString("N"));

    public SceneDataTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A weapon-scene style layout: a slow-motion icon toggle bound by scene data, a scroll view with its content.
    private const string Scene = """
    {"objects": [
      {"name": "Weapon", "components": [{"type": "UiProbe"}]},
      {"name": "Canvas", "components": [
        {"type": "RectTransform"},
        {"type": "Canvas", "fields": {"referenceResolution": [1280, 720], "matchWidthOrHeight": 1}}],
       "children": [
        {"name": "slowMoBtn", "components": [
          {"type": "RectTransform", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-80, -80], "sizeDelta": [100, 100]}},
          {"type": "Toggle", "fields": {"style": "IconButton", "icon": "icon_slowmo",
            "onValueChanged": [{"target": {"ref": "Weapon"}, "method": "SlowMoToggle"}]}}]},
        {"name": "List", "components": [
          {"type": "RectTransform", "fields": {"sizeDelta": [300, 400]}},
          {"type": "ScrollRect", "fields": {"content": {"ref": "Canvas/List/Content"}, "movementType": "Clamped"}}],
         "children": [
          {"name": "Content", "components": [
            {"type": "RectTransform", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 900]}}]}]}]}
    ]}
    """;

    [Fact]
    public void ToggleBindingAndScrollContentComeFromSceneData()
    {
        // The scene uses UiProbe, a component defined among the tests, so the list names their
        // assembly as well as the scene.
        File.WriteAllText(Path.Combine(_folder, "build.json"), """{"scenes": ["Weapon"], "assemblies": ["GunSim.Tests"]}""");
        File.WriteAllText(Path.Combine(_folder, "Weapon.json"), Scene);
        using var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = _folder, StartScene = "Weapon" });
        Assert.Equal("Weapon", host.ActiveSceneName);

        // Top-right corner, 80 units in: (1200, 80) on a 1280×720 screen.
        host.Input.PointerDown(new Vector2(1200, 80));
        // Press and release each get a frame of their own, so the host sees both.
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.True(host.Find<Toggle>()!.IsOn);
        Assert.Equal(1, host.Find<UiProbe>()!.Toggled);

        var list = host.Find<ScrollRect>()!;
        Assert.Same(host.FindObject("Content")!.GetComponent<RectTransform>(), list.content);
        // Zero is the bottom: 900 of content in a 400 view leaves 500 to travel.
        list.VerticalNormalizedPosition = 0f;
        Assert.Equal(500f, list.content!.anchoredPosition.Y, 2);
    }
}
