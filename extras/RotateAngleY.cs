namespace GunSim.Extras;

/// <summary>Tilts its object about its local Y axis from the smoothed "Horizontal" input, within limits around its start.</summary>
public sealed class RotateAngleY : Component
{
    public float MaxTiltAngle = 20f;
    public float MinTiltAngle = 20f;
    public float tiltSpeed = 30f;
    public bool invertMovement;
    public System.Numerics.Vector3 curRot;
    public float maxY;
    public float minY;

    protected override void OnStart()
    {
        curRot = Transform.LocalEulerAngles;
        maxY = curRot.Y + MinTiltAngle;
        minY = curRot.Y - MaxTiltAngle;
    }

    protected override void OnUpdate()
    {
        float d = Input.GetAxisSmoothed("Horizontal") * Time.DeltaTime * tiltSpeed;
        curRot.Y = invertMovement ? curRot.Y + d : curRot.Y - d;
        curRot.Y = Math.Clamp(curRot.Y, minY, maxY);
        Transform.LocalEulerAngles = curRot;
    }
}
