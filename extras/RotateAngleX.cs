namespace GunSim.Extras;

/// <summary>Tilts its object about its local X axis from the smoothed "Vertical" input, within limits around its start.</summary>
public sealed class RotateAngleX : Component
{
    public float MaxTiltAngle = 20f;
    public float MinTiltAngle = 20f;
    public float tiltSpeed = 30f;
    public bool invertMovement;
    public System.Numerics.Vector3 curRot;
    public float maxX;
    public float minX;

    protected override void OnStart()
    {
        curRot = Transform.LocalEulerAngles;
        maxX = curRot.X + MinTiltAngle;
        minX = curRot.X - MaxTiltAngle;
    }

    protected override void OnUpdate()
    {
        float d = Input.GetAxisSmoothed("Vertical") * Time.DeltaTime * tiltSpeed;
        curRot.X = invertMovement ? curRot.X + d : curRot.X - d;
        curRot.X = Math.Clamp(curRot.X, minX, maxX);
        Transform.LocalEulerAngles = curRot;
    }
}
