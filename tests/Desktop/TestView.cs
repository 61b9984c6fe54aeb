using System.Numerics;

namespace GunSim.Tests.Desktop;

/// <summary>An independent perspective camera for checking the renderer's screen arithmetic: where System.Numerics
/// puts a point in a framebuffer, rows counted bottom up as framebuffer copies count them.</summary>
internal static class TestView
{
    public const int W = 1280, H = 720;
    public static readonly float FovY = 40f * MathF.PI / 180f;

    /// <summary>The window's own perspective at <see cref="FovY"/>.</summary>
    public static Matrix4x4 Perspective => Matrix4x4.CreatePerspectiveFieldOfView(FovY, W / (float)H, 0.01f, 100f);

    /// <summary>Where <paramref name="p"/> lands through a view and a projection (System.Numerics layout) in a
    /// framebuffer of the given size.</summary>
    public static Vector2 Pixel(Vector3 p, Matrix4x4 view, Matrix4x4 proj, int width = W, int height = H)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), view * proj);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (clip.Y / clip.W + 1f) * 0.5f * height);
    }
}
