namespace GunSim.Platform.Assets;

/// <summary>A model file read and built: its parts and one mesh per material, ready for a front end to upload.</summary>
public sealed class ModelData
{
    internal ModelData(string name, IReadOnlyList<ModelPart> parts, IReadOnlyDictionary<string, MeshData> meshes)
    {
        Name = name;
        Parts = parts;
        Meshes = meshes;
    }

    /// <summary>The model's name ("models/NAME.json").</summary>
    public string Name { get; }

    /// <summary>The primitives, as the file lists them.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>The built triangles, one mesh per material name.</summary>
    public IReadOnlyDictionary<string, MeshData> Meshes { get; }
}
