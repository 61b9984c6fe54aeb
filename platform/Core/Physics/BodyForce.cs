using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>A record of a force or torque added to a body, for the test host: the body's object, the value in world
/// axes, whether it is a torque, its mode and the frame it was added in.</summary>
public readonly record struct BodyForce(string Body, Vector3 Value, bool Torque, ForceMode Mode, long Frame);
