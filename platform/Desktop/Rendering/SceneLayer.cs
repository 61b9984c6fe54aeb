using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Which opaque draws have settled: a draw whose inputs (placement, surface, the shadows and lights that reach it)
/// hashed the same as the frame before is settled, one whose hash changed is not. Keyed by renderer and part.
/// </summary>
public sealed class SettledDraws
{
    private struct Track
    {
        public ulong Hash;
        public long SeenFrame;
        public bool Settled;
    }

    private readonly Dictionary<(object Owner, int Part), Track> _tracks = new();
    private readonly List<(object Owner, int Part)> _dead = new();

    /// <summary>How many draws it follows.</summary>
    public int Count => _tracks.Count;

    /// <summary>Records this frame's hash of a draw; true when it equals the last frame's.</summary>
    public bool Settle(object owner, int part, ulong hash, long frame)
    {
        var key = (owner, part);
        ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_tracks, key, out bool known);
        // A draw seen twice in one frame (a second camera) keeps the first verdict.
        if (known && t.SeenFrame == frame) return t.Settled && t.Hash == hash;
        t.Settled = known && t.SeenFrame == frame - 1 && t.Hash == hash;
        t.Hash = hash;
        t.SeenFrame = frame;
        return t.Settled;
    }

    /// <summary>Forgets the draws not seen since <paramref name="before"/>.</summary>
    public void DropOlderThan(long before)
    {
        foreach (var (key, t) in _tracks) if (t.SeenFrame < before) _dead.Add(key);
        foreach (var key in _dead) _tracks.Remove(key);
        _dead.Clear();
    }
}

/// <summary>
/// The settled part of the scene kept as a picture with its depth: while only the gun or a shell moves, a frame
/// copies the room and everything else that has settled back into the window (a plain move of bytes) and shades
/// just what moved, depth-tested against it. Where the window is multisampled the copy keeps every sample.
/// </summary>
internal sealed unsafe class SceneLayer
{
    private uint _fbo, _color, _depth;
    private int _width, _height, _samples;
    private bool _checkedWindow, _checkedTexture;

    /// <summary>What the kept picture was drawn from; empty when nothing is kept.</summary>
    public FrameSignature Kept { get; } = new();

    /// <summary>Set once copying failed here: the scene is drawn in full from then on.</summary>
    public bool Broken { get; private set; }

    /// <summary>Copies the framebuffer being drawn into (colour and depth) into the layer, and keeps
    /// <paramref name="signature"/> as what it shows. Called inside the mesh pass, with nothing batched.</summary>
    public void Capture(int width, int height, FrameSignature signature, LogService? log)
    {
        Kept.Clear();
        // A minimised window has no pixels to keep; that says nothing about whether copying works.
        if (Broken || width <= 0 || height <= 0 || !Ensure(width, height, log)) return;
        uint drawn = Rlgl.GetActiveFramebuffer();
        ref bool checkedHere = ref drawn == 0 ? ref _checkedWindow : ref _checkedTexture;
        if (!checkedHere) GlCopy.ClearErrors();
        GlCopy.Copy(drawn, _fbo, _width, _height, ColorAndDepth, drawn);
        if (!Check(ref checkedHere, drawn == 0 ? "copying the window" : "copying the kept frame", log)) return;
        Kept.CopyFrom(signature);
    }

    /// <summary>Lays the kept picture over the framebuffer being drawn into, and its depth where the draws that follow
    /// can reach (a rectangle in framebuffer rows, bottom up), or all of it where that is most of the screen: only
    /// those draws read it, and software OpenGL copies depth at about the cost of the colour.
    /// <see cref="CompleteDepth"/> lays the rest back for anything else.</summary>
    public void Restore(int x, int y, int width, int height)
    {
        uint drawn = Rlgl.GetActiveFramebuffer();
        // Two copies cost more than one of both buffers: the depth goes on its own only where it spares most of it.
        bool whole = (long)width * height > (long)_width * _height * 2 / 5;
        if (whole)
        {
            GlCopy.Copy(_fbo, drawn, _width, _height, ColorAndDepth, drawn);
            DepthPartial = false;
            return;
        }
        GlCopy.Copy(_fbo, drawn, _width, _height, GlCopy.ColorBufferBit, drawn);
        if (width > 0 && height > 0) GlCopy.Copy(_fbo, drawn, x, y, width, height, GlCopy.DepthBufferBit, drawn);
        DepthPartial = true;
    }

    /// <summary>The last <see cref="Restore"/> laid back only part of the depth.</summary>
    public bool DepthPartial { get; set; }

    /// <summary>Lays all the kept depth back, after a partial restore, for draws outside its rectangle.</summary>
    public void CompleteDepth()
    {
        if (!DepthPartial) return;
        DepthPartial = false;
        uint drawn = Rlgl.GetActiveFramebuffer();
        GlCopy.Copy(_fbo, drawn, _width, _height, GlCopy.DepthBufferBit, drawn);
    }

    private const int ColorAndDepth = GlCopy.ColorBufferBit | GlCopy.DepthBufferBit;

    private bool Ensure(int width, int height, LogService? log)
    {
        // Copies between multisampled framebuffers must keep the same number of samples.
        int samples = GlCopy.DrawnSamples();
        if (_fbo != 0 && width == _width && height == _height && samples == _samples) return true;
        using var _ = GlCopy.KeepDrawTarget();
        return Make(width, height, samples, log);
    }

    private bool Make(int width, int height, int samples, LogService? log)
    {
        Release();
        if (!GlCopy.Available) { Broken = true; return false; }
        _fbo = Rlgl.LoadFramebuffer();
        var colorKind = FramebufferAttachTextureType.Texture2D;
        if (samples > 1)
        {
            colorKind = FramebufferAttachTextureType.Renderbuffer;
            _color = GlCopy.MultisampledRenderbuffer(samples, 0x8058 /* RGBA8 */, width, height);
            _depth = GlCopy.MultisampledRenderbuffer(samples, 0x81A6 /* DEPTH_COMPONENT24 */, width, height);
        }
        else
        {
            // The window's byte order, so the copies move bytes instead of converting each pixel.
            _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            GlCopy.MakeWindowLayout(_color, width, height);
            _depth = Rlgl.LoadTextureDepth(width, height, true);
        }
        _samples = samples;
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, colorKind, 0);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (_fbo == 0 || _color == 0 || _depth == 0 || !Rlgl.FramebufferComplete(_fbo))
        {
            Release();
            Broken = true;
            log?.Error("Scenes in motion are drawn in full: the settled part cannot be kept here");
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    // The first copy out of the window, and out of the frame copy's texture, tells whether that depth can be copied
    // at all (its format must match the layer's).
    private bool Check(ref bool done, string what, LogService? log)
    {
        if (done) return true;
        done = true;
        uint error = GlCopy.Error();
        if (error == 0) return true;
        Broken = true;
        Kept.Clear();
        log?.Error($"Scenes in motion are drawn in full: {what} failed (OpenGL error 0x{error:X})");
        return false;
    }

    /// <summary>Frees the layer's framebuffer and textures.</summary>
    public void Release()
    {
        // Unloading the framebuffer frees its depth buffer too.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        else if (_depth != 0) GlCopy.DeleteRenderbuffer(_depth);
        if (_color != 0 && _samples > 1) GlCopy.DeleteRenderbuffer(_color);
        else if (_color != 0) Rlgl.UnloadTexture(_color);
        _fbo = _color = _depth = 0;
        _width = _height = _samples = 0;
        Kept.Clear();
    }
}
