namespace GunSim.Extras;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>The recoil camera: a hit kicks it up by an angle that springs back.</summary>
public sealed class camerarotate : Component
#pragma warning restore CS8981
{
    public float kickPerPoint = 0.5f;
    public float maxKick = 12f;
    public float recovery = 6f;

    private float _kick;

    /// <summary>Named message: kicks the view up by an amount (a third of the damage taken).</summary>
    public void dorecoil(float amount)
    {
        if (!float.IsFinite(amount)) return;
        _kick = Math.Clamp(_kick + amount * kickPerPoint, 0f, maxKick);
    }

    protected override void OnUpdate()
    {
        _kick -= _kick * Math.Clamp(Time.DeltaTime * recovery, 0f, 1f);
        Transform.LocalRotation = MathEx.Euler(-_kick, 0f, 0f);
    }
}
