using System.Numerics;
using Raylib_cs;
using Material = GunSim.Platform.Rendering.Material;

namespace GunSim.Platform.Desktop;

/// <summary>One static rough surface drawn from the light map: its own upload with light map coordinates.</summary>
internal sealed class LightMappedPart
{
    /// <summary>The renderer it belongs to.</summary>
    public required MeshRenderer Owner;
    /// <summary>The surface's mesh with light map coordinates, drawn in its place.</summary>
    public required Mesh Mesh;
    /// <summary>The chart quads, drawn into the atlas.</summary>
    public required Mesh Bake;
    /// <summary>The placement it was laid out at (System.Numerics layout).</summary>
    public required Matrix4x4 World;
    /// <summary>Its material's metalness, which scales its diffuse light.</summary>
    public required float Metallic;
    /// <summary>This frame's occluder of its own renderer and its world box, as its draw has them: the bake picks the
    /// same occluders the per-pixel shader would.</summary>
    public int Occluder = -1;
    /// <summary>See <see cref="Occluder"/>.</summary>
    public Vector3 BoundsMin, BoundsMax;

    /// <summary>Room for one surface's bake inputs: its lights, occluders, the projectors, sun and sky, and counts.</summary>
    public const int MaxInputs = ShaderCode.MaxPointLights * 7 + ShaderCode.MaxOccluders * 4 + ShaderCode.MaxSpots * 11 + 12 + 3;
    /// <summary>What its patches were last drawn from (the first <see cref="InputCount"/> values; -1: never drawn).</summary>
    public readonly float[] BakedInputs = new float[MaxInputs];
    /// <summary>See <see cref="BakedInputs"/>.</summary>
    public int InputCount = -1;
    /// <summary>How many times its patches were drawn: what it shows changes only then.</summary>
    public int Bakes;
    /// <summary>Each chart's plane: its normal, and its distance along it.</summary>
    public required Vector3[] ChartNormals;
    /// <summary>See <see cref="ChartNormals"/>.</summary>
    public required float[] ChartOffsets;
    /// <summary>Which charts face the eye now, and which were drawn at the last bake (one facing away is not).</summary>
    public required bool[] Facing, ChartDrawn;
}

/// <summary>
/// The light map of the static rough surfaces (walls, floor, bench): the matte shader's own light, drawn once into
/// an atlas of their flat patches whenever the lights or shadow casters change, and read by a two-texture shader
/// across most of the screen instead of running the light and occluder loops for every pixel.
/// </summary>
internal sealed class LightMap
{
    // A renderer counts as static once it has kept its place this many frames; one that moves after that leaves
    // the map for good (a gun's wooden stock recoils), so the layout is rebuilt only when static ones are added.
    private const int SettleFrames = 30;

    private sealed class Track
    {
        public Matrix4x4 World;
        public int StillFrames;
        public long SeenFrame;
        public bool Moved;        // moved after being mapped: drawn by the per-pixel shader from then on
        public bool Refused;      // its meshes have no flat layout
        public LightMappedPart?[]? Parts;  // per GPU part of its model, null where a part is not mapped
    }

    private readonly Dictionary<MeshRenderer, Track> _tracks = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Matrix4x4> _cameraWorlds = new();
    // A camera of this scene moved: close up, a map's texels turn a shadow's edge into steps, so this scene's
    // surfaces are lit per pixel until the next scene.
    private bool _cameraMoved;
    private readonly List<MeshRenderer> _dead = new();
    private uint _fbo, _texture, _sample, _drawTarget;
    private int _width, _height;
    private bool _failed;
    private bool _rebuild;

    /// <summary>The atlas texture to sample (0 while there is none): a copy of the bake target. Software OpenGL
    /// waits for the whole frame drawn so far whenever a draw samples a texture that is a render target, about
    /// 3 ms a frame at 1280x720; the copy never is one.</summary>
    public uint Texture => _sample != 0 ? _sample : _texture;

    /// <summary>The atlas size in texels.</summary>
    public int Width => _width;

    /// <summary>The atlas size in texels.</summary>
    public int Height => _height;

    /// <summary>Whether the atlas was just laid out (cleared at its next bake).</summary>
    public bool Fresh { get; set; }

    /// <summary>Every mapped part, for the bake.</summary>
    public readonly List<LightMappedPart> Parts = new();

    /// <summary>Watches a camera before it draws: once one moves, the map is given up until its scene is gone.</summary>
    public void WatchCamera(Camera cam, in Matrix4x4 world)
    {
        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            if (_cameras[i].IsAlive) continue;
            _cameras.RemoveAt(i);
            _cameraWorlds.RemoveAt(i);
            // A new scene: its cameras start still.
            if (_cameras.Count == 0) _cameraMoved = false;
        }
        int k = _cameras.IndexOf(cam);
        if (k < 0)
        {
            _cameras.Add(cam);
            _cameraWorlds.Add(world);
            return;
        }
        if (_cameraWorlds[k] == world) return;
        _cameraWorlds[k] = world;
        if (!_cameraMoved) { _cameraMoved = true; _rebuild = true; }
    }

    /// <summary>The mapped part for a renderer's GPU part, or null where it is drawn per pixel. Also watches the
    /// renderer's placement: a new static one asks for a new layout.</summary>
    public LightMappedPart? Find(MeshRenderer r, in Matrix4x4 world, int part, bool candidate, long frame)
    {
        if (_failed || _cameraMoved) return null;
        if (!_tracks.TryGetValue(r, out var t))
        {
            if (!candidate) return null;
            _tracks[r] = t = new Track { World = world };
        }
        if (t.Moved || t.Refused) return null;
        if (world != t.World)
        {
            t.World = world;
            t.StillFrames = 0;
            if (t.Parts is not null) { t.Moved = true; _rebuild = true; }
            return null;
        }
        if (t.Parts is null)
        {
            if (t.SeenFrame != frame && ++t.StillFrames == SettleFrames) _rebuild = true;
            t.SeenFrame = frame;
            return null;
        }
        return part < t.Parts.Length ? t.Parts[part] : null;
    }

    /// <summary>Asks for a new layout when a mapped surface's object is gone (a scene was left), so its uploads go.</summary>
    public void DropDead()
    {
        for (int i = 0; i < Parts.Count; i++)
            if (!Parts[i].Owner.IsAlive) { _rebuild = true; return; }
    }

    /// <summary>Lays the atlas out again when static surfaces were added or left; returns whether it did (the parts
    /// handed out before are then freed).</summary>
    public bool Update(MeshCache meshes, Func<MeshRenderer, string, Material> material, Func<Material, bool> matte, LogService log)
    {
        if (!_rebuild || _failed) return false;
        _rebuild = false;
        // Apart from this check: the layout's closures would otherwise be made on every frame's call.
        Rebuild(meshes, material, matte, log);
        return true;
    }

    private void Rebuild(MeshCache meshes, Func<MeshRenderer, string, Material> material, Func<Material, bool> matte, LogService log)
    {
        _dead.Clear();
        foreach (var (r, _) in _tracks) if (!r.IsAlive) _dead.Add(r);
        foreach (var r in _dead) _tracks.Remove(r);
        UnloadParts();
        if (_cameraMoved) return;
        var layout = new LightMapLayout();
        var pending = new List<(MeshRenderer r, Track t, int index, LightMapEntry entry, Material mat)>();
        foreach (var (r, t) in _tracks)
        {
            t.Parts = null;
            if (t.Moved || t.Refused || t.StillFrames < SettleFrames || !r.IsActiveAndEnabled) continue;
            var model = meshes.Get(r);
            var data = meshes.DataOf(r);
            if (model.Empty || data is null) continue;
            t.Parts = new LightMappedPart?[model.Parts.Count];
            bool any = false;
            for (int i = 0; i < model.Parts.Count; i++)
            {
                var mat = material(r, model.Parts[i].Material);
                if (!matte(mat) || !data.TryGetValue(model.Parts[i].Material, out var mesh) || mesh.Positions.Count > ushort.MaxValue) continue;
                var entry = layout.Add(mesh, t.World);
                if (entry is null) continue;
                pending.Add((r, t, i, entry, mat));
                any = true;
            }
            if (!any) { t.Parts = null; t.Refused = true; }
        }
        if (pending.Count == 0) return;
        // Texels no coarser than twice the wanted size, or a shadow's edge turns into steps where the eye comes
        // close: the biggest surfaces stay lit per pixel until the rest fits.
        // A patch too big for one chart's side gets coarser texels too: such a surface is left out as well.
        float limit = layout.TexelSize * 2f;
        pending.Sort(static (x, y) => LightMapLayout.Area(y.entry).CompareTo(LightMapLayout.Area(x.entry)));
        while (pending.Count > 0)
        {
            if (!layout.Pack(maxTexelSize: limit))
            {
                layout.Remove(pending[0].entry);
                pending.RemoveAt(0);
                continue;
            }
            int coarse = pending.RemoveAll(p => p.entry.Charts.Exists(c => MathF.Max(c.TexelU, c.TexelV) > limit * 1.0001f)
                && Drop(layout, p.entry));
            if (coarse == 0) break;
        }
        if (pending.Count == 0 || !Allocate(layout.Width, layout.Height, log)) return;
        foreach (var (r, t, index, entry, mat) in pending)
        {
            t.Parts![index] = new LightMappedPart
            {
                Owner = r,
                Mesh = UploadMapped(entry, layout.Width, layout.Height),
                Bake = UploadCharts(entry, layout.Width, layout.Height),
                World = t.World,
                Metallic = Math.Clamp(mat.metallic, 0f, 1f),
                ChartNormals = entry.Charts.Select(c => c.Normal).ToArray(),
                ChartOffsets = entry.Charts.Select(c => Vector3.Dot(c.Normal, c.Origin)).ToArray(),
                Facing = new bool[entry.Charts.Count],
                ChartDrawn = new bool[entry.Charts.Count],
            };
            Parts.Add(t.Parts[index]!);
        }
        Fresh = true;
    }

    private static bool Drop(LightMapLayout layout, LightMapEntry entry)
    {
        layout.Remove(entry);
        return true;
    }

    private bool Allocate(int width, int height, LogService log)
    {
        if (_texture != 0 && width == _width && height == _height) return true;
        using var _ = GlCopy.KeepDrawTarget();
        return Make(width, height, log);
    }

    private unsafe bool Make(int width, int height, LogService log)
    {
        Release();
        _fbo = Rlgl.LoadFramebuffer();
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        if (_fbo != 0 && _texture != 0)
        {
            Rlgl.FramebufferAttach(_fbo, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (_fbo == 0 || _texture == 0 || !Rlgl.FramebufferComplete(_fbo))
        {
            // Without a floating-point target the surfaces keep the per-pixel shader.
            log.Info("No floating-point render target for the light map: static surfaces are lit per pixel");
            Release();
            _failed = true;
            UnloadParts();
            return false;
        }
        if (GlCopy.Available) _sample = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        foreach (var t in (ReadOnlySpan<uint>)[_texture, _sample])
        {
            if (t == 0) continue;
            Rlgl.TextureParameters(t, GlTextureMagFilter, GlLinear);
            Rlgl.TextureParameters(t, GlTextureMinFilter, GlLinear);
            Rlgl.TextureParameters(t, GlTextureWrapS, GlClampToEdge);
            Rlgl.TextureParameters(t, GlTextureWrapT, GlClampToEdge);
        }
        _width = width;
        _height = height;
        return true;
    }

    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601, GlClampToEdge = 0x812F;

    /// <summary>Binds the atlas as the target of the bake (the caller draws the chart quads, then calls <see cref="EndBake"/>).</summary>
    public void BeginBake()
    {
        Rlgl.DrawRenderBatchActive();
        // The frame may be drawn into a texture of its own (a still frame being kept): the bake returns there.
        _drawTarget = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _width, _height);
        if (Fresh)
        {
            // Only a new layout starts from black: otherwise each surface keeps what it was last drawn with.
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
    }

    /// <summary>Goes back to drawing the window.</summary>
    public void EndBake(int screenWidth, int screenHeight)
    {
        if (_sample != 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlCopy.FramebufferToTexture(_sample, _width, _height);
        }
        if (_drawTarget != 0) Rlgl.EnableFramebuffer(_drawTarget);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Fresh = false;
    }

    private static unsafe Mesh UploadMapped(LightMapEntry e, int w, int h)
    {
        var data = e.Mesh;
        var uv2 = e.AtlasUvs(w, h);
        int n = data.Positions.Count;
        var mesh = MeshBuffers.Allocate(n, data.Indices.Count / 3, secondUv: true);
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var uvb = mesh.TexCoords2As<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        bool hasUv = data.UVs.Count == n, hasNormals = data.Normals.Count == n;
        for (int i = 0; i < n; i++)
        {
            pos[i] = data.Positions[i];
            nor[i] = hasNormals ? data.Normals[i] : Vector3.UnitY;
            uv[i] = hasUv ? data.UVs[i] : Vector2.Zero;
            uvb[i] = uv2[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // One quad per chart over its whole rectangle, padding included, each corner at the world point it stands for.
    private static unsafe Mesh UploadCharts(LightMapEntry e, int w, int h)
    {
        int charts = e.Charts.Count;
        var mesh = MeshBuffers.Allocate(charts * 4, charts * 2);
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int c = 0; c < charts; c++)
        {
            var ch = e.Charts[c];
            for (int k = 0; k < 4; k++)
            {
                var texel = new Vector2(ch.X + (k is 1 or 2 ? ch.Width : 0), ch.Y + (k >= 2 ? ch.Height : 0));
                pos[c * 4 + k] = ch.WorldAt(texel);
                nor[c * 4 + k] = ch.Normal;
                uv[c * 4 + k] = new Vector2(texel.X / w, texel.Y / h);
            }
            int b = c * 4;
            idx[c * 6 + 0] = (ushort)b; idx[c * 6 + 1] = (ushort)(b + 1); idx[c * 6 + 2] = (ushort)(b + 2);
            idx[c * 6 + 3] = (ushort)b; idx[c * 6 + 4] = (ushort)(b + 2); idx[c * 6 + 5] = (ushort)(b + 3);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void UnloadParts()
    {
        foreach (var p in Parts)
        {
            Raylib.UnloadMesh(p.Mesh);
            Raylib.UnloadMesh(p.Bake);
        }
        Parts.Clear();
        foreach (var (_, t) in _tracks) t.Parts = null;
    }

    private void Release()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_sample != 0) Rlgl.UnloadTexture(_sample);
        _fbo = _texture = _sample = 0;
        _width = _height = 0;
    }

    /// <summary>Frees the atlas and the mapped uploads.</summary>
    public void Unload()
    {
        UnloadParts();
        Release();
        _tracks.Clear();
    }
}
