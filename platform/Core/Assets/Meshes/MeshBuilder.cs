/*
 * Turns scene parts into triangle meshes in the model's space, either one mesh per part or one
 * merged mesh per material, and offers helpers to append and measure finished meshes. Both build
 * routes go through BuildInto, which checks the part, lets the matching primitive generator append
 * geometry centred on the origin, then has Place rotate and move just the new vertices. Bad part
 * data travels as a private PartException until BuildInto undoes the partial geometry and rethrows
 * it as an ArgumentException naming the part. Append works apart from that route, accepting any
 * invertible matrix, including scaling and mirroring.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace GunSim.Platform.Assets.Meshes;

/// <summary>Turns model parts (primitives placed by scene data) into triangle meshes.</summary>
public static partial class MeshBuilder
{
    /// <summary>
    /// Three is the fewest sides that enclose an area.
    /// </summary>
    private const int MinSegments = 3;
    /// <summary>
    /// Generators put their sine and cosine tables on the stack, sized from the segment count, so
    /// this limit also bounds stack use: 512 segments need 513 floats, about 2 KB, per table.
    /// </summary>
    private const int MaxSegments = 512;

    /// <summary>Builds one part in the model's space, placed by its position and rotation.</summary>
    public static MeshData Build(ModelPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var mesh = new MeshData();
        // The null index makes error messages say "part" without a number and blame this method's
        // own parameter.
        BuildInto(mesh, part, null);
        return mesh;
    }

    /// <summary>Builds all parts merged into one mesh per material name, so each material is one draw.</summary>
    public static IReadOnlyDictionary<string, MeshData> BuildByMaterial(IEnumerable<ModelPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // Ordinal comparison keeps names that differ in case apart, so "Steel" and "steel" give
        // two meshes.
        var byMaterial = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        int index = 0;
        foreach (var part in parts)
        {
            if (part is null) throw new ArgumentException($"part {index} is null.", nameof(parts));
            // Parts with a null or blank material share one mesh with parts that name "default"
            // outright. Other names are used untrimmed.
            string mat = string.IsNullOrWhiteSpace(part.mat) ? "default" : part.mat;
            if (!byMaterial.TryGetValue(mat, out var mesh))
            {
                mesh = new MeshData();
                byMaterial.Add(mat, mesh);
            }
            // A bad part throws out of the loop, so the caller gets no dictionary at all rather
            // than one lacking that part.
            BuildInto(mesh, part, index);
            index++;
        }
        return byMaterial;
    }

    /// <summary>The placement of a part: its rotation (z, then x, then y) followed by its position.</summary>
    public static Matrix4x4 PartTransform(ModelPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        // Place applies the same rotation and offset to vertices directly, so a change to the
        // order or angle convention must be made in both.
        var m = Matrix4x4.CreateFromQuaternion(MathEx.Euler(part.rot));
        m.Translation = part.pos;
        return m;
    }

    /// <summary>Appends a transformed copy of a mesh; normals go through the inverse-transpose, mirrors keep their winding.</summary>
    public static void Append(MeshData target, MeshData source, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        // Inverting before anything is added means a singular matrix leaves the target untouched.
        if (!Matrix4x4.Invert(transform, out var inverse))
            throw new ArgumentException("transform is singular; it would flatten the mesh and leave no normals.", nameof(transform));
        // Under a non-uniform scale, normals must shrink where positions stretch. With scale (2,
        // 1, 1), the direction (1, 1, 0) becomes (0.5, 1, 0) before it is normalised, which stays
        // perpendicular to the stretched surface.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns the surface inside out; swapping two corners keeps it counter-clockwise from outside.
        bool mirror = transform.GetDeterminant() < 0f;

        // Counts are taken first so appending a mesh to itself stays well defined.
        int vertexCount = source.Positions.Count;
        int indexCount = source.Indices.Count;
        // Source indices count from zero, so each is shifted by the vertices the target already
        // holds: index 2 appended after 24 vertices becomes 26.
        int baseVertex = target.Positions.Count;
        // A normal list of any other length is ignored as a whole and every vertex gets +Y, which
        // keeps the target's lists in step.
        bool hasNormals = source.Normals.Count == vertexCount;
        bool hasUVs = source.UVs.Count == vertexCount;

        target.Positions.EnsureCapacity(baseVertex + vertexCount);
        target.Normals.EnsureCapacity(baseVertex + vertexCount);
        target.UVs.EnsureCapacity(baseVertex + vertexCount);
        target.Indices.EnsureCapacity(target.Indices.Count + indexCount);

        for (int i = 0; i < vertexCount; i++)
        {
            target.Positions.Add(Vector3.Transform(source.Positions[i], transform));
            var n = hasNormals ? Vector3.TransformNormal(source.Normals[i], normalMatrix) : Vector3.UnitY;
            float len = n.Length();
            // A zero or NaN length fails this test, so no division by it reaches the mesh.
            target.Normals.Add(len > 0f ? n / len : Vector3.UnitY);
            target.UVs.Add(hasUVs ? source.UVs[i] : Vector2.Zero);
        }

        // Leftover indices that don't complete a triangle are dropped: 7 indices yield two
        // triangles.
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = source.Indices[i] + baseVertex;
            int b = source.Indices[i + 1] + baseVertex;
            int c = source.Indices[i + 2] + baseVertex;
            target.Indices.Add(a);
            target.Indices.Add(mirror ? c : b);
            target.Indices.Add(mirror ? b : c);
        }
        target.Version++;
    }

    /// <summary>Axis-aligned bounds of a mesh's positions; an empty mesh gives zero bounds.</summary>
    public static (Vector3 min, Vector3 max) Bounds(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // The span views the list's own storage, so the list must not be resized while it is read.
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        if (positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            // Each axis is minimised separately, so the resulting corner need not be a vertex of
            // the mesh.
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return (min, max);
    }

    /// <summary>Appends one part's geometry to a mesh, in the model's space.</summary>
    private static void BuildInto(MeshData mesh, ModelPart part, int? index)
    {
        // Case and surrounding spaces don't matter, and null falls through to the unknown-prim
        // error. The message still quotes the name as written.
        string prim = (part.prim ?? "").Trim().ToLowerInvariant();
        // These two marks record where the part begins, for the rollback on failure; the vertex
        // mark also tells Place which vertices are new.
        int start = mesh.Positions.Count;
        int startIndex = mesh.Indices.Count;
        try
        {
            switch (prim)
            {
                case "box":
                    RequireSize(part, true, true, true);
                    AddBox(mesh, part.size * 0.5f);
                    break;
                case "roundbox":
                    RequireSize(part, true, true, true);
                    AddRoundBox(mesh, part);
                    break;
                case "wedge":
                    RequireSize(part, true, true, true);
                    AddWedge(mesh, part.size * 0.5f);
                    break;
                case "cylinder":
                    RequireSize(part, true, true, true);
                    AddCylinder(mesh, part.size * 0.5f, RequireSegments(part));
                    break;
                case "tube":
                    RequireSize(part, true, true, true);
                    AddTube(mesh, part);
                    break;
                case "cone":
                    RequireSize(part, true, true, true);
                    AddCone(mesh, part.size * 0.5f, RequireSegments(part));
                    break;
                case "sphere":
                    RequireSize(part, true, true, true);
                    AddSphere(mesh, part.size * 0.5f, RequireSegments(part));
                    break;
                case "torus":
                    // Only size.x counts here, as the diameter of the tube's centre line. With
                    // size.x 0.2 and radius 0.02 the ring measures 0.24 across.
                    RequireSize(part, true, false, false);
                    AddTorus(mesh, part);
                    break;
                case "capsule":
                    RequireSize(part, true, true, true);
                    AddCapsule(mesh, part.size * 0.5f, RequireSegments(part));
                    break;
                case "extrude":
                    // The profile supplies the x and y outline, so size.z, the thickness, is the
                    // only axis checked.
                    RequireSize(part, false, false, true);
                    AddExtrude(mesh, part);
                    break;
                default:
                    throw new PartException(
                        "unknown prim; expected box, roundbox, wedge, cylinder, tube, cone, sphere, torus, capsule or extrude");
            }
        }
        catch (PartException e)
        {
            // Leave the shared mesh as it was, so a caller that catches still holds consistent data.
            mesh.Positions.RemoveRange(start, mesh.Positions.Count - start);
            mesh.Normals.RemoveRange(start, mesh.Normals.Count - start);
            mesh.UVs.RemoveRange(start, mesh.UVs.Count - start);
            mesh.Indices.RemoveRange(startIndex, mesh.Indices.Count - startIndex);
            string where = index is int i ? $"part {i} " : "part ";
            throw new ArgumentException(
                $"{where}'{part.prim}' (mat '{part.mat}', pos {part.pos}): {e.Message}.",
                index is null ? nameof(part) : "parts");
        }

        // Starting at the mark keeps parts merged earlier from being moved a second time.
        Place(mesh, start, part);
        mesh.Version++;
    }

    /// <summary>Moves freshly generated vertices from the part's own space into the model's.</summary>
    private static void Place(MeshData mesh, int start, ModelPart part)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.Positions)[start..];
        var normals = CollectionsMarshal.AsSpan(mesh.Normals)[start..];
        // Rotation must come before the offset, so the part turns about its own origin and not the
        // model's.
        if (part.rot != Vector3.Zero)
        {
            // Rigid motion: rotating the normals is the inverse-transpose already.
            var rotation = Matrix4x4.CreateFromQuaternion(MathEx.Euler(part.rot));
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = Vector3.TransformNormal(positions[i], rotation);
                normals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], rotation));
            }
        }
        if (part.pos != Vector3.Zero)
        {
            var pos = part.pos;
            for (int i = 0; i < positions.Length; i++) positions[i] += pos;
        }
    }

    private static void RequireSize(ModelPart part, bool x, bool y, bool z)
    {
        var s = part.size;
        // Written as a negated "greater than zero" so that NaN, which fails every comparison, is
        // rejected too.
        if ((x && !(s.X > 0f && float.IsFinite(s.X))) ||
            (y && !(s.Y > 0f && float.IsFinite(s.Y))) ||
            (z && !(s.Z > 0f && float.IsFinite(s.Z))))
        {
            string axes = (x ? "x" : "") + (y ? "y" : "") + (z ? "z" : "");
            throw new PartException($"size must be positive and finite on {string.Join(", ", axes.ToCharArray())}, got {s}");
        }
        // Checked whatever the axis flags say; as each prim calls this before generating, Place
        // gets finite values.
        if (!(float.IsFinite(part.pos.X) && float.IsFinite(part.pos.Y) && float.IsFinite(part.pos.Z) &&
              float.IsFinite(part.rot.X) && float.IsFinite(part.rot.Y) && float.IsFinite(part.rot.Z)))
            throw new PartException($"pos and rot must be finite, got pos {part.pos}, rot {part.rot}");
    }

    private static int RequireSegments(ModelPart part)
    {
        if (part.segments < MinSegments || part.segments > MaxSegments)
            throw new PartException($"segments must be {MinSegments}..{MaxSegments}, got {part.segments}");
        return part.segments;
    }

    /// <summary>A problem with one part's data; rethrown with the part named.</summary>
    private sealed class PartException(string message) : Exception(message);
}
