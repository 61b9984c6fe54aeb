using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Native vertex buffers for the meshes the renderer builds itself, in raylib's layout.</summary>
internal static class MeshBuffers
{
    /// <summary>A mesh with positions, normals, texture coordinates (a second set if asked) and 16-bit indices
    /// allocated, to be filled and uploaded.</summary>
    public static Mesh Allocate(int vertices, int triangles, bool secondUv = false)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (secondUv) mesh.AllocTexCoords2();
        mesh.AllocIndices();
        return mesh;
    }
}
