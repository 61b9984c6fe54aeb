using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using Material = GunSim.Platform.Rendering.Material;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Draws the 3-D scene for one camera: lit meshes (one draw per material per model), then billboards and
/// particles. Per-frame work reuses its lists, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer
{
    private struct DrawItem
    {
        public GpuPart Part;
        public Material Mat;
        public Matrix4x4 World; // raylib layout
        public int Occluder;
        public float Depth;
        public Vector3 BoundsMin, BoundsMax;
        public bool Matte;
        public float Size;
        public LightMappedPart? Mapped;
        public bool NormalMapped;
        public SurfaceUniforms Surface;
        public MeshRenderer Renderer;
        public int PartIndex;
        public uint OccluderMask; // the occluders its per-pixel draw takes (see SelectOccluders)
    }

    /// <summary>One compiled variant of the lit shader with its uniform locations and what it holds now.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        public int Base, Emission, Metallic, Roughness, UvOffset, NormalOffset, NormalStrength,
            ViewPos, SunDir, SunColor, Sky, Ground, Exposure, PointCount, PointPos, PointColor,
            SpotCount, SpotPos, SpotDir, SpotColor, OccCount, Occ,
            Mvp, Model, NormalMatrix, AlbedoMap, NormalMap, Diffuse, LightMap;
        public SurfaceUniforms Surface;
        public bool SurfaceKnown;
        public uint OccMask = uint.MaxValue;
    }

    private struct Sprite
    {
        public uint Texture;
        public bool Additive;
        public float Depth;
        public Vector3 Position;
        public Vector2 Size;
        public float Roll;
        public Vector4 Color;
        public Vector3 RollUp;
        public bool UseRollUp;
    }

    private readonly Engine _engine;
    private readonly MeshCache _meshes;
    private LitProgram _lit = new(), _litNormal = new(), _matte = new(), _mapped = new(), _bake = new();
    private readonly LightMap _lightMap = new();
    private bool _useLightMap;
    private bool _lightMapBound;
    private readonly float[] _bakeScratch = new float[LightMappedPart.MaxInputs];
    private readonly Vector4[] _partPointPos = new Vector4[ShaderCode.MaxPointLights];
    private readonly Vector3[] _partPointColor = new Vector3[ShaderCode.MaxPointLights];
    private readonly Func<MeshRenderer, string, Material> _resolve;
    private static readonly Func<Material, bool> MatteTest = IsMatte;
    private LitProgram _prog = null!;
    private RlMaterial _material;
    private const int MaxOccludersPerDraw = 6;
    private readonly Vector4[] _drawOccluders = new Vector4[ShaderCode.MaxOccluders];
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _blended = new(32);
    private readonly List<Sprite> _sprites = new(1024);
    private readonly Light?[] _points = new Light?[ShaderCode.MaxPointLights];
    private readonly Vector4[] _pointPos = new Vector4[ShaderCode.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[ShaderCode.MaxPointLights];
    private readonly Vector4[] _spotPos = new Vector4[ShaderCode.MaxSpots];
    private readonly Vector4[] _spotDir = new Vector4[ShaderCode.MaxSpots];
    private readonly Vector3[] _spotColor = new Vector3[ShaderCode.MaxSpots];
    private readonly Vector4[] _occluders = new Vector4[ShaderCode.MaxOccluders];
    private readonly float[] _occluderDist = new float[ShaderCode.MaxOccluders];
    private readonly HashSet<string> _unknownMaterials = new(StringComparer.Ordinal);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    // Opaque draws grouped by shader variant, then material (one uniform and texture upload per group), then mesh.
    private static readonly Comparison<DrawItem> ByMaterial = static (a, b) =>
    {
        if (a.Matte != b.Matte) return a.Matte ? 1 : -1;
        if (!a.Matte && a.NormalMapped != b.NormalMapped) return a.NormalMapped ? 1 : -1;
        // The room's big surfaces after the gun and smallest first: the bench hides most of the floor and wall
        // behind it, and the depth test then skips shading those pixels.
        if (a.Matte && a.Size != b.Size) return a.Size.CompareTo(b.Size);
        int c = RuntimeHelpers_Hash(a.Mat).CompareTo(RuntimeHelpers_Hash(b.Mat));
        if (c == 0) c = RuntimeHelpers_Hash(a.Part).CompareTo(RuntimeHelpers_Hash(b.Part));
        // Then by renderer: the sort does not keep the order of equals, and copies of one mesh (shells at rest)
        // would come in a new order each frame, a new settled layer each time.
        if (c == 0) c = RuntimeHelpers_Hash(a.Renderer).CompareTo(RuntimeHelpers_Hash(b.Renderer));
        return c != 0 ? c : a.PartIndex.CompareTo(b.PartIndex);
    };
    private static readonly Comparison<Sprite> SpritesBackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    private int _occluderCount;
    private long _frame;

    // The settled draws of the frame's first camera, kept with their depth (see SceneLayer).
    private readonly SceneLayer _layer = new();
    private readonly SettledDraws _settled = new();
    private readonly FrameSignature _layerSignature = new();
    private bool[] _inLayer = new bool[256];
    private long _layerFrame;

    /// <summary>Whether the next <see cref="Render"/> may lay the kept settled draws back instead of shading them:
    /// only where it draws first into the framebuffer, cleared to <see cref="LayerBackground"/> (or to be cleared,
    /// <see cref="ClearFirst"/>).</summary>
    public bool LayerAllowed { get; set; }

    /// <summary>See <see cref="LayerAllowed"/>.</summary>
    public Vector4 LayerBackground { get; set; }

    /// <summary>The framebuffer still waits for this frame's clear to <see cref="LayerBackground"/>: the next
    /// <see cref="Render"/> clears it first, unless the layer it lays back covers every pixel and its depth.</summary>
    public bool ClearFirst { get; set; }

    /// <summary>Parts not drawn at all (to measure what each costs): sprites, point lights in the light map.</summary>
    public LeftOut LeaveOut { get; init; }

    /// <summary>Frames whose settled draws were laid back from the layer.</summary>
    public long LayerRestores { get; private set; }

    /// <summary>Draw calls issued for meshes in the last camera pass.</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _meshes = new MeshCache(engine.Options.ContentFolder, engine.Log);
        _resolve = ResolveMaterial;
    }

    public unsafe void Init()
    {
        _lit = Compile(ShaderCode.Fragment, "lit");
        _matte = Compile(ShaderCode.MatteFragment, "matte");
        _prog = _lit;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
    }

    /// <summary>Compiles one of the shaders left out of the start, a step per call between frames: the normal-mapped
    /// variant (a scene that draws one before then compiles it at that draw), then the light map's two, which no
    /// frame draws with before its static surfaces have kept their place for a while (until then they are lit per
    /// pixel, as they are where these fail). False once all are done.</summary>
    public bool CompileDeferred()
    {
        if (_litNormal.Shader.Id == 0)
        {
            _litNormal = CompileNormalMapped();
            return true;
        }
        if (_deferredCompiled) return false;
        _deferredCompiled = true;
        const string perPixel = "static surfaces are lit per pixel";
        _mapped = Compile(ShaderCode.LightMappedFragment, "light-mapped", ShaderCode.LightMappedVertex, perPixel);
        _bake = Compile(ShaderCode.BakeFragment, "light map", ShaderCode.BakeVertex, perPixel);
        uint fallback = Rlgl.GetShaderIdDefault();
        _useLightMap = _mapped.Shader.Id != fallback && _bake.Shader.Id != fallback;
        return true;
    }

    private bool _deferredCompiled;

    private LitProgram CompileNormalMapped() => Compile(ShaderCode.NormalMappedFragment, "normal-mapped");

    // The first normal-mapped draw before the step between frames came to it compiles the variant there.
    private LitProgram NormalMapped()
    {
        if (_litNormal.Shader.Id != 0) return _litNormal;
        _litNormal = CompileNormalMapped();
        SetFrameUniforms(_litNormal, _eye);
        return _litNormal;
    }

    private unsafe LitProgram Compile(string fragment, string what, string vertex = ShaderCode.Vertex,
        string fallback = "surfaces are drawn flat")
    {
        var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(vertex, fragment) };
        if (p.Shader.Id == 0 || p.Shader.Locs == null)
        {
            // A stage that compiled but did not link with the other leaves no program at all: raylib's own
            // shader draws instead.
            p.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        if (p.Shader.Id == Rlgl.GetShaderIdDefault())
            _engine.Log.Error($"The {what} surface shader did not compile; {fallback}");
        var sh = p.Shader;
        int Loc(string name) => Raylib.GetShaderLocation(sh, name);
        // Normal maps sit on unit 2 (raylib binds each material map to its own unit).
        int locNormal = Loc("texture2");
        sh.Locs[(int)ShaderLocationIndex.MapNormal] = locNormal;
        p.Base = Loc("baseColor");
        p.Emission = Loc("emission");
        p.Metallic = Loc("metallic");
        p.Roughness = Loc("roughness");
        p.UvOffset = Loc("uvOffset");
        p.NormalOffset = Loc("normalOffset");
        p.NormalStrength = Loc("normalStrength");
        p.ViewPos = Loc("viewPos");
        p.SunDir = Loc("sunDir");
        p.SunColor = Loc("sunColor");
        p.Sky = Loc("skyColor");
        p.Ground = Loc("groundColor");
        p.Exposure = Loc("exposure");
        p.PointCount = Loc("pointCount");
        p.PointPos = Loc("pointPos");
        p.PointColor = Loc("pointColor");
        p.SpotCount = Loc("spotCount");
        p.SpotPos = Loc("spotPos");
        p.SpotDir = Loc("spotDir");
        p.SpotColor = Loc("spotColor");
        p.OccCount = Loc("occluderCount");
        p.Occ = Loc("occluders");
        p.Mvp = sh.Locs[(int)ShaderLocationIndex.MatrixMvp];
        p.Model = sh.Locs[(int)ShaderLocationIndex.MatrixModel];
        p.NormalMatrix = sh.Locs[(int)ShaderLocationIndex.MatrixNormal];
        p.AlbedoMap = sh.Locs[(int)ShaderLocationIndex.MapAlbedo];
        p.NormalMap = locNormal;
        p.Diffuse = sh.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        p.LightMap = Loc("texture1");
        // Samplers and the fallback colour never change: set them once.
        Rlgl.EnableShader(sh.Id);
        int unit0 = 0, unit2 = (int)MaterialMapIndex.Normal;
        if (p.AlbedoMap >= 0) Rlgl.SetUniform(p.AlbedoMap, &unit0, (int)ShaderUniformDataType.Int, 1);
        if (p.NormalMap >= 0) Rlgl.SetUniform(p.NormalMap, &unit2, (int)ShaderUniformDataType.Int, 1);
        int unit1 = 1;
        if (p.LightMap >= 0) Rlgl.SetUniform(p.LightMap, &unit1, (int)ShaderUniformDataType.Int, 1);
        if (p.Diffuse >= 0)
        {
            // Only the fallback (raylib's default shader) reads it.
            var white = Vector4.One;
            Rlgl.SetUniform(p.Diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.DisableShader();
        return p;
    }

    public void Unload()
    {
        _meshes.Unload();
        _lightMap.Unload();
        _layer.Release();
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_matte.Shader);
        Raylib.UnloadShader(_litNormal.Shader);
        Raylib.UnloadShader(_mapped.Shader);
        Raylib.UnloadShader(_bake.Shader);
    }

    private Vector3 _eye, _forward, _up, _right;
    private Matrix4x4 _preparedProj, _preparedView, _layerProj;
    private int _shiftX, _shiftY;
    private int _width, _height;
    private float _fovY;
    private long _bakes;

    /// <summary>Gathers what this camera sees without drawing anything, and writes into <paramref name="signature"/>
    /// everything the picture depends on. Returns false when the picture moves on its own (a view shake), so two
    /// such frames are never the same. <see cref="Render"/> then draws it.</summary>
    public bool Prepare(Camera cam, float shake, int width, int height, FrameSignature? signature)
    {
        _frame++;
        if ((_frame & 255) == 0)
        {
            _meshes.DropDead();
            _lightMap.DropDead();
        }
        var t = cam.Transform;
        var eye = t.Position;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));

        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        // Scenes are framed for 16:9. A narrower window (16:10, 4:3, portrait) keeps that horizontal view and
        // sees more above and below instead of cropping the gun's ends.
        float fovY = cam.VerticalFovRadians(aspect);
        // The shake moves the whole picture by whole pixels, as a small turn of the camera would: the settled layer
        // still lines up with what moved, so a shot's kick redraws no more than a steady frame.
        _shiftX = _shiftY = 0;
        if (shake > 0f && height > 0)
        {
            float time = (float)_engine.Time.UnscaledTimeAsDouble;
            float focal = 0.5f * height / MathF.Tan(fovY * 0.5f);
            int limit = SceneLayer.MarginFor(height);
            _shiftX = ShakePixels(Noise(time * 31f, 5.5f) * shake * focal, limit);
            _shiftY = ShakePixels(Noise(time * 43f, 9.2f) * shake * focal, limit);
        }
        float near = MathF.Max(0.001f, cam.nearClip), far = MathF.Max(cam.nearClip + 0.01f, cam.farClip);
        int w = width > 0 && height > 0 ? width : 16, h = width > 0 && height > 0 ? height : 9;
        _preparedProj = ShiftedView.Window(fovY, w, h, _shiftX, _shiftY, near, far);
        _layerProj = ShiftedView.Layer(fovY, w, h, SceneLayer.MarginFor(h), near, far);
        _preparedView = Raymath.MatrixLookAt(eye, eye + forward, up);
        _eye = eye; _forward = forward; _up = up; _right = right; _fovY = fovY;
        _width = width; _height = height;

        if (_useLightMap) _lightMap.WatchCamera(cam, t.LocalToWorld);
        Collect(eye, forward);
        if (_useLightMap && _lightMap.Update(_meshes, _resolve, MatteTest, _engine.Log))
        {
            // The parts this frame's draws point at were just freed: they are drawn per pixel this once.
            var items = CollectionsMarshal.AsSpan(_opaque);
            for (int i = 0; i < items.Length; i++) items[i].Mapped = null;
            _bakes++;
        }
        SelectDrawOccluders(_opaque);
        SelectDrawOccluders(_blended);
        if (signature is not null) Sign(signature);
        return shake <= 0f;
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered.</summary>
    public unsafe void Render()
    {
        var eye = _eye;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_preparedProj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_preparedView);
        Rlgl.EnableDepthTest();

        if (_lightMap.Parts.Count > 0) Bake(eye, _width, _height);
        SetFrameUniforms(_lit, eye);
        SetFrameUniforms(_matte, eye);
        SetFrameUniforms(_litNormal, eye);
        SetFrameUniforms(_mapped, eye);

        DrawCalls = 0;
        var opaque = CollectionsMarshal.AsSpan(_opaque);
        bool layered = LayerAllowed && !_layer.Broken && PlanLayer(opaque);
        // A later camera of a frame whose first laid back only part of the depth draws over all of it.
        if (ClearFirst || LayerAllowed) _layer.DepthPartial = false;
        else _layer.CompleteDepth();
        BeginMeshPass();
        Rlgl.EnableBackfaceCulling();
        bool restore = layered && (_layer.Kept.Equals(_layerSignature) || CaptureLayer(opaque));
        if (restore)
        {
            var (dx, dy, dw, dh) = MovingArea(opaque).Pixels(2);
            restore = _layer.Restore(_shiftX, _shiftY, dx, dy, dw, dh, _engine.Log);
        }
        if (ClearFirst && !restore)
        {
            var bg = LayerBackground;
            Rlgl.ClearColor((byte)bg.X, (byte)bg.Y, (byte)bg.Z, (byte)bg.W);
            Rlgl.ClearScreenBuffers();
        }
        ClearFirst = false;
        if (restore)
        {
            LayerRestores++;
            for (int i = 0; i < opaque.Length; i++) if (!_inLayer[i]) DrawItemNow(in opaque[i]);
        }
        else for (int i = 0; i < opaque.Length; i++) DrawItemNow(in opaque[i]);
        if (_blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            var blended = CollectionsMarshal.AsSpan(_blended);
            for (int i = 0; i < blended.Length; i++)
            {
                Raylib.BeginBlendMode(blended[i].Mat.additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawItemNow(in blended[i]);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        EndMeshPass();

        if ((LeaveOut & LeftOut.Sprites) == 0) DrawSprites(_forward, _right, _up);
        Raylib.EndMode3D();
        LayerAllowed = false;
    }

    // Draws the settled draws into the layer through its wider view, to come back like any kept picture; false where
    // the layer cannot be made.
    private bool CaptureLayer(ReadOnlySpan<DrawItem> opaque)
    {
        if (!_layer.BeginCapture(_width, _height, LayerBackground, _engine.Log)) return false;
        UseProjection(in _layerProj);
        for (int i = 0; i < opaque.Length; i++) if (_inLayer[i]) DrawItemNow(in opaque[i]);
        UseProjection(in _preparedProj);
        _layer.EndCapture(_layerSignature);
        return true;
    }

    // Everything Render reads that can change between frames: the view, each draw's mesh, surface, placement and
    // shader, the lights, the shadow casters, the sprites, and the light map's contents.
    private void Sign(FrameSignature s)
    {
        SignView(s);
        s.Add(_shiftX); s.Add(_shiftY);
        s.Add(_pointCount);
        for (int i = 0; i < _pointCount; i++) { s.Add(_pointPos[i]); s.Add(_pointColor[i]); }
        s.Add(_occluderCount);
        for (int i = 0; i < _occluderCount; i++) s.Add(_occluders[i]);
        SignItems(s, _opaque);
        SignItems(s, _blended);
        s.Add(_sprites.Count);
        var sprites = CollectionsMarshal.AsSpan(_sprites);
        for (int i = 0; i < sprites.Length; i++)
        {
            ref readonly var sp = ref sprites[i];
            s.Add(sp.Texture); s.Add(sp.Additive); s.Add(sp.Position); s.Add(sp.Size); s.Add(sp.Roll);
            s.Add(sp.Color); s.Add(sp.UseRollUp); s.Add(sp.RollUp);
        }
    }

    // What every draw of this camera shares: the window, the view, the light map's layout, the sun, sky and projectors.
    private void SignView(FrameSignature s)
    {
        s.Add(_width); s.Add(_height);
        s.Add(in _layerProj); s.Add(in _preparedView);
        s.Add(_bakes);
        s.Add(_spotCount);
        for (int i = 0; i < _spotCount; i++) { s.Add(_spotPos[i]); s.Add(_spotDir[i]); s.Add(_spotColor[i]); }
        s.Add(_sunDir); s.Add(_sunColor); s.Add(_sky); s.Add(_ground);
    }

    // Where this camera's draws after a layer restore can land: the opaque ones left out of the layer, the blended
    // ones and the sprites. Only there do they read depth.
    private ScreenArea MovingArea(ReadOnlySpan<DrawItem> opaque)
    {
        var area = new ScreenArea(_eye, _forward, _up, _right, _fovY, _width, _height);
        for (int i = 0; i < opaque.Length && !area.Full; i++)
            if (!_inLayer[i]) area.AddBox(opaque[i].BoundsMin, opaque[i].BoundsMax);
        var blended = CollectionsMarshal.AsSpan(_blended);
        for (int i = 0; i < blended.Length && !area.Full; i++) area.AddBox(blended[i].BoundsMin, blended[i].BoundsMax);
        var sprites = CollectionsMarshal.AsSpan(_sprites);
        for (int i = 0; i < sprites.Length && !area.Full; i++)
        {
            // A quad of the sprite's size, turned any way in the view plane, lies inside this sphere.
            ref readonly var sp = ref sprites[i];
            area.AddSphere(sp.Position, 0.5f * sp.Size.Length());
        }
        return area;
    }

    // Splits the opaque draws into the settled ones (the same inputs as at the last plan), which go into the layer,
    // and the rest, and writes what the layer's picture depends on. False when nothing has settled.
    private bool PlanLayer(ReadOnlySpan<DrawItem> opaque)
    {
        var s = _layerSignature;
        s.Clear();
        _layerFrame++;
        if (_inLayer.Length < opaque.Length) _inLayer = new bool[opaque.Length * 2];
        double now = _engine.Time.UnscaledTimeAsDouble;
        SignView(s);
        s.Add(LayerBackground);
        int globals = s.Count;
        for (int i = 0; i < opaque.Length; i++)
        {
            ref readonly var it = ref opaque[i];
            int start = s.Count;
            SignItem(s, in it);
            if (it.Mapped is { } mapped) s.Add(mapped.Bakes);
            else
            {
                // A per-pixel draw's shadows and the point lights whose reach touches its box (the others add
                // nothing to it).
                int n = GatherOccluders(it.OccluderMask);
                s.Add(n);
                for (int o = 0; o < n; o++) s.Add(_drawOccluders[o]);
                for (int l = 0; l < _pointCount; l++)
                {
                    if (!Reaches(_pointPos[l], it.BoundsMin, it.BoundsMax)) continue;
                    s.Add(_pointPos[l]); s.Add(_pointColor[l]);
                }
            }
            bool settled = _settled.Settle(it.Renderer, it.PartIndex, s.Hash(start), _layerFrame, now);
            _inLayer[i] = settled;
            if (!settled) s.Truncate(start);
        }
        if ((_layerFrame & 255) == 0) _settled.DropOlderThan(_layerFrame - 255);
        return s.Count > globals;
    }

    // Whether a point light (position and range) reaches a world box at all: out of its range it adds exactly nothing.
    private static bool Reaches(Vector4 light, Vector3 boxMin, Vector3 boxMax)
    {
        var c = new Vector3(light.X, light.Y, light.Z);
        return Vector3.DistanceSquared(c, Vector3.Clamp(c, boxMin, boxMax)) < light.W * light.W;
    }

    private static void SignItems(FrameSignature s, List<DrawItem> list)
    {
        s.Add(list.Count);
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++) SignItem(s, in items[i]);
    }

    private static void SignItem(FrameSignature s, in DrawItem it)
    {
        s.Add(in it.World);
        s.Add(it.Occluder);
        s.Add(it.Matte); s.Add(it.NormalMapped); s.Add(it.Mat.additive);
        ref readonly var u = ref it.Surface;
        s.Add(u.Base); s.Add(u.Emission); s.Add(u.Metallic); s.Add(u.Roughness); s.Add(u.NormalStrength);
        s.Add(u.UvOffset); s.Add(u.NormalOffset); s.Add(u.Albedo); s.Add(u.Normal);
        if (it.Mapped is { } mapped) { s.Add(1); s.Add(mapped.Mesh.VaoId); s.Add(mapped.Mesh.TriangleCount); }
        else s.Add(0);
        var meshes = it.Part.Meshes;
        s.Add(meshes.Length);
        for (int m = 0; m < meshes.Length; m++) { s.Add(meshes[m].VaoId); s.Add(meshes[m].TriangleCount); }
    }

    // A turn of up to 0.016 rad at full strength, as pixels at the view's focal length, kept inside the layer's margin.
    private static int ShakePixels(float noiseTimesFocal, int limit) =>
        Math.Clamp((int)MathF.Round(noiseTimesFocal * 0.016f), -limit, limit);

    private static float Noise(float x, float seed)
    {
        // Two incommensurate sines: smooth, cheap and never repeating visibly.
        return MathF.Sin(x + seed) * 0.6f + MathF.Sin(x * 2.31f + seed * 1.7f) * 0.4f;
    }

    private void Collect(Vector3 eye, Vector3 forward)
    {
        _opaque.Clear();
        _blended.Clear();
        _sprites.Clear();
        Array.Clear(_points);
        int spots = 0;
        _occluderCount = 0;
        Light? sun = null, ambient = null;
        int points = 0;
        var all = _engine.Components;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case MeshRenderer r when r.visible && r.IsActiveAndEnabled: AddRenderer(r, eye, forward); break;
                case Light l when l.IsActiveAndEnabled:
                    if (l.kind == LightKind.Directional) sun ??= l;
                    else if (l.kind == LightKind.Ambient) ambient ??= l;
                    else if (l.intensity > 0f && l.range > 0f) AddPoint(l, eye, ref points);
                    break;
                case Projector p when p.IsActiveAndEnabled && spots < ShaderCode.MaxSpots:
                    var pc = p.material.HasColor("_TintColor") ? p.material.GetColor("_TintColor") : p.color;
                    _spotPos[spots] = new Vector4(p.Transform.Position, MathF.Max(0.01f, p.range));
                    _spotDir[spots] = new Vector4(p.Transform.Forward, MathF.Cos(Math.Clamp(p.angle, 1f, 89f) * MathEx.Deg2Rad));
                    _spotColor[spots] = new Vector3(pc.X, pc.Y, pc.Z) * pc.W * 2f;
                    spots++;
                    break;
                case Billboard b when b.IsActiveAndEnabled: AddBillboard(b, eye, forward); break;
            }
        }
        var particles = _engine.Particles.Active;
        for (int i = 0; i < particles.Count; i++) AddParticles(particles[i], eye, forward);

        for (int i = 0; i < ShaderCode.MaxPointLights; i++)
        {
            var l = _points[i];
            if (l is null) { _pointPos[i] = default; _pointColor[i] = default; continue; }
            _pointPos[i] = new Vector4(l.Transform.Position, l.range);
            _pointColor[i] = ToLinear(l.color) * l.intensity;
        }

        _sunDir = sun is not null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.35f, -0.8f, -0.45f));
        _sunColor = sun is not null ? ToLinear(sun.color) * sun.intensity : new Vector3(1.45f, 1.38f, 1.28f);
        _sky = ambient is not null ? ToLinear(ambient.color) * ambient.intensity : new Vector3(0.36f, 0.4f, 0.46f);
        _ground = ambient is not null ? ToLinear(ambient.groundColor) * ambient.intensity : new Vector3(0.19f, 0.17f, 0.15f);
        _pointCount = points;
        _spotCount = spots;
        _opaque.Sort(ByMaterial);
        _blended.Sort(BackToFront);
        _sprites.Sort(SpritesBackToFront);
    }

    private Vector3 _sunDir, _sunColor, _sky, _ground;
    private int _pointCount, _spotCount;

    private void AddPoint(Light l, Vector3 eye, ref int count)
    {
        // Keep the brightest nearby lights when a scene holds more than the shader takes.
        float score = l.intensity * l.range / (1f + Vector3.DistanceSquared(l.Transform.Position, eye));
        if (count < ShaderCode.MaxPointLights) { _points[count++] = l; return; }
        int weakest = 0;
        float weakestScore = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var p = _points[i]!;
            float s = p.intensity * p.range / (1f + Vector3.DistanceSquared(p.Transform.Position, eye));
            if (s < weakestScore) { weakestScore = s; weakest = i; }
        }
        if (score > weakestScore) _points[weakest] = l;
    }

    private void AddRenderer(MeshRenderer r, Vector3 eye, Vector3 forward)
    {
        var model = _meshes.Get(r);
        if (model.Empty) return;
        var world = r.Transform.LocalToWorld;
        var centre = Vector3.Transform((model.Min + model.Max) * 0.5f, world);
        var scale = r.Transform.LossyScale;
        var ext = (model.Max - model.Min) * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float radius = 0.5f * ext.Length();
        float depth = Vector3.Dot(centre - eye, forward);
        if (depth < -radius) return;
        int occ = -1;
        if (r.castShadow)
        {
            float size = (ext.X + ext.Y + ext.Z) / 3f * 0.5f;
            if (size is > 0.005f and < 0.8f) occ = AddOccluder(centre, size, Vector3.DistanceSquared(centre, eye));
        }
        var worldRl = Matrix4x4.Transpose(world);
        // World-space box around the model: occluders far from it are left out of its draws.
        var half = (model.Max - model.Min) * 0.5f;
        var worldHalf = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        for (int p = 0; p < model.Parts.Count; p++)
        {
            var part = model.Parts[p];
            var mat = ResolveMaterial(r, part.Material);
            bool blended = mat.additive || mat.color.W < 0.999f;
            var item = new DrawItem
            {
                Part = part, Mat = mat, World = worldRl, Occluder = occ, Depth = depth,
                BoundsMin = centre - worldHalf, BoundsMax = centre + worldHalf,
                Matte = IsMatte(mat),
                NormalMapped = !string.IsNullOrEmpty(mat.normalMap),
                Surface = SurfaceOf(mat),
                Renderer = r,
                PartIndex = p,
                Size = worldHalf.X * worldHalf.Y + worldHalf.Y * worldHalf.Z + worldHalf.Z * worldHalf.X,
            };
            if (_useLightMap && item.Matte && !blended
                && _lightMap.Find(r, world, p, candidate: true, _frame) is { } mapped)
            {
                // The bake picks this surface's occluders as its draw would have.
                mapped.Occluder = occ;
                mapped.BoundsMin = item.BoundsMin;
                mapped.BoundsMax = item.BoundsMax;
                item.Mapped = mapped;
            }
            if (blended) _blended.Add(item);
            else _opaque.Add(item);
        }
    }

    // Rough non-metals without a normal map show no reflections or highlights: the cheaper variant draws them.
    private static bool IsMatte(Material m) =>
        m.metallic < 0.05f && m.roughness >= 0.7f && !m.additive && m.color.W >= 0.999f && string.IsNullOrEmpty(m.normalMap);

    private int AddOccluder(Vector3 centre, float radius, float dist2)
    {
        if (_occluderCount < ShaderCode.MaxOccluders)
        {
            _occluders[_occluderCount] = new Vector4(centre, radius);
            _occluderDist[_occluderCount] = dist2;
            return _occluderCount++;
        }
        int far = 0;
        for (int i = 1; i < _occluderCount; i++)
            if (_occluderDist[i] > _occluderDist[far]) far = i;
        if (_occluderDist[far] <= dist2) return -1;
        // Indices already handed out stay valid; the replaced occluder just moves.
        _occluders[far] = new Vector4(centre, radius);
        _occluderDist[far] = dist2;
        return far;
    }

    private Material ResolveMaterial(MeshRenderer r, string name)
    {
        if (r.sharedMaterial is { } whole) return whole;
        var own = r.materials.Count > 0 ? r.FindMaterial(name) : null;
        if (own is not null) return own;
        var preset = MaterialLibrary.Find(name);
        if (preset is not null) return preset;
        if (_unknownMaterials.Add(name))
            _engine.Log.Error($"No material named '{name}' (on '{r.GameObject.Name}'): drawn with the default surface");
        return MaterialLibrary.Get("default");
    }

    private void AddBillboard(Billboard b, Vector3 eye, Vector3 forward)
    {
        var pos = b.Transform.Position;
        float depth = Vector3.Dot(pos - eye, forward);
        if (depth <= 0f) return;
        var scale = b.Transform.LossyScale;
        _sprites.Add(new Sprite
        {
            Texture = TextureCache.Get(b.texture, TextureCache.SoftDot).Id,
            Additive = b.additive,
            Depth = depth,
            Position = pos,
            Size = b.size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            Color = b.sharedMaterial is null ? b.color : b.Tint,
            RollUp = b.Transform.Up,
            UseRollUp = b.keepRoll,
        });
    }

    private void AddParticles(ParticleSystem ps, Vector3 eye, Vector3 forward)
    {
        if (!ps.IsAlive || ps.ParticleCount == 0) return;
        uint tex = TextureCache.Get(ps.texture, TextureCache.SoftDot).Id;
        var tint = ps.Tint;
        var list = ps.Particles;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            float depth = Vector3.Dot(p.Position - eye, forward);
            if (depth <= 0f) continue;
            float size = ps.SizeOf(p);
            _sprites.Add(new Sprite
            {
                Texture = tex,
                Additive = ps.additive,
                Depth = depth,
                Position = p.Position,
                Size = new Vector2(size, size),
                Roll = p.Rotation,
                Color = ps.ColorOf(p) * tint,
            });
        }
    }

    private void SetFrameUniforms(LitProgram p, Vector3 eye)
    {
        // Not compiled yet (see CompileDeferred): nothing to set.
        if (p.Shader.Id == 0) return;
        var sh = p.Shader;
        SetV3(sh, p.ViewPos, eye);
        SetV3(sh, p.SunDir, _sunDir);
        SetV3(sh, p.SunColor, _sunColor);
        SetV3(sh, p.Sky, _sky);
        SetV3(sh, p.Ground, _ground);
        Raylib.SetShaderValue(sh, p.Exposure, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, p.PointCount, _pointCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(sh, p.PointPos, _pointPos, ShaderUniformDataType.Vec4, ShaderCode.MaxPointLights);
        Raylib.SetShaderValueV(sh, p.PointColor, _pointColor, ShaderUniformDataType.Vec3, ShaderCode.MaxPointLights);
        Raylib.SetShaderValue(sh, p.SpotCount, _spotCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(sh, p.SpotPos, _spotPos, ShaderUniformDataType.Vec4, ShaderCode.MaxSpots);
        Raylib.SetShaderValueV(sh, p.SpotDir, _spotDir, ShaderUniformDataType.Vec4, ShaderCode.MaxSpots);
        Raylib.SetShaderValueV(sh, p.SpotColor, _spotColor, ShaderUniformDataType.Vec3, ShaderCode.MaxSpots);
        // Occluders go per draw: only those near the surface, so most of the screen runs no occluder loop.
        p.OccMask = uint.MaxValue;
    }

    // A light-map input in steps of 4 mm.
    private static float Snap(float metres) => MathF.Round(metres * (1f / 0.004f));

    // Redraws the light map where its inputs changed: per surface, the lights that reach it, its occluders, the sun
    // and sky, and which of its patches face the eye (one facing away is never seen from here, so not drawn). A
    // muzzle flash then redraws the bench under it, not the far wall.
    private unsafe void Bake(Vector3 eye, int width, int height)
    {
        bool began = false;
        var parts = _lightMap.Parts;
        int pointCount = (LeaveOut & LeftOut.MapLights) == 0 ? _pointCount : 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Owner.IsAlive) continue;
            int lights = 0;
            for (int l = 0; l < pointCount; l++)
            {
                if (!Reaches(_pointPos[l], part.BoundsMin, part.BoundsMax)) continue;
                _partPointPos[lights] = _pointPos[l];
                _partPointColor[lights] = _pointColor[l];
                lights++;
            }
            int occ = GatherOccluders(SelectOccluders(part.Occluder, part.BoundsMin, part.BoundsMax));
            var f = _bakeScratch;
            int k = 0;
            for (int l = 0; l < lights; l++)
            {
                var pp = _partPointPos[l]; var pc = _partPointColor[l];
                f[k++] = pp.X; f[k++] = pp.Y; f[k++] = pp.Z; f[k++] = pp.W; f[k++] = pc.X; f[k++] = pc.Y; f[k++] = pc.Z;
            }
            for (int o = 0; o < occ; o++)
            {
                // Compared to a few millimetres, a tenth of a texel: a gun's kick on the bench then redraws its map
                // only as far as it moves the soft shadow, and the map is drawn from the exact places when it is.
                var v = _drawOccluders[o];
                f[k++] = Snap(v.X); f[k++] = Snap(v.Y); f[k++] = Snap(v.Z); f[k++] = Snap(v.W);
            }
            for (int sp = 0; sp < _spotCount; sp++)
            {
                var a = _spotPos[sp]; var d = _spotDir[sp]; var c = _spotColor[sp];
                f[k++] = a.X; f[k++] = a.Y; f[k++] = a.Z; f[k++] = a.W; f[k++] = d.X; f[k++] = d.Y; f[k++] = d.Z; f[k++] = d.W;
                f[k++] = c.X; f[k++] = c.Y; f[k++] = c.Z;
            }
            f[k++] = _sunDir.X; f[k++] = _sunDir.Y; f[k++] = _sunDir.Z; f[k++] = _sunColor.X; f[k++] = _sunColor.Y; f[k++] = _sunColor.Z;
            f[k++] = _sky.X; f[k++] = _sky.Y; f[k++] = _sky.Z; f[k++] = _ground.X; f[k++] = _ground.Y; f[k++] = _ground.Z;
            f[k++] = lights; f[k++] = occ; f[k++] = _spotCount;
            bool changed = part.InputCount != k || !f.AsSpan(0, k).SequenceEqual(part.BakedInputs.AsSpan(0, k));
            bool newlyFacing = false;
            for (int c = 0; c < part.ChartNormals.Length; c++)
            {
                bool facing = Vector3.Dot(part.ChartNormals[c], eye) > part.ChartOffsets[c];
                part.Facing[c] = facing;
                if (facing && !part.ChartDrawn[c]) newlyFacing = true;
            }
            if (!changed && !newlyFacing) continue;
            f.AsSpan(0, k).CopyTo(part.BakedInputs);
            part.InputCount = k;
            part.Bakes++;
            if (!began)
            {
                _lightMap.BeginBake();
                SetFrameUniforms(_bake, eye);
                _prog = _bake;
                Rlgl.EnableShader(_bake.Shader.Id);
                began = true;
            }
            var b = _bake;
            float metallic = part.Metallic;
            if (b.Metallic >= 0) Rlgl.SetUniform(b.Metallic, &metallic, (int)ShaderUniformDataType.Float, 1);
            if (b.PointCount >= 0) Rlgl.SetUniform(b.PointCount, &lights, (int)ShaderUniformDataType.Int, 1);
            if (lights > 0)
            {
                fixed (Vector4* v = _partPointPos) Rlgl.SetUniform(b.PointPos, v, (int)ShaderUniformDataType.Vec4, lights);
                fixed (Vector3* v = _partPointColor) Rlgl.SetUniform(b.PointColor, v, (int)ShaderUniformDataType.Vec3, lights);
            }
            if (b.OccCount >= 0) Rlgl.SetUniform(b.OccCount, &occ, (int)ShaderUniformDataType.Int, 1);
            if (occ > 0 && b.Occ >= 0)
                fixed (Vector4* v = _drawOccluders) Rlgl.SetUniform(b.Occ, v, (int)ShaderUniformDataType.Vec4, occ);
            if (!Rlgl.EnableVertexArray(part.Bake.VaoId)) continue;
            for (int c = 0; c < part.Facing.Length; c++)
            {
                // Patches drawn from the same inputs stay valid: a second camera adds its own instead of taking turns.
                part.ChartDrawn[c] = part.Facing[c] || (!changed && part.ChartDrawn[c]);
                // Six indices per chart, 16 bits each.
                if (part.Facing[c]) Rlgl.DrawVertexArrayElements(c * 6, 6, null);
            }
        }
        if (!began) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _lightMap.EndBake(width, height);
        Rlgl.EnableDepthTest();
    }

    private Material? _lastMat;
    private Matrix4x4 _view, _proj, _viewProj;

    // The mesh pass binds the lit shader once and keeps it bound: raylib's DrawMesh would bind and unbind the
    // shader, every texture unit and the vertex array around each draw, which is most of a draw's CPU cost.
    private void BeginMeshPass()
    {
        Rlgl.DrawRenderBatchActive();
        _view = Rlgl.GetMatrixModelview();
        _proj = Rlgl.GetMatrixProjection();
        _viewProj = Raymath.MatrixMultiply(_view, _proj);
        _prog = _lit;
        Rlgl.EnableShader(_prog.Shader.Id);
        _lastMat = null;
        _boundAlbedo = _boundNormal = 0;
        _lightMapBound = false;
        Rlgl.ActiveTextureSlot(0);
    }

    // Draws what follows through another projection (raylib's own fallback draw reads it from the matrix stack).
    private void UseProjection(in Matrix4x4 proj)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _proj = Rlgl.GetMatrixProjection();
        _viewProj = Raymath.MatrixMultiply(_view, _proj);
    }

    private void EndMeshPass()
    {
        if (_lightMapBound)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Normal);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    // What the lit shader holds now. Uniforms and bound textures stay with the program between draws and frames,
    // so only what differs from the last surface is sent: each change makes the driver revalidate its state.
    private struct SurfaceUniforms
    {
        public Vector4 Base;
        public Vector3 Emission;
        public float Metallic, Roughness, NormalStrength;
        public Vector2 UvOffset, NormalOffset;
        public uint Albedo, Normal;
    }

    private uint _boundAlbedo, _boundNormal;

    private void UploadSurface(in SurfaceUniforms next)
    {
        var p = _prog;
        var sh = p.Shader;
        bool all = !p.SurfaceKnown;
        ref var cur = ref p.Surface;
        if (all || next.Base != cur.Base) Raylib.SetShaderValue(sh, p.Base, next.Base, ShaderUniformDataType.Vec4);
        if (all || next.Emission != cur.Emission) SetV3(sh, p.Emission, next.Emission);
        if (all || next.Metallic != cur.Metallic) Raylib.SetShaderValue(sh, p.Metallic, next.Metallic, ShaderUniformDataType.Float);
        if (all || next.Roughness != cur.Roughness) Raylib.SetShaderValue(sh, p.Roughness, next.Roughness, ShaderUniformDataType.Float);
        if (all || next.UvOffset != cur.UvOffset) Raylib.SetShaderValue(sh, p.UvOffset, next.UvOffset, ShaderUniformDataType.Vec2);
        if (all || next.NormalOffset != cur.NormalOffset) Raylib.SetShaderValue(sh, p.NormalOffset, next.NormalOffset, ShaderUniformDataType.Vec2);
        if (all || next.NormalStrength != cur.NormalStrength) Raylib.SetShaderValue(sh, p.NormalStrength, next.NormalStrength, ShaderUniformDataType.Float);
        cur = next;
        p.SurfaceKnown = true;
        if (next.Normal != _boundNormal)
        {
            Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Normal);
            Rlgl.EnableTexture(next.Normal);
            Rlgl.ActiveTextureSlot(0);
            _boundNormal = next.Normal;
        }
        if (next.Albedo != _boundAlbedo)
        {
            Rlgl.EnableTexture(next.Albedo);
            _boundAlbedo = next.Albedo;
        }
    }

    // What a material sends to the lit shader, with its textures looked up (and uploaded, the first time).
    private static SurfaceUniforms SurfaceOf(Material m)
    {
        var c = m.color;
        if (m.HasColor("_TintColor")) c *= m.GetColor("_TintColor");
        var em = m.emission;
        if (m.HasColor("_EmissionColor")) { var e = m.GetColor("_EmissionColor"); em += new Vector3(e.X, e.Y, e.Z) * e.W; }
        bool hasNormal = !string.IsNullOrEmpty(m.normalMap);
        var albedo = TextureCache.Get(m.mainTexture, TextureCache.White);
        var normal = hasNormal ? TextureCache.Get(m.normalMap, TextureCache.FlatNormal) : TextureCache.FlatNormal;
        return new SurfaceUniforms
        {
            Base = new Vector4(ToLinear(new Vector3(c.X, c.Y, c.Z)), c.W),
            Emission = ToLinear(em),
            Metallic = Math.Clamp(m.metallic, 0f, 1f),
            Roughness = Math.Clamp(m.roughness, 0f, 1f),
            UvOffset = m.mainTextureOffset,
            NormalOffset = m.normalMapOffset,
            NormalStrength = hasNormal ? m.normalStrength : 0f,
            Albedo = albedo.Id,
            Normal = normal.Id,
        };
    }

    private unsafe void DrawItemNow(in DrawItem item)
    {
        var prog = item.Mapped is not null ? _mapped : item.Matte ? _matte : item.NormalMapped ? NormalMapped() : _lit;
        if (!ReferenceEquals(prog, _prog))
        {
            _prog = prog;
            Rlgl.EnableShader(prog.Shader.Id);
            _lastMat = null;
        }
        if (item.Mapped is not null && !_lightMapBound)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_lightMap.Texture);
            Rlgl.ActiveTextureSlot(0);
            _lightMapBound = true;
        }
        var m = item.Mat;
        if (!ReferenceEquals(m, _lastMat))
        {
            _lastMat = m;
            UploadSurface(in item.Surface);
        }
        var model = item.World;
        if (item.Mapped is { } mapped)
        {
            if (prog.Mvp >= 0) Rlgl.SetUniformMatrix(prog.Mvp, Raymath.MatrixMultiply(model, _viewProj));
            if (Rlgl.EnableVertexArray(mapped.Mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, mapped.Mesh.TriangleCount * 3, null);
            DrawCalls++;
            return;
        }
        SetOccluders(item.OccluderMask);
        if (prog.Model >= 0) Rlgl.SetUniformMatrix(prog.Model, model);
        if (prog.NormalMatrix >= 0) Rlgl.SetUniformMatrix(prog.NormalMatrix, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        if (prog.Mvp >= 0) Rlgl.SetUniformMatrix(prog.Mvp, Raymath.MatrixMultiply(model, _viewProj));
        var meshes = item.Part.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var mesh = ref meshes[i];
            if (Rlgl.EnableVertexArray(mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else
            {
                // No vertex array objects: raylib's own path binds the buffers one by one (and unbinds everything).
                _material.Shader = prog.Shader;
                // DrawMesh binds the maps' textures by id alone.
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = item.Surface.Albedo };
                _material.Maps[(int)MaterialMapIndex.Normal].Texture = new Texture2D { Id = item.Surface.Normal };
                Raylib.DrawMesh(mesh, _material, model);
                Rlgl.EnableShader(prog.Shader.Id);
                _lastMat = null;
                _boundAlbedo = _boundNormal = 0;
            }
            DrawCalls++;
        }
    }


    // Once all shadow casters are known: each per-pixel draw's occluders, for its signature and its draw.
    private void SelectDrawOccluders(List<DrawItem> list)
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            it.OccluderMask = it.Mapped is null ? SelectOccluders(it.Occluder, it.BoundsMin, it.BoundsMax) : 0;
        }
    }

    // Occluders near the draw's box (within the reach of their contact shadow), itself excluded. The set is sent
    // only when it differs from what the program holds; most large surfaces get none and skip the loops.
    private unsafe void SetOccluders(uint mask)
    {
        var p = _prog;
        if (mask == p.OccMask) return;
        p.OccMask = mask;
        int n = GatherOccluders(mask);
        if (p.OccCount >= 0) Rlgl.SetUniform(p.OccCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n > 0 && p.Occ >= 0)
            fixed (Vector4* v = _drawOccluders) Rlgl.SetUniform(p.Occ, v, (int)ShaderUniformDataType.Vec4, n);
    }

    // The selected occluders in order into the draw's array; returns how many.
    private int GatherOccluders(uint mask)
    {
        int n = 0;
        for (int i = 0; i < _occluderCount; i++)
            if ((mask & (1u << i)) != 0) _drawOccluders[n++] = _occluders[i];
        return n;
    }

    private uint SelectOccluders(int self, Vector3 boundsMin, Vector3 boundsMax)
    {
        // Each occluder costs every pixel of the draw two loop passes: keep the few that shade it most.
        uint mask = 0;
        int kept = 0;
        Span<float> weight = stackalloc float[MaxOccludersPerDraw];
        Span<int> index = stackalloc int[MaxOccludersPerDraw];
        for (int i = 0; i < _occluderCount; i++)
        {
            if (i == self) continue;
            var o = _occluders[i];
            var c = new Vector3(o.X, o.Y, o.Z);
            var nearest = Vector3.Clamp(c, boundsMin, boundsMax);
            float reach = o.W * 5f;
            float d2 = Vector3.DistanceSquared(c, nearest);
            if (d2 >= reach * reach) continue;
            float w = o.W * o.W / (d2 + o.W * o.W);
            if (kept < MaxOccludersPerDraw) { weight[kept] = w; index[kept] = i; kept++; continue; }
            int weakest = 0;
            for (int k = 1; k < kept; k++) if (weight[k] < weight[weakest]) weakest = k;
            if (w > weight[weakest]) { weight[weakest] = w; index[weakest] = i; }
        }
        for (int k = 0; k < kept; k++) mask |= 1u << index[k];
        return mask;
    }

    private void DrawSprites(Vector3 forward, Vector3 right, Vector3 up)
    {
        if (_sprites.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool additive = _sprites[0].Additive;
        uint tex = uint.MaxValue;
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        var sprites = CollectionsMarshal.AsSpan(_sprites);
        for (int i = 0; i < sprites.Length; i++)
        {
            ref readonly var s = ref sprites[i];
            if (s.Additive != additive)
            {
                if (tex != uint.MaxValue) Rlgl.End();
                Raylib.EndBlendMode();
                additive = s.Additive;
                Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                tex = uint.MaxValue;
            }
            if (s.Texture != tex)
            {
                if (tex != uint.MaxValue) Rlgl.End();
                tex = s.Texture;
                Rlgl.SetTexture(tex);
                Rlgl.Begin(0x0007);
            }
            Vector3 ax, ay;
            if (s.UseRollUp)
            {
                var u = s.RollUp - forward * Vector3.Dot(s.RollUp, forward);
                if (u.LengthSquared() < 1e-6f) u = up;
                ay = Vector3.Normalize(u);
                ax = Vector3.Cross(ay, forward);
            }
            else
            {
                float cr = MathF.Cos(s.Roll), sr = MathF.Sin(s.Roll);
                ax = right * cr + up * sr;
                ay = up * cr - right * sr;
            }
            ax *= s.Size.X * 0.5f;
            ay *= s.Size.Y * 0.5f;
            var c = s.Color;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
            var p = s.Position;
            Rlgl.TexCoord2f(0f, 1f); V(p - ax - ay);
            Rlgl.TexCoord2f(1f, 1f); V(p + ax - ay);
            Rlgl.TexCoord2f(1f, 0f); V(p + ax + ay);
            Rlgl.TexCoord2f(0f, 0f); V(p - ax + ay);
        }
        if (tex != uint.MaxValue) Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static void SetV3(Shader sh, int loc, Vector3 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToLinear(Vector3 c) =>
        new(MathF.Pow(MathF.Max(c.X, 0f), 2.2f), MathF.Pow(MathF.Max(c.Y, 0f), 2.2f), MathF.Pow(MathF.Max(c.Z, 0f), 2.2f));

    private static int RuntimeHelpers_Hash(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);
}
