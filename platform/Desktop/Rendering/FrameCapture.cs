using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>A kept copy of a frame's 3-D picture, drawn back in one textured quad while the scene stays the same:
/// drawn into directly where the window's drawing is not multisampled, else copied from the window (resolving its
/// samples).</summary>
internal sealed class FrameCapture
{
    private RenderTexture2D _target;
    private uint _shown;
    private bool _intoShown;
    private int _width, _height;

    /// <summary>Set once copying failed: the frames are then always drawn in full.</summary>
    public bool Broken { get; private set; }

    private bool Ensure(int width, int height)
    {
        if (Broken || width <= 0 || height <= 0) return false;
        if (_target.Id != 0 && _width == width && _height == height) return true;
        using var _ = GlCopy.KeepDrawTarget();
        return Make(width, height);
    }

    private unsafe bool Make(int width, int height)
    {
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Texture.Id != 0)
        {
            // In the window's own byte order, software OpenGL draws into it with the shaders it already built for
            // the window; in raylib's, it would build every one again (about a second on the launch screen).
            GlCopy.MakeWindowLayout(_target.Texture.Id, width, height);
        }
        if (GlCopy.Available)
        {
            // What is drawn from is copied out of the texture drawn into: software OpenGL samples a texture that
            // was drawn into more slowly (0.3-0.5 ms a frame at 1280x720), as with the light map.
            _shown = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            GlCopy.MakeWindowLayout(_shown, width, height);
        }
        if (_target.Id == 0 || _target.Texture.Id == 0 || !Rlgl.FramebufferComplete(_target.Id))
        {
            Release();
            Broken = true;
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    /// <summary>Sends the frame's drawing into the copy, cleared to the background, instead of the window (where
    /// drawing is not multisampled, the copy then looks exactly as the window would); false when it cannot.</summary>
    public bool BeginInto(int width, int height, Color background)
    {
        if (!Ensure(width, height)) return false;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
        _intoShown = true;
        return true;
    }

    /// <summary>Back to drawing the window.</summary>
    public void EndInto()
    {
        // The same byte order on both sides: the copy moves bytes.
        if (_shown != 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlCopy.FramebufferToTexture(_shown, _width, _height);
        }
        Raylib.EndTextureMode();
    }

    /// <summary>Copies what the window holds now (resolving its samples), for multisampled drawing; false when it
    /// could not. Under software OpenGL this costs a few frames' time once per still spell, and its first call far
    /// more.</summary>
    public bool Take(int width, int height, LogService? log)
    {
        if (!Ensure(width, height)) return false;
        try
        {
            _intoShown = false;
            Rlgl.DrawRenderBatchActive();
            GlCopy.Copy(0, _target.Id, width, height, GlCopy.ColorBufferBit, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Broken = true;
            log?.Error($"Still frames are drawn in full: the window's picture cannot be copied ({e.Message})");
            return false;
        }
    }

    /// <summary>Whether <see cref="Draw"/> covers every pixel of a window this size.</summary>
    public bool Covers(int width, int height) => _target.Id != 0 && width == _width && height == _height;

    /// <summary>Draws the copy over the whole window, opaque: its alpha is what the scene left there.</summary>
    public void Draw()
    {
        if (_target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        // Render textures hold their rows bottom up.
        var tex = _target.Texture;
        if (_shown != 0 && _intoShown) tex.Id = _shown;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, _width, -_height),
            new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Frees the copy's texture.</summary>
    public void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_shown != 0) Rlgl.UnloadTexture(_shown);
        _target = default;
        _shown = 0;
        _width = _height = 0;
    }
}
