using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward (+z) axis with +y up; the renderer draws the
/// scene once per enabled camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 40f;

    /// <summary>Near clip distance, metres.</summary>
    public float nearClip = 0.02f;

    /// <summary>Far clip distance, metres.</summary>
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

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Scenes.AddCamera(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Scenes.RemoveCamera(this);
}
