using System.Numerics;

namespace GunSim.Extras;

/// <summary>
/// Orbits a target: dragging spins it (the spin dies away), the wheel zooms, and it stays in front of anything
/// between it and the target.
/// </summary>
public sealed class CameraOrbit : Component
{
    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;

    // The camera's and the target's own colliders, which the obstacle cast looks past.
    private readonly List<Collider> _own = new();
    private Transform? _ownOf;

    protected override void OnStart()
    {
        var angles = Transform.EulerAngles;
        rotationYAxis = angles.Y;
        rotationXAxis = angles.X;
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.freezeRotation = true;
    }

    protected override void OnLateUpdate()
    {
        if (target is null || !target.GameObject.IsAlive) return;
        if (Input.GetMouseButton())
        {
            velocityX += xSpeed * Input.GetAxis("Mouse X") * distance * 0.02f;
            velocityY += ySpeed * Input.GetAxis("Mouse Y") * 0.02f;
        }
        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis - velocityY, yMinLimit, yMaxLimit);
        var rotation = MathEx.Euler(rotationXAxis, rotationYAxis, 0f);
        distance = Math.Clamp(distance - Input.GetAxis("Mouse ScrollWheel") * 5f, distanceMin, distanceMax);
        if (_ownOf != target) CollectOwnColliders();
        if (Physics.Linecast(target.Position, Transform.Position, out var hit, Physics.AllLayers, _own))
            // Never below zero: a negative distance would put the camera on the far side of the target.
            distance = MathF.Max(0f, distance - hit.Distance);
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        float fade = Math.Clamp(Time.DeltaTime * smoothTime, 0f, 1f);
        velocityX -= velocityX * fade;
        velocityY -= velocityY * fade;
    }

    /// <summary>Wraps an angle by one turn when it is past ±360, then clamps it to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private void CollectOwnColliders()
    {
        _own.Clear();
        GameObject.GetComponentsInChildren(_own);
        target?.GameObject.GetComponentsInChildren(_own);
        _ownOf = target;
    }
}
