
namespace GunSim.Weapons;

/// <summary>Turns a shake of the phone into a reload of the one weapon controller the scene names.</summary>
public sealed class ShakeDetector : Component
{
    public float ShakeDetectionThreshold;
    public float MinShakeInterval;
    private float sqrShakeDetectionThreshold;
    private float timeSinceLastShake;
    public PistolScript2? PistolScript2;
    public flamethrower? flamethrowerScript;
    public RPG? RpgScript;
    public Minigun2? minigunScript;
    public GenericShooter2? genericShooterScript;

    protected override void OnStart() =>
        sqrShakeDetectionThreshold = ShakeDetectionThreshold * ShakeDetectionThreshold;

    protected override void OnUpdate()
    {
        if (!ShakeCheck.IsShake(sqrShakeDetectionThreshold, timeSinceLastShake, MinShakeInterval)) return;
        // Only the first set reference is served; the flame thrower has no shake reload and stops the search.
        if (IsSet(PistolScript2)) PistolScript2!.DoReload();
        else if (IsSet(flamethrowerScript)) { }
        else if (IsSet(RpgScript)) RpgScript!.reload();
        else if (IsSet(minigunScript)) minigunScript!.DoReload();
        else if (IsSet(genericShooterScript)) genericShooterScript!.DoReload();
        // Every accepted shake starts a new interval, served or not.
        timeSinceLastShake = Time.UnscaledTime;
    }

    private static bool IsSet(Component? c) => c is not null && c.IsAlive;
}
