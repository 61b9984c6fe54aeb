/*
 * Checks that projecting a world point to the screen and casting a ray through a pixel are
 * inverses, and that narrower screens keep the horizontal view. Host builds a scene with one
 * camera for a given screen size, and the tests reach it through Camera.Main.
 */
using System.Numerics;

namespace GunSim.Tests.Platform;

/// <summary>World-to-screen projection and its inverse ray, at the framed aspect and at narrower ones.</summary>
public sealed class CameraProjectionTests
{
    private static GameHost Host(Vector2 screen) =>
        GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            ScreenSize = screen,
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Cam"] = new CodeScene(_ =>
                {
                    var cam = new GameObject("Camera");
                    // Moved off the origin and turned about two axes, so a wrong sign or rotation
                    // order would show in the results.
                    cam.Transform.LocalPosition = new Vector3(0.3f, 1.2f, -2f);
                    cam.Transform.LocalEulerAngles = new Vector3(8f, 20f, 0f);
                    cam.AddComponent<Camera>().fieldOfView = 40f;
                }),
            },
            StartScene = "Cam",
        });

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void APointOnTheRayThroughAPixelProjectsBackOntoThatPixel(int w, int h)
    {
        using var host = Host(new Vector2(w, h));
        var cam = Camera.Main!;
        // The centre alone would hide scale errors, so two pixels near opposite corners are tried
        // as well.
        foreach (var pixel in new[] { new Vector2(w / 2f, h / 2f), new Vector2(10, 20), new Vector2(w - 5, h - 40) })
        {
            cam.ScreenPointToRay(pixel, out var origin, out var dir);
            // The distance is arbitrary: each point in front of the camera along the ray must land
            // on the same pixel.
            var p = cam.WorldToScreenPoint(origin + dir * 3.7f);
            Assert.Equal(pixel.X, p.X, 0.05f);
            Assert.Equal(pixel.Y, p.Y, 0.05f);
            Assert.True(p.Z > 0f);
        }
        // What lies straight ahead is in the middle; a point above it is higher on the screen (smaller y).
        var ahead = cam.Transform.Position + cam.Transform.Forward * 5f;
        var mid = cam.WorldToScreenPoint(ahead);
        Assert.Equal(w / 2f, mid.X, 0.05f);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Up).Y < mid.Y);
        // 5 ahead minus 10 is 5 behind the camera, which a negative Z reports.
        Assert.True(cam.WorldToScreenPoint(ahead - cam.Transform.Forward * 10f).Z < 0f);
    }

    [Fact]
    public void TheFramedHorizontalViewIsKeptOnNarrowerScreens()
    {
        using var host = Host(new Vector2(1280, 720));
        var cam = Camera.Main!;
        // At 16:9 the vertical angle is the set 40 degrees. At aspect 1 it widens to about 65.8,
        // because tan(20°) × 16/9 ≈ 0.647 is the tangent of half of that.
        float wide = cam.VerticalFovRadians(16f / 9f), square = cam.VerticalFovRadians(1f);
        Assert.Equal(40f * MathF.PI / 180f, wide, 1e-4f);
        // Same horizontal extent: tan(v/2) × aspect is constant below 16:9.
        Assert.Equal(MathF.Tan(wide / 2f) * 16f / 9f, MathF.Tan(square / 2f) * 1f, 1e-4f);
    }
}
