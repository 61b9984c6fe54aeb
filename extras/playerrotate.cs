using System.Numerics;

namespace GunSim.Extras;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>
/// Mouse look for the walking player: "Mouse X" turns the body, "Mouse Y" tilts the camera, within limits. On a
/// ladder the body turns to face it. Asks for the cursor locked while it runs.
/// </summary>
public sealed class playerrotate : Component
#pragma warning restore CS8981
{
    public Transform? cameraPivot;
    public float sensitivity = 3f;
    public float minPitch = -80f;
    public float maxPitch = 80f;
    public bool climbing;
    public Vector3 ladderforward;

    private float _yaw, _pitch;

    protected override void OnStart()
    {
        _yaw = Transform.EulerAngles.Y;
        Input.LockCursor = true;
    }

    protected override void OnDestroy()
    {
        if (Engine.Current is not null) Input.LockCursor = false;
    }

    protected override void OnUpdate()
    {
        // Screen right is the negative turn about up in these axes: the mouse moved right turns the view right.
        _yaw -= Input.GetAxis("Mouse X") * sensitivity;
        _pitch = Math.Clamp(_pitch - Input.GetAxis("Mouse Y") * sensitivity, minPitch, maxPitch);
        if (climbing && ladderforward.LengthSquared() > 1e-6f)
        {
            // Face the ladder: ease the heading round to it.
            float face = MathF.Atan2(ladderforward.X, ladderforward.Z) * MathEx.Rad2Deg;
            float delta = MathEx.Wrap360(face - _yaw + 180f) - 180f;
            _yaw += delta * Math.Clamp(Time.DeltaTime * 4f, 0f, 1f);
        }
        Transform.Rotation = MathEx.Euler(0f, _yaw, 0f);
        if (cameraPivot is not null) cameraPivot.LocalRotation = MathEx.Euler(_pitch, 0f, 0f);
    }
}
