using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Which opaque draws have settled: a draw whose inputs (placement, surface, the shadows and lights that reach it)
/// hashed the same in every frame for <see cref="Hold"/> seconds is settled, one whose hash changed is not. Keyed by
/// renderer and part.
/// </summary>
public sealed class SettledDraws
{
    /// <summary>How long a draw must stay the same to settle. A frame alone says little: physics moves a shell only
    /// in the frames that step it, and a gun firing lights the floor again every shot. Each time one settles and
    /// moves again the whole layer is drawn afresh, so a draw that moves every few frames is cheaper left out.</summary>
    public const double Hold = 0.1;

    private struct Track
    {
        public ulong Hash;
        public long SeenFrame;
        public double SameSince;
        public bool Settled;
    }

    private readonly Dictionary<(object Owner, int Part), Track> _tracks = new();
    private readonly List<(object Owner, int Part)> _dead = new();

    /// <summary>How many draws it follows.</summary>
    public int Count => _tracks.Count;

    /// <summary>Records this frame's hash of a draw at <paramref name="now"/> (real seconds); true when it equals the
    /// last frame's and has since <see cref="Hold"/> seconds ago.</summary>
    public bool Settle(object owner, int part, ulong hash, long frame, double now)
    {
        var key = (owner, part);
        ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_tracks, key, out bool known);
        // A draw seen twice in one frame (a second camera) keeps the first verdict.
        if (known && t.SeenFrame == frame) return t.Settled && t.Hash == hash;
        bool same = known && t.SeenFrame == frame - 1 && t.Hash == hash;
        if (!same) t.SameSince = now;
        t.Settled = same && now - t.SameSince >= Hold;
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
/// The picture reaches <see cref="Margin"/> pixels past each edge of the window, so a view shake (the whole picture
/// moved by a few pixels) is laid back from it too.
/// </summary>
internal sealed unsafe class SceneLayer
{
    private uint _fbo, _color, _depth;
    private int _width, _height, _samples, _margin;
    private uint _target;
    private int _shiftX, _shiftY;
    private bool _checkedWindow, _checkedTexture;

    /// <summary>What the kept picture was drawn from; empty when nothing is kept.</summary>
    public FrameSignature Kept { get; } = new();

    /// <summary>Set once copying failed here: the scene is drawn in full from then on.</summary>
    public bool Broken { get; private set; }

    /// <summary>How far the picture reaches past each edge of a window <paramref name="height"/> pixels high: as far as
    /// the view shake moves it.</summary>
    public static int MarginFor(int height) => Math.Max(2, (int)MathF.Ceiling(height * 0.024f) + 1);

    /// <summary>Starts drawing the settled draws into the layer, cleared to <paramref name="background"/>, for a window
    /// of <paramref name="width"/> by <paramref name="height"/>: what follows goes into a picture
    /// <see cref="MarginFor"/> pixels larger each way, to be drawn through a view widened by as much. False where the
    /// layer cannot be made; nothing is bound then. Called inside the mesh pass, with nothing batched.</summary>
    public bool BeginCapture(int width, int height, Vector4 background, LogService? log)
    {
        Kept.Clear();
        // A minimised window has no pixels to keep; that says nothing about whether copying works.
        if (Broken || width <= 0 || height <= 0) return false;
        _target = Rlgl.GetActiveFramebuffer();
        if (!Ensure(width, height, log)) return false;
        GlCopy.DrawInto(_fbo);
        Rlgl.Viewport(0, 0, _width + 2 * _margin, _height + 2 * _margin);
        Rlgl.ClearColor((byte)background.X, (byte)background.Y, (byte)background.Z, (byte)background.W);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Ends <see cref="BeginCapture"/>: drawing goes back to the framebuffer it was going into, and the layer
    /// keeps <paramref name="signature"/> as what it shows.</summary>
    public void EndCapture(FrameSignature signature)
    {
        GlCopy.DrawInto(_target);
        Rlgl.Viewport(0, 0, _width, _height);
        Kept.CopyFrom(signature);
    }

    /// <summary>Lays the kept picture over the framebuffer being drawn into, moved <paramref name="shiftX"/> pixels right
    /// and <paramref name="shiftY"/> up (at most <see cref="Margin"/>), and its depth where the draws that follow can
    /// reach (a rectangle in framebuffer rows, bottom up, before the move), or all of it where that is most of the
    /// screen: only those draws read it, and software OpenGL copies depth at about the cost of the colour.
    /// <see cref="CompleteDepth"/> lays the rest back for anything else. False where the copy failed: nothing was
    /// laid back then, and the layer is given up.</summary>
    public bool Restore(int shiftX, int shiftY, int x, int y, int width, int height, LogService? log)
    {
        uint drawn = Rlgl.GetActiveFramebuffer();
        _shiftX = Math.Clamp(shiftX, -_margin, _margin);
        _shiftY = Math.Clamp(shiftY, -_margin, _margin);
        ref bool checkedHere = ref drawn == 0 ? ref _checkedWindow : ref _checkedTexture;
        if (!checkedHere) GlCopy.ClearErrors();
        // The rectangle moves with the picture.
        x += _shiftX;
        y += _shiftY;
        int x1 = Math.Min(x + width, _width), y1 = Math.Min(y + height, _height);
        x = Math.Max(x, 0);
        y = Math.Max(y, 0);
        width = x1 - x;
        height = y1 - y;
        // Two copies cost more than one of both buffers: the depth goes on its own only where it spares most of it.
        bool whole = (long)width * height > (long)_width * _height * 2 / 5;
        if (whole)
        {
            CopyOut(drawn, 0, 0, _width, _height, ColorAndDepth);
            DepthPartial = false;
        }
        else
        {
            CopyOut(drawn, 0, 0, _width, _height, GlCopy.ColorBufferBit);
            if (width > 0 && height > 0) CopyOut(drawn, x, y, width, height, GlCopy.DepthBufferBit);
            DepthPartial = true;
        }
        return Check(ref checkedHere, drawn == 0 ? "laying the kept picture into the window" : "laying the kept picture into the frame copy", log);
    }

    /// <summary>The last <see cref="Restore"/> laid back only part of the depth.</summary>
    public bool DepthPartial { get; set; }

    /// <summary>Lays all the kept depth back, after a partial restore, for draws outside its rectangle.</summary>
    public void CompleteDepth()
    {
        if (!DepthPartial) return;
        DepthPartial = false;
        CopyOut(Rlgl.GetActiveFramebuffer(), 0, 0, _width, _height, GlCopy.DepthBufferBit);
    }

    /// <summary>How far the picture reaches past each edge of the window it serves, in pixels.</summary>
    public int Margin => _margin;

    // The window's rectangle from the picture, moved by the last restore's shift.
    private void CopyOut(uint drawn, int x, int y, int width, int height, int mask) =>
        GlCopy.Copy(_fbo, drawn, x + _margin - _shiftX, y + _margin - _shiftY, x, y, width, height, mask, drawn);

    private const int ColorAndDepth = GlCopy.ColorBufferBit | GlCopy.DepthBufferBit;

    private bool Ensure(int width, int height, LogService? log)
    {
        // Copies between multisampled framebuffers must keep the same number of samples.
        int samples = GlCopy.DrawnSamples();
        if (_fbo != 0 && width == _width && height == _height && samples == _samples) return true;
        using var _ = GlCopy.KeepDrawTarget();
        return Make(width, height, MarginFor(height), samples, log);
    }

    private bool Make(int windowWidth, int windowHeight, int margin, int samples, LogService? log)
    {
        Release();
        int width = windowWidth + 2 * margin, height = windowHeight + 2 * margin;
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
        _width = windowWidth;
        _height = windowHeight;
        _margin = margin;
        return true;
    }

    // The first copy into the window, and into the frame copy's texture, tells whether that depth can be copied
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
        _width = _height = _samples = _margin = 0;
        Kept.Clear();
    }
}
