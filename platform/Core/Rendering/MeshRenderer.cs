using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>Draws a model built from primitives; parts sharing a material are merged into one draw.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Name of a model file in the content folder ("models/NAME.json"), or empty to use the parts below.</summary>
    [ModelFile]
    public string model = "";

    /// <summary>Inline parts, when no model file is named.</summary>
    public List<ModelPart> parts = new();

    /// <summary>Material overrides by material name used in the parts.</summary>
    public List<Material> materials = new();

    /// <summary>Whether it is drawn.</summary>
    public bool visible = true;

    /// <summary>Whether it casts a soft contact shadow onto the surface below it.</summary>
    public bool castShadow = true;

    /// <summary>Bumped when parts or materials change at run time, so the renderer rebuilds.</summary>
    public int Version { get; set; }

    /// <summary>The bounding box of what this draws, in its object's own space (false when it draws nothing or its
    /// model cannot be read).</summary>
    public bool TryGetLocalBounds(out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        ModelData data;
        try
        {
            data = model.Length > 0
                ? ModelFiles.Load(Engine.Options.ContentFolder, model)
                : new ModelData("", parts, Assets.Meshes.MeshBuilder.BuildByMaterial(parts));
        }
        catch (Exception e) when (e is FormatException or ArgumentException) { return false; }
        if (data.BoundsMin == data.BoundsMax) return false;
        (min, max) = (data.BoundsMin, data.BoundsMax);
        return true;
    }

    /// <summary>The override material of a name, or null.</summary>
    public Material? FindMaterial(string name)
    {
        foreach (var m in materials)
            if (m.name == name) return m;
        return null;
    }
}
