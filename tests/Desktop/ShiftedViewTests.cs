using System.Numerics;
using GunSim.Platform.Desktop;
using static GunSim.Tests.Desktop.TestView;

namespace GunSim.Tests.Desktop;

/// <summary>A shaken frame lays the settled layer back moved by whole pixels and draws what moved through the
/// shifted view: both must put every point exactly that many pixels from where the unshaken view puts it, or the gun
/// slides against the bench. Checked against an independent perspective projection.</summary>
public sealed class ShiftedViewTests
{
    private static readonly Matrix4x4 View =
        Matrix4x4.CreateLookAt(new Vector3(0.2f, 1.1f, -0.8f), new Vector3(0f, 0.9f, 0.5f), Vector3.UnitY);

    // The unshaken window's view, built independently of the code under test.
    private static Vector2 Unshaken(Vector3 p) => Pixel(p, View, Perspective);

    private static IEnumerable<Vector3> Points()
    {
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
            yield return new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 1.5f + 0.2f, rng.NextSingle() * 3f + 0.2f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, -7)]
    [InlineData(-18, 18)]
    public void AShiftMovesEveryPointByExactlyThatManyPixels(int shiftX, int shiftY)
    {
        // Raylib's matrices are the transpose of System.Numerics' for the same map.
        var proj = Matrix4x4.Transpose(ShiftedView.Window(FovY, W, H, shiftX, shiftY, 0.01f, 100f));
        foreach (var p in Points())
        {
            var moved = Pixel(p, View, proj) - Unshaken(p);
            Assert.True(Vector2.Distance(moved, new Vector2(shiftX, shiftY)) < 0.01f, $"{p}: moved {moved}");
        }
    }

    [Fact]
    public void TheLayerHoldsTheWindowsPixelsAMarginIn()
    {
        const int margin = 18;
        var proj = Matrix4x4.Transpose(ShiftedView.Layer(FovY, W, H, margin, 0.01f, 100f));
        foreach (var p in Points())
        {
            var moved = Pixel(p, View, proj, W + 2 * margin, H + 2 * margin) - Unshaken(p);
            Assert.True(Vector2.Distance(moved, new Vector2(margin, margin)) < 0.01f, $"{p}: moved {moved}");
        }
    }
}
