using System.Numerics;
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

/// <summary>A shaken frame lays the settled layer back moved by whole pixels and draws what moved through the
/// shifted view: both must put every point exactly that many pixels from where the unshaken view puts it, or the gun
/// slides against the bench. Checked against an independent perspective projection.</summary>
public sealed class ShiftedViewTests
{
    private const int W = 1280, H = 720;
    private static readonly float FovY = 40f * MathF.PI / 180f;

    // Where a point lands in a framebuffer of the given size through a projection in raylib's layout, rows bottom up.
    private static Vector2 Pixel(Vector3 p, Matrix4x4 projRaylib, int width, int height)
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0.2f, 1.1f, -0.8f), new Vector3(0f, 0.9f, 0.5f), Vector3.UnitY);
        var clip = Vector4.Transform(new Vector4(p, 1f), view * Matrix4x4.Transpose(projRaylib));
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (clip.Y / clip.W + 1f) * 0.5f * height);
    }

    private static IEnumerable<Vector3> Points()
    {
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
            yield return new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 1.5f + 0.2f, rng.NextSingle() * 3f + 0.2f);
    }

    private static Vector2 Unshaken(Vector3 p)
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0.2f, 1.1f, -0.8f), new Vector3(0f, 0.9f, 0.5f), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(FovY, W / (float)H, 0.01f, 100f);
        var clip = Vector4.Transform(new Vector4(p, 1f), view * proj);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * W, (clip.Y / clip.W + 1f) * 0.5f * H);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, -7)]
    [InlineData(-18, 18)]
    public void AShiftMovesEveryPointByExactlyThatManyPixels(int shiftX, int shiftY)
    {
        var proj = ShiftedView.Window(FovY, W, H, shiftX, shiftY, 0.01f, 100f);
        foreach (var p in Points())
        {
            var moved = Pixel(p, proj, W, H) - Unshaken(p);
            Assert.True(Vector2.Distance(moved, new Vector2(shiftX, shiftY)) < 0.01f, $"{p}: moved {moved}");
        }
    }

    [Fact]
    public void TheLayerHoldsTheWindowsPixelsAMarginIn()
    {
        const int margin = 18;
        var proj = ShiftedView.Layer(FovY, W, H, margin, 0.01f, 100f);
        foreach (var p in Points())
        {
            var moved = Pixel(p, proj, W + 2 * margin, H + 2 * margin) - Unshaken(p);
            Assert.True(Vector2.Distance(moved, new Vector2(margin, margin)) < 0.01f, $"{p}: moved {moved}");
        }
    }
}
