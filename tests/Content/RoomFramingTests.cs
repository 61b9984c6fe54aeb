using System.Numerics;

namespace GunSim.Tests.Content;

/// <summary>A weapon's room fills the view at every window shape: a narrower window sees more above and below the
/// framed 16:9 view, and there must be wall there, not the clear colour.</summary>
public sealed class RoomFramingTests
{
    private static readonly (int W, int H)[] Windows = [(1280, 720), (1280, 800), (1024, 768), (800, 800), (720, 1280)];

    // Edges and corners of the screen, as fractions of its size (y down).
    private static readonly Vector2[] Probes =
        [new(0.01f, 0.01f), new(0.5f, 0.01f), new(0.99f, 0.01f), new(0.01f, 0.5f), new(0.99f, 0.5f), new(0.01f, 0.99f), new(0.5f, 0.99f), new(0.99f, 0.99f)];

    public static TheoryData<string> RoomScenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in WeaponSceneTests.Scenes) data.Add(s);
        foreach (var s in new[] { "9MMwArms", "40Cal", "Revolver", "pistolMark23", "PistolClassic", "Minigun", "FlameThrower", "Launch" }) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoomScenes))]
    public void EveryEdgeOfTheViewLandsOnTheRoom(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        Assert.Equal(scene, host.ActiveSceneName);
        host.Step(2);
        var camera = host.FindObject("Camera")?.GetComponent<Camera>();
        Assert.NotNull(camera);
        foreach (var (w, h) in Windows)
        {
            host.Engine.Screen.Width = w;
            host.Engine.Screen.Height = h;
            foreach (var p in Probes)
            {
                camera!.ScreenPointToRay(new Vector2(p.X * w, p.Y * h), out var origin, out var direction);
                Assert.True(Physics.Raycast(origin, direction, camera.farClip),
                    $"{w}x{h}: the view at ({p.X:0.00}, {p.Y:0.00}) of the screen sees past the room");
            }
        }
    }
}
