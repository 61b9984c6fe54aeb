using System.Numerics;

namespace GunSim.Tests.Menus;

/// <summary>Opens the game's menu scenes in a headless host; stand-ins make scenes that have no file yet loadable.</summary>
internal static class MenuFixture
{
    public static GameHost Open(string scene, Action<GameHost>? before = null, Vector2? screen = null,
        Dictionary<string, ISceneSource>? code = null, params string[] standIns)
    {
        code ??= new Dictionary<string, ISceneSource>();
        foreach (var name in standIns) code[name] = new CodeScene(_ => new GameObject("StandIn"));
        var host = GameHost.CreateHeadless(new HostOptions { ScreenSize = screen ?? new Vector2(1280, 720), CodeScenes = code });
        before?.Invoke(host);
        host.LoadScene(scene);
        host.Step(2);
        Assert.True(host.ActiveSceneName == scene, string.Join(" | ", host.Logs.Select(l => l.Text)));
        return host;
    }

    public static Button ButtonBound(this GameHost host, string method, string argument = "")
    {
        var list = new List<Button>();
        foreach (var root in host.Engine.Scenes.Roots) root.GetComponentsInChildren(list);
        return list.First(b => b.onClick.Any(c => c.method == method && (argument == "" || c.argument == argument)));
    }

    /// <summary>Steps until the active scene is another one; false if it never changes.</summary>
    public static bool StepUntilLeft(this GameHost host, string scene, int maxFrames = 600) =>
        host.StepUntil(() => host.ActiveSceneName != scene, maxFrames);

    public static int Errors(this GameHost host) => host.Logs.Count(l => l.Level == LogLevel.Error);
}
