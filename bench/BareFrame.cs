using System.Diagnostics;
using System.Numerics;
using GunSim.Platform.Desktop;
using GunSim.Platform.Rendering;
using Raylib_cs;
using Camera = GunSim.Platform.Rendering.Camera;
using Material = GunSim.Platform.Rendering.Material;

namespace GunSim.Benchmarks;

/// <summary>
/// The floor under a weapon scene's frame in a window: a bare raylib loop drawing the meshes the scene draws (the
/// same model data, world matrices and camera, read from the scene run headless), each in its material's flat
/// colour with raylib's default shader, no HUD. Timed as the game's <c>--stats</c> times its frames: wall time per
/// frame over the frames after a warm-up, with no frame cap. A screenshot of the last frame shows it frames the same. <c>bench/frame-cost.sh</c> runs it against the game.
/// </summary>
public static class BareFrame
{
    private const int WarmUp = 30;

    private sealed record Draw(MeshData Data, Matrix4x4 World, Vector4 Color);

    /// <summary>Runs the bare loop for the scene and prints a line in the game's stats format.</summary>
    /// <remarks>With <paramref name="hud"/>, the scene's canvases and GUI, as its first frames leave them, are painted
    /// over the meshes by the game's UI painter: against the bare run, the HUD's own cost.</remarks>
    public static unsafe int Run(string scene, int frames, bool msaa, string? screenshot = null, bool hud = false)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        host.Step(45);
        var (draws, eye, rotation, cam) = ReadScene(host, scene);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "GunSim bare frame");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare frame: the window could not be opened");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        if (hud) UiPainter.Init();
        var material = Raylib.LoadMaterialDefault();
        var meshes = new Mesh[draws.Count];
        int triangles = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            meshes[i] = Upload(draws[i].Data);
            triangles += meshes[i].TriangleCount;
        }
        var clear = new Color((byte)(cam.clearColor.X * 255f), (byte)(cam.clearColor.Y * 255f), (byte)(cam.clearColor.Z * 255f), (byte)255);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        long wallStart = 0, wallEnd = 0;
        var cpuStart = TimeSpan.Zero;
        int counted = 0;
        for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            float aspect = w / (float)h;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.VerticalFovRadians(aspect), aspect,
                MathF.Max(0.001f, cam.nearClip), MathF.Max(cam.nearClip + 0.01f, cam.farClip)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + forward, up));
            Rlgl.EnableDepthTest();
            for (int i = 0; i < draws.Count; i++)
            {
                var c = draws[i].Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Color =
                    new Color((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)255);
                Raylib.DrawMesh(meshes[i], material, draws[i].World);
            }
            Raylib.EndMode3D();
            if (hud)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                UiPainter.DrawCanvases(host.Engine, host.Engine.UI.Canvases);
                UiPainter.DrawGui(host.Engine, host.Engine.UI.GuiCommands);
            }
            if (f == frames && screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            if (f == WarmUp) { wallStart = Stopwatch.GetTimestamp(); cpuStart = Process.GetCurrentProcess().TotalProcessorTime; }
            else if (f > WarmUp) { wallEnd = Stopwatch.GetTimestamp(); counted++; }
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        if (hud) UiPainter.Unload();
        Raylib.CloseWindow();
        if (counted == 0)
        {
            Console.Error.WriteLine($"bare frame: run at least {WarmUp + 1} frames");
            return 1;
        }
        double periodMs = (wallEnd - wallStart) * 1000.0 / Stopwatch.Frequency / counted;
        Console.WriteLine($"stats (bare {scene}{(hud ? " with its HUD" : "")}, {draws.Count} meshes, {triangles} triangles, msaa {(msaa ? "on" : "off")}): " +
                          $"{counted} frames after {WarmUp} warm-up, {periodMs:F2} ms/frame wall ({1000.0 / periodMs:F0} fps), " +
                          $"{cpu.TotalMilliseconds / counted:F2} ms/frame process CPU");
        return 0;
    }

    // The scene as its first frames leave it: every visible renderer's mesh data per material, and the camera.
    private static (List<Draw> draws, Vector3 eye, Quaternion rotation, Camera cam) ReadScene(GameHost host, string scene)
    {
        var engine = host.Engine;
        var draws = new List<Draw>();
        Camera? cam = null;
        foreach (var c in engine.Components)
        {
            if (c is Camera k && k.IsActiveAndEnabled) cam ??= k;
            if (c is not MeshRenderer r || !r.visible || !r.IsActiveAndEnabled) continue;
            IReadOnlyDictionary<string, MeshData> meshes = !string.IsNullOrEmpty(r.model)
                ? ModelFiles.Load(engine.Options.ContentFolder, r.model).Meshes
                : MeshBuilder.BuildByMaterial(r.parts);
            var world = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            foreach (var (name, data) in meshes)
            {
                if (data.Indices.Count < 3) continue;
                var mat = r.sharedMaterial ?? r.FindMaterial(name) ?? MaterialLibrary.Find(name) ?? MaterialLibrary.Get("default");
                draws.Add(new Draw(data, world, Tint(mat)));
            }
        }
        if (cam is null) throw new InvalidOperationException($"scene '{scene}' has no camera");
        return (draws, cam.Transform.Position, cam.Transform.Rotation, cam);
    }

    private static Vector4 Tint(Material m) => Vector4.Clamp(m.color, Vector4.Zero, Vector4.One);

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            pos[i] = data.Positions[i];
            nor[i] = data.Normals.Count == data.Positions.Count ? data.Normals[i] : Vector3.UnitY;
            uv[i] = data.UVs.Count == data.Positions.Count ? data.UVs[i] : Vector2.Zero;
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = checked((ushort)data.Indices[i]);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
