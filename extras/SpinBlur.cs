using System.Numerics;

namespace GunSim.Extras;

/// <summary>
/// Smears a fast-turning part: a translucent sleeve over it grows opaque with the part's turning rate, so a barrel
/// cluster at full spin reads as a blur rather than as barrels that jump or seem to turn backwards.
/// </summary>
public sealed class SpinBlur : Component
{
    /// <summary>The part that turns.</summary>
    public Transform? spinning;

    /// <summary>The sleeve drawn over it.</summary>
    public MeshRenderer? blur;

    /// <summary>Material of the sleeve's parts that fades.</summary>
    public string blurMaterial = "blur_steel";

    /// <summary>Turning rate (degrees per second) below which the sleeve is hidden.</summary>
    public float startSpeed = 200f;

    /// <summary>Turning rate at which the sleeve is at its most opaque.</summary>
    public float fullSpeed = 1200f;

    /// <summary>The sleeve's most opaque alpha.</summary>
    public float maxAlpha = 0.7f;

    private Material? _material;
    private Quaternion _last;
    private float _alpha;

    /// <summary>The sleeve's alpha now.</summary>
    public float Alpha => _alpha;

    protected override void OnStart()
    {
        if (spinning is not null) _last = spinning.LocalRotation;
        if (blur is null) return;
        // The sleeve gets its own copy of the material, so fading it touches nothing else.
        _material = blur.FindMaterial(blurMaterial);
        if (_material is null)
        {
            _material = MaterialLibrary.Get(blurMaterial).Clone();
            _material.name = blurMaterial;
            blur.materials.Add(_material);
        }
        Apply(0f);
    }

    protected override void OnLateUpdate()
    {
        if (spinning is null || _material is null) return;
        var now = spinning.LocalRotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(_last, now)));
        _last = now;
        float dt = Time.DeltaTime;
        float rate = dt > 0f ? 2f * MathF.Acos(dot) * MathEx.Rad2Deg / dt : 0f;
        float target = maxAlpha * Math.Clamp((rate - startSpeed) / MathF.Max(1f, fullSpeed - startSpeed), 0f, 1f);
        // Eased so single frames of a changing rate do not flicker; a frozen part (paused clock) keeps its look.
        if (dt > 0f) Apply(_alpha + (target - _alpha) * Math.Clamp(dt * 12f, 0f, 1f));
    }

    private void Apply(float alpha)
    {
        _alpha = alpha;
        _material!.color.W = alpha;
        blur!.visible = alpha > 0.01f;
    }
}
