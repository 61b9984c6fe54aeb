using System.Numerics;

namespace GunSim.Platform.Assets;

/// <summary>One primitive of a model, as scene data describes it. Sizes in metres, angles in degrees.</summary>
public sealed class ModelPart
{
    /// <summary>"box", "roundbox", "cylinder", "tube", "cone", "sphere", "torus", "capsule", "extrude", "wedge".</summary>
    public string prim = "box";

    /// <summary>Extent along x, y, z (box: full size; cylinder/cone/capsule: diameter x, length y, diameter z).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the part in the model's space.</summary>
    public Vector3 pos;

    /// <summary>Euler angles of the part, degrees (applied z, then x, then y).</summary>
    public Vector3 rot;

    /// <summary>Material name; parts with the same material merge into one draw.</summary>
    public string mat = "default";

    /// <summary>Subdivisions around round primitives.</summary>
    public int segments = 16;

    /// <summary>Corner radius (roundbox), inner radius ratio (tube, torus minor radius).</summary>
    public float radius;

    /// <summary>Closed 2-D outline (x, y) for "extrude", extruded along z by size.z.</summary>
    public Vector2[]? profile;
}
