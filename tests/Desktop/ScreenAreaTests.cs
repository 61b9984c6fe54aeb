using System.Numerics;
using GunSim.Platform.Desktop;
using static GunSim.Tests.Desktop.TestView;

namespace GunSim.Tests.Desktop;

/// <summary>The area a restore lays depth back into must hold every pixel the moving draws can reach, or they are
/// tested against stale depth: checked against an independent perspective projection.</summary>
public sealed class ScreenAreaTests
{
    private static (Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 Right) Camera(Quaternion turn)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        return (new Vector3(0.3f, 1.1f, -0.7f), forward, up, Vector3.Normalize(Vector3.Cross(forward, up)));
    }

    // Where the GL pipeline puts a point: look-at and perspective as the renderer builds them, then the viewport.
    private static Vector2 Rasterised(Vector3 p, (Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 Right) c) =>
        Pixel(p, Matrix4x4.CreateLookAt(c.Eye, c.Eye + c.Forward, c.Up), Perspective);

    [Fact]
    public void EveryPointOfTheBoxesLandsInsideTheArea()
    {
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int round = 0; round < 300; round++)
        {
            var cam = Camera(Quaternion.CreateFromYawPitchRoll(R(-0.6f, 0.6f), R(-0.4f, 0.4f), R(-0.2f, 0.2f)));
            var area = new ScreenArea(cam.Eye, cam.Forward, cam.Up, cam.Right, FovY, W, H);
            var boxes = new List<(Vector3 Min, Vector3 Max)>();
            for (int b = 0; b < 1 + round % 3; b++)
            {
                var centre = cam.Eye + cam.Forward * R(0.4f, 3f) + cam.Right * R(-0.6f, 0.6f) + cam.Up * R(-0.4f, 0.4f);
                var half = new Vector3(R(0.005f, 0.3f), R(0.005f, 0.3f), R(0.005f, 0.3f));
                if (Vector3.Dot(centre - half - cam.Eye, cam.Forward) < 0.05f) continue;
                boxes.Add((centre - half, centre + half));
                area.AddBox(centre - half, centre + half);
            }
            if (boxes.Count == 0) continue;
            Assert.False(area.Full);
            var (x, y, w, h) = area.Pixels(1);
            foreach (var (min, max) in boxes)
                for (int s = 0; s < 40; s++)
                {
                    var p = new Vector3(R(min.X, max.X), R(min.Y, max.Y), R(min.Z, max.Z));
                    var px = Rasterised(p, cam);
                    if (px.X < 0 || px.X > W || px.Y < 0 || px.Y > H) continue; // off screen: nothing to draw there
                    Assert.InRange(px.X, x, x + w);
                    Assert.InRange(px.Y, y, y + h);
                }
        }
    }

    [Fact]
    public void ABoxReachingBehindTheEyeTakesTheWholeScreen()
    {
        var cam = Camera(Quaternion.Identity);
        var area = new ScreenArea(cam.Eye, cam.Forward, cam.Up, cam.Right, FovY, W, H);
        area.AddBox(cam.Eye + new Vector3(0.5f, 0f, 1f), cam.Eye + new Vector3(0.6f, 0.1f, 1.2f));
        Assert.False(area.Full);
        area.AddBox(cam.Eye - new Vector3(0.1f), cam.Eye + new Vector3(0.1f, 0.1f, 0.5f));
        Assert.True(area.Full);
        Assert.Equal((0, 0, W, H), area.Pixels(2));
    }

    [Fact]
    public void NothingAddedOrAllOffScreenIsNoArea()
    {
        var cam = Camera(Quaternion.Identity);
        var area = new ScreenArea(cam.Eye, cam.Forward, cam.Up, cam.Right, FovY, W, H);
        Assert.True(area.IsEmpty);
        Assert.Equal(0, area.Pixels(2).Width);
        // Far to the side of the view.
        area.AddSphere(cam.Eye + cam.Forward * 1f + cam.Right * 5f, 0.1f);
        var (_, _, w, h) = area.Pixels(2);
        Assert.Equal(0, w * h);
    }

    [Fact]
    public void RowsCountFromTheBottom()
    {
        var cam = Camera(Quaternion.Identity);
        var area = new ScreenArea(cam.Eye, cam.Forward, cam.Up, cam.Right, FovY, W, H);
        // A small sphere high in the view: near the top rows, which a bottom-up count puts near the height.
        float high = MathF.Tan(FovY * 0.5f) * 0.8f;
        area.AddSphere(cam.Eye + cam.Forward + cam.Up * high, 0.01f);
        var (_, y, _, h) = area.Pixels(0);
        Assert.True(y > H * 0.8f && y + h <= H, $"rows {y}..{y + h}");
    }
}
