using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward (+z) axis with +y up; the renderer draws the
/// scene once per enabled camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    [ValueRange(0, 179, AboveMin = true)]
    public float fieldOfView = 40f;

    /// <summary>Near clip distance, metres.</summary>
    [ValueRange(0, 1e4, AboveMin = true)]
    public float nearClip = 0.02f;

    /// <summary>Far clip distance, metres.</summary>
    [ValueRange(0, 1e7, AboveMin = true)]
    public float farClip = 100f;

    /// <summary>Background colour (RGBA 0..1).</summary>
    public Vector4 clearColor = new(0.08f, 0.09f, 0.1f, 1f);

    /// <summary>Drawing order among cameras.</summary>
    public int depth;

    /// <summary>Raised just before this camera draws (the pre-render notification).</summary>
    public event Action<Camera>? PreRender;

    /// <summary>Raised just before any camera of the running engine draws (the global pre-render notification).</summary>
    public static event Action<Camera>? onPreRender
    {
        add { if (Engine.Current is { } e) e.Scenes.AnyCameraPreRender += value; }
        remove { if (Engine.Current is { } e) e.Scenes.AnyCameraPreRender -= value; }
    }

    internal void NotifyPreRender()
    {
        PreRender?.Invoke(this);
        Engine.Scenes.AnyCameraPreRender?.Invoke(this);
    }

    /// <summary>Scenes are framed for this aspect ratio: a narrower screen keeps the horizontal view and sees more
    /// above and below.</summary>
    public const float FramedAspect = 16f / 9f;

    /// <summary>The first enabled camera of the running scenes by depth, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = Engine.Current?.Scenes.Cameras();
            return list is { Count: > 0 } ? list[0] : null;
        }
    }

    /// <summary>The vertical field of view actually drawn at a screen aspect ratio (width ÷ height), radians.</summary>
    public float VerticalFovRadians(float aspect)
    {
        float fovY = Math.Clamp(fieldOfView, 1f, 170f) * MathEx.Deg2Rad;
        if (aspect > 0f && aspect < FramedAspect)
            fovY = MathF.Min(2f * MathF.Atan(MathF.Tan(fovY * 0.5f) * FramedAspect / aspect), 170f * MathEx.Deg2Rad);
        return fovY;
    }

    /// <summary>A world point on the screen: x and y in pixels (y down from the top), z its distance in front of
    /// the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        Basis(out var eye, out var forward, out var up, out var right);
        var d = world - eye;
        float z = Vector3.Dot(d, forward);
        float t = MathF.Tan(VerticalFovRadians(w / h) * 0.5f);
        float depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = Vector3.Dot(d, right) / (depth * t * (w / h));
        float ny = Vector3.Dot(d, up) / (depth * t);
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y down): its origin and unit direction.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var (w, h) = ScreenSize();
        Basis(out var eye, out var forward, out var up, out var right);
        float t = MathF.Tan(VerticalFovRadians(w / h) * 0.5f);
        float nx = screen.X / w * 2f - 1f, ny = 1f - screen.Y / h * 2f;
        origin = eye;
        direction = Vector3.Normalize(forward + right * (nx * t * (w / h)) + up * (ny * t));
    }

    private (float w, float h) ScreenSize()
    {
        var screen = Engine.Screen;
        return (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
    }

    // The renderer's view: looking along +z with +y up; screen right is forward × up.
    private void Basis(out Vector3 eye, out Vector3 forward, out Vector3 up, out Vector3 right)
    {
        var t = Transform;
        eye = t.Position;
        var rot = t.Rotation;
        forward = Vector3.Transform(Vector3.UnitZ, rot);
        up = Vector3.Transform(Vector3.UnitY, rot);
        right = Vector3.Normalize(Vector3.Cross(forward, up));
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Scenes.AddCamera(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Scenes.RemoveCamera(this);
}
