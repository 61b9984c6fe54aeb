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

    /// <summary>
    /// One material for every part, in place of their own (a finish switched at run time); null draws each part with
    /// its own. Shared: changing it changes every renderer that holds it.
    /// </summary>
    public Material? sharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material, made on first access as a copy of what it draws with (the whole-renderer material,
    /// else its first part's), and from then on its whole-renderer material: changes touch no other renderer.
    /// </summary>
    public Material material
    {
        get
        {
            if (_own is not null && ReferenceEquals(sharedMaterial, _own)) return _own;
            var drawn = DrawnParts();
            var source = sharedMaterial ?? ResolvePart(drawn.Count > 0 ? drawn[0].mat : "default");
            _own = source.Clone();
            sharedMaterial = _own;
            return _own;
        }
        set
        {
            _own = value;
            sharedMaterial = value;
        }
    }

    private Material? _own;

    /// <summary>Appends every material it draws with: the whole-renderer one, else each part's (each once, in part order).</summary>
    public void GetMaterials(List<Material> into)
    {
        if (sharedMaterial is not null)
        {
            into.Add(sharedMaterial);
            return;
        }
        int first = into.Count;
        foreach (var part in DrawnParts())
        {
            var m = ResolvePart(part.mat);
            bool seen = false;
            for (int i = first; i < into.Count && !seen; i++) seen = ReferenceEquals(into[i], m);
            if (!seen) into.Add(m);
        }
    }

    // The parts drawn: the model file's, else the inline ones (none when the file cannot be read).
    private IReadOnlyList<ModelPart> DrawnParts()
    {
        if (model.Length == 0) return parts;
        try { return ModelFiles.Load(Engine.Options.ContentFolder, model).Parts; }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException) { return []; }
    }

    private Material ResolvePart(string name) => FindMaterial(name) ?? MaterialLibrary.Get(name);

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        // A copy draws with its template's whole-renderer material until it makes its own.
        _own = null;
    }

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
