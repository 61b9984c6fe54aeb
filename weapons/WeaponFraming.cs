using System.Numerics;

namespace GunSim.Weapons;

/// <summary>
/// Keeps the whole weapon and its muzzle flash inside the view: when the camera as placed would cut either at the
/// sides of the 16:9 frame, it steps back and recentres just enough at the scene's start. A framing that already fits
/// is left exactly as the scene places it.
/// </summary>
public sealed class WeaponFraming : Component
{
    /// <summary>The weapon whose models must show whole.</summary>
    public GameObject? target;

    /// <summary>The muzzle-flash billboard, whose full size must show beyond the muzzle; unset, the weapon
    /// controller's own muzzle.</summary>
    public GameObject? flash;

    /// <summary>Share of the half-width kept clear at each side.</summary>
    [ValueRange(0, 0.5)]
    public float edgeMargin = 0.05f;

    private const float VisibleReach = 0.45f;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Vector3> _points = new();

    protected override void OnStart()
    {
        var cam = GetComponent<Camera>();
        if (cam is null || target is null) return;
        Collect();
        if (_points.Count == 0) return;
        var t = Transform;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        // The horizontal view is the one of the framed aspect: narrower windows keep it, wider ones see more.
        float limit = MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad * 0.5f) * Camera.FramedAspect * (1f - edgeMargin);
        // Moving the eye by a along right and b backwards keeps point i inside when |x_i - a| <= limit (z_i + b).
        float lowMost = float.NegativeInfinity, highLeast = float.PositiveInfinity;
        foreach (var p in _points)
        {
            var d = p - t.Position;
            float x = Vector3.Dot(d, right), z = Vector3.Dot(d, forward);
            lowMost = MathF.Max(lowMost, x - limit * z);
            highLeast = MathF.Min(highLeast, x + limit * z);
        }
        if (lowMost <= 0f && highLeast >= 0f) return;
        float back = MathF.Max(0f, (lowMost - highLeast) / (2f * limit));
        float across = (lowMost + highLeast) * 0.5f;
        t.Position += right * across - forward * back;
    }

    private void Collect()
    {
        _points.Clear();
        _renderers.Clear();
        var target = this.target!;
        target.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.visible || !r.TryGetLocalBounds(out var min, out var max)) continue;
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                _points.Add(Vector3.Transform(corner, m));
            }
        }
        var muzzle = flash ?? target.GetComponent<GenericShooter2>()?.muzzle;
        if (muzzle?.GetComponent<Billboard>() is { } b)
        {
            // Seen from the side the flash fans out along the barrel almost to the edge of its square.
            var centre = muzzle.Transform.Position;
            float reach = MathF.Max(b.size.X, b.size.Y) * VisibleReach * MathF.Max(muzzle.Transform.LocalScale.X, 1e-3f);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitZ, Transform.Rotation), Vector3.UnitY));
            _points.Add(centre + side * reach);
            _points.Add(centre - side * reach);
        }
    }
}
