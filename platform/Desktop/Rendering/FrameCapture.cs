using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>A copy of the window's 3-D picture (resolved when the window is multisampled), drawn back in one
/// textured quad when a frame's scene is the same as the last one's.</summary>
internal sealed class FrameCapture
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private RenderTexture2D _target;
    private int _width, _height;

    /// <summary>Set once copying failed: the frames are then always drawn in full.</summary>
    public bool Broken { get; private set; }

    /// <summary>Copies what the window holds now; false when it could not.</summary>
    public bool Take(int width, int height, LogService? log)
    {
        if (Broken || width <= 0 || height <= 0) return false;
        try
        {
            if (_target.Id == 0 || _width != width || _height != height)
            {
                Release();
                _target = Raylib.LoadRenderTexture(width, height);
                if (_target.Id == 0 || _target.Texture.Id == 0) { Broken = true; return false; }
                _width = width;
                _height = height;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, _target.Id);
            rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Broken = true;
            log?.Error($"Still frames are drawn in full: the window's picture cannot be copied ({e.Message})");
            return false;
        }
    }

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
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height),
            new Rectangle(0, 0, _width, _height), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Frees the copy's texture.</summary>
    public void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _width = _height = 0;
    }

    // Raylib-cs binds this one without its arguments; the library itself takes the two rectangles and the mask.
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
