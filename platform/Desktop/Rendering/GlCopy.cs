using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Copies the bound read framebuffer into the bound 2-D texture (glCopyTexSubImage2D, which raylib does not
/// wrap), through the loader raylib already filled in, else the system's OpenGL library.</summary>
internal static unsafe class GlCopy
{
    private const uint GlTexture2D = 0x0DE1;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> s_copy;
    private static bool s_resolved;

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
            return;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glCopyTexSubImage2D", out var direct))
            s_copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)direct;
    }
}
