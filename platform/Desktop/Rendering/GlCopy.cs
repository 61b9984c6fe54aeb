using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>The OpenGL calls for copying pictures that raylib does not wrap in full (glCopyTexSubImage2D, glTexImage2D
/// with the window's byte order, glBlitFramebuffer with its rectangles, glGetError), through the loader raylib already
/// filled in, else (the copy and the error) the system's OpenGL library.</summary>
internal static unsafe class GlCopy
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    private const uint GlTexture2D = 0x0DE1;
    private static delegate* unmanaged<uint> s_getError;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers, s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> s_copy;
    private static bool s_resolved;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> s_texImage;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_readPixels;

    /// <summary>Gives a 2-D texture new storage of the window's own layout (blue, green, red, alpha), so copying the
    /// window into it moves bytes instead of converting every pixel. False where that cannot be asked.</summary>
    public static bool MakeWindowLayout(uint texture, int width, int height)
    {
        if (!s_resolved) Resolve();
        if (s_texImage == null) return false;
        Rlgl.EnableTexture(texture);
        s_texImage(GlTexture2D, 0, 0x8058 /* RGBA8 */, width, height, 0, Bgra, UnsignedByte, null);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Reads the window's bottom-left width by height pixels in its own layout (blue, green, red, alpha; rows
    /// bottom up) into <paramref name="into"/>; false where that cannot be asked or it failed.</summary>
    public static bool ReadWindowLayout(int width, int height, void* into)
    {
        if (!s_resolved) Resolve();
        if (s_readPixels == null) return false;
        ClearErrors();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        s_readPixels(0, 0, width, height, Bgra, UnsignedByte, into);
        return Error() == 0;
    }

    private const uint Bgra = 0x80E1, UnsignedByte = 0x1401;

    /// <summary>Whether the copy can be made here.</summary>
    public static bool Available
    {
        get
        {
            if (!s_resolved) Resolve();
            return s_copy != null;
        }
    }

    /// <summary>Copies the read framebuffer's bottom-left width by height texels into level 0 of a 2-D texture.</summary>
    public static void FramebufferToTexture(uint texture, int width, int height)
    {
        if (!Available) return;
        Rlgl.EnableTexture(texture);
        s_copy(GlTexture2D, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();
    }

    /// <summary>Draws (and reads) into a framebuffer again (0: the window's). Making, checking or freeing a
    /// framebuffer through raylib leaves the window's bound, so one made in the middle of a frame is followed by this
    /// with what was bound before, or the rest of the frame goes to the window.</summary>
    public static void DrawInto(uint framebuffer) => Rlgl.BindFramebuffer(Framebuffer, framebuffer);

    /// <summary>For making framebuffers in the middle of a frame: what is drawn into now is drawn into again when the
    /// scope ends (<c>using var _ = GlCopy.KeepDrawTarget();</c>), whatever raylib left bound.</summary>
    public static DrawTargetScope KeepDrawTarget() => new(Rlgl.GetActiveFramebuffer());

    /// <summary>See <see cref="KeepDrawTarget"/>.</summary>
    public readonly ref struct DrawTargetScope(uint framebuffer)
    {
        /// <summary>Binds the framebuffer drawn into when the scope began.</summary>
        public void Dispose() => DrawInto(framebuffer);
    }

    /// <summary>Copies width by height pixels (the buffers in <paramref name="mask"/>) from one framebuffer to another,
    /// unscaled, resolving samples where only the source has them; drawing then goes on into <paramref name="then"/>.</summary>
    public static void Copy(uint from, uint to, int width, int height, int mask, uint then) =>
        Copy(from, to, 0, 0, 0, 0, width, height, mask, then);

    /// <summary>As <see cref="Copy(uint, uint, int, int, int, uint)"/>, for one rectangle (framebuffer rows, bottom up)
    /// copied from one place to another.</summary>
    public static void Copy(uint from, uint to, int fromX, int fromY, int x, int y, int width, int height, int mask, uint then)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // raylib passes these on as the rectangles' corners.
        rlBlitFramebuffer(fromX, fromY, fromX + width, fromY + height, x, y, x + width, y + height, mask);
        DrawInto(then);
    }

    /// <summary>The oldest OpenGL error not yet read, 0 for none (or where it cannot be asked).</summary>
    public static uint Error()
    {
        if (!s_resolved) Resolve();
        return s_getError != null ? s_getError() : 0u;
    }

    /// <summary>Reads away the errors left by earlier calls, so the next <see cref="Error"/> is about what follows.</summary>
    public static void ClearErrors()
    {
        for (int i = 0; i < 16 && Error() != 0; i++) { }
    }

    /// <summary>How many samples per pixel the framebuffer being drawn into has (0 where it is not multisampled or
    /// where that cannot be asked).</summary>
    public static int DrawnSamples()
    {
        if (!s_resolved) Resolve();
        if (s_getIntegerv == null) return 0;
        int samples = 0;
        s_getIntegerv(0x80A9 /* SAMPLES */, &samples);
        return samples;
    }

    /// <summary>A renderbuffer of <paramref name="samples"/> samples per pixel in <paramref name="format"/> (an OpenGL
    /// internal format); 0 where it cannot be made.</summary>
    public static uint MultisampledRenderbuffer(int samples, uint format, int width, int height)
    {
        if (!s_resolved) Resolve();
        if (s_genRenderbuffers == null || s_bindRenderbuffer == null || s_renderbufferStorageMultisample == null) return 0;
        uint id = 0;
        s_genRenderbuffers(1, &id);
        s_bindRenderbuffer(0x8D41 /* RENDERBUFFER */, id);
        s_renderbufferStorageMultisample(0x8D41, samples, format, width, height);
        s_bindRenderbuffer(0x8D41, 0);
        return id;
    }

    /// <summary>Frees a renderbuffer made by <see cref="MultisampledRenderbuffer"/>.</summary>
    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && s_deleteRenderbuffers != null) s_deleteRenderbuffers(1, &id);
    }

    // Raylib-cs binds this one without its arguments; the library itself takes the two rectangles and the mask.
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // The entry point raylib's loader put in its exported pointer, or null.
    private static IntPtr Loaded(IntPtr raylib, string name) =>
        NativeLibrary.TryGetExport(raylib, name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;

    private static void Resolve()
    {
        s_resolved = true;
        // raylib's loader keeps each entry point in an exported pointer; where it does not export them, the
        // system library has the 1.1 entry points itself.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && Loaded(raylib, "glad_glCopyTexSubImage2D") is var copy && copy != IntPtr.Zero)
        {
            s_copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)copy;
            s_texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Loaded(raylib, "glad_glTexImage2D");
            s_getError = (delegate* unmanaged<uint>)Loaded(raylib, "glad_glGetError");
            s_readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Loaded(raylib, "glad_glReadPixels");
            s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Loaded(raylib, "glad_glGetIntegerv");
            s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Loaded(raylib, "glad_glGenRenderbuffers");
            s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Loaded(raylib, "glad_glDeleteRenderbuffers");
            s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Loaded(raylib, "glad_glBindRenderbuffer");
            s_renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Loaded(raylib, "glad_glRenderbufferStorageMultisample");
            return;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(system, out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glCopyTexSubImage2D", out var direct))
            s_copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)direct;
        if (NativeLibrary.TryGetExport(gl, "glGetError", out var error)) s_getError = (delegate* unmanaged<uint>)error;
    }
}
