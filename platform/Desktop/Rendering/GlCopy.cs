using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Two OpenGL calls raylib does not wrap (glCopyTexSubImage2D, glTexImage2D with the window's byte order),
/// through the loader raylib already filled in, else (the copy) the system's OpenGL library.</summary>
internal static unsafe class GlCopy
{
    private const uint GlTexture2D = 0x0DE1;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> s_copy;
    private static bool s_resolved;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> s_texImage;

    /// <summary>Gives the bound 2-D texture new storage of the window's own layout (blue, green, red, alpha), so
    /// copying the window into it moves bytes instead of converting every pixel. False where that cannot be asked.</summary>
    public static bool MakeWindowLayout(int width, int height)
    {
        if (!s_resolved) Resolve();
        if (s_texImage == null) return false;
        s_texImage(GlTexture2D, 0, 0x8058 /* RGBA8 */, width, height, 0, 0x80E1 /* BGRA */, 0x1401 /* UNSIGNED_BYTE */, null);
        return true;
    }

    /// <summary>Whether the copy can be made here.</summary>
    public static bool Available
    {
        get
        {
            if (!s_resolved) Resolve();
            return s_copy != null;
        }
    }

    /// <summary>Copies the read framebuffer's bottom-left width by height texels into level 0 of the bound texture.</summary>
    public static void FramebufferToTexture(int width, int height)
    {
        if (Available) s_copy(GlTexture2D, 0, 0, 0, 0, 0, width, height);
    }

    private static void Resolve()
    {
        s_resolved = true;
        // raylib's loader keeps each entry point in an exported pointer; where it does not export them, the
        // system library has the 1.1 entry point itself.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glCopyTexSubImage2D", out var slot)
            && *(IntPtr*)slot is var fn && fn != IntPtr.Zero)
        {
            s_copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)fn;
            if (NativeLibrary.TryGetExport(raylib, "glad_glTexImage2D", out var slot2) && *(IntPtr*)slot2 is var fn2 && fn2 != IntPtr.Zero)
                s_texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)fn2;
            return;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glCopyTexSubImage2D", out var direct))
            s_copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)direct;
    }
}
