using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Perspective projections (raylib's layout) that show a camera's picture through a different pixel rectangle of
/// the same window: moved by whole pixels, as the view shake moves it, or reaching past its edges, as the settled
/// layer does. Each is the window's own view with its frustum's sides moved, so a pixel of one lands on a pixel of
/// the other and the layer can be laid back moved by whole pixels.
/// </summary>
public static class ShiftedView
{
    /// <summary>The window's projection for a vertical field of view (radians), its picture moved
    /// <paramref name="shiftX"/> pixels right and <paramref name="shiftY"/> up.</summary>
    public static Matrix4x4 Window(float fovY, int width, int height, int shiftX, int shiftY, float near, float far) =>
        Over(fovY, width, height, -shiftX, -shiftY, width - shiftX, height - shiftY, near, far);

    /// <summary>The projection of a picture <paramref name="margin"/> pixels larger than the window each way, its
    /// middle the window's unmoved view.</summary>
    public static Matrix4x4 Layer(float fovY, int width, int height, int margin, float near, float far) =>
        Over(fovY, width, height, -margin, -margin, width + margin, height + margin, near, far);

    // The view through the window's pixel rectangle (x0, y0)-(x1, y1), rows bottom up.
    private static Matrix4x4 Over(float fovY, int width, int height, int x0, int y0, int x1, int y1, float near, float far)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        double top = near * Math.Tan(fovY * 0.5), side = top * width / height;
        double pixelX = 2.0 * side / width, pixelY = 2.0 * top / height;
        return Raymath.MatrixFrustum(-side + x0 * pixelX, -side + x1 * pixelX, -top + y0 * pixelY, -top + y1 * pixelY, near, far);
    }
}
