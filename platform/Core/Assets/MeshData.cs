using System.Numerics;

namespace GunSim.Platform.Assets;

/// <summary>A triangle mesh in an object's local space, ready for a renderer to upload.</summary>
public sealed class MeshData
{
    /// <summary>Vertex positions.</summary>
    public List<Vector3> Positions { get; } = new();

    /// <summary>Vertex normals, one per position, unit length.</summary>
    public List<Vector3> Normals { get; } = new();

    /// <summary>Texture coordinates, one per position.</summary>
    public List<Vector2> UVs { get; } = new();

    /// <summary>Triangle list, counter-clockwise seen from outside (right-handed, Y up).</summary>
    public List<int> Indices { get; } = new();

    /// <summary>Bumped whenever the contents change after upload.</summary>
    public int Version { get; set; }
}
