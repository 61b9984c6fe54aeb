using System.Numerics;

namespace GunSim.Platform.Assets;

/// <summary>A model file read and built: its parts and one mesh per material, ready for a front end to upload.</summary>
public sealed class ModelData
{
    internal ModelData(string name, IReadOnlyList<ModelPart> parts, IReadOnlyDictionary<string, MeshData> meshes)
    {
        Name = name;
        Parts = parts;
        Meshes = meshes;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var mesh in meshes.Values)
            foreach (var p in mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        (BoundsMin, BoundsMax) = min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Corner of the model's bounding box with the smallest coordinates, in the model's own space.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Corner of the model's bounding box with the largest coordinates, in the model's own space.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The model's name ("models/NAME.json").</summary>
    public string Name { get; }

    /// <summary>The primitives, as the file lists them.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>The built triangles, one mesh per material name.</summary>
    public IReadOnlyDictionary<string, MeshData> Meshes { get; }
}
