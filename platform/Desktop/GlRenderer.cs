using System.Runtime.InteropServices;

namespace GunSim.Platform.Desktop;

/// <summary>What kind of OpenGL draws the window: software rasterisers pay for every sample, so they start without
/// multisampling.</summary>
public static class GlRenderer
{
    /// <summary>A guess made before any window exists: software rendering is forced, or there is no GPU device.</summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Whether a GL_RENDERER string names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>The current context's GL_RENDERER ("" when it cannot be read).</summary>
    public static string Name()
    {
        try { return Marshal.PtrToStringUTF8(glGetString(GlRendererEnum)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>The current context's vendor, renderer and version strings, together: what draws the window, down to
    /// the driver's release.</summary>
    public static string Describe()
    {
        try
        {
            static string Read(uint name) => Marshal.PtrToStringUTF8(glGetString(name)) ?? "";
            return $"{Read(GlVendorEnum)}|{Read(GlRendererEnum)}|{Read(GlVersionEnum)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Turns multisampled rasterising off in the current context.</summary>
    public static void DisableMultisampling()
    {
        try { glDisable(GlMultisample); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Makes a one-channel texture sample as white with that channel as alpha; false where it cannot.</summary>
    public static bool SampleRedAsAlpha(uint texture) => Swizzle(texture, GlOne, GlOne, GlOne, GlRed);

    /// <summary>Makes a texture uploaded as red, green, blue, alpha from bytes in the window's order (blue, green, red,
    /// alpha) sample as the colours they are; false where it cannot.</summary>
    public static bool SampleBgra(uint texture) => Swizzle(texture, GlBlue, GlGreen, GlRed, GlAlpha);

    private static unsafe bool Swizzle(uint texture, int r, int g, int b, int a)
    {
        try
        {
            int* swizzle = stackalloc int[4] { r, g, b, a };
            // An error left by an earlier call is not this one's.
            GlCopy.ClearErrors();
            glBindTexture(GlTexture2D, texture);
            glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            glBindTexture(GlTexture2D, 0);
            return GlCopy.Error() == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private const uint GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1, GlRed = 0x1903, GlGreen = 0x1904, GlBlue = 0x1905, GlAlpha = 0x1906;
    private const uint GlVendorEnum = 0x1F00, GlRendererEnum = 0x1F01, GlVersionEnum = 0x1F02;
    private const uint GlMultisample = 0x809D;

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    [DllImport("libGL.so.1")]
    private static extern void glDisable(uint cap);

    [DllImport("libGL.so.1")]
    private static extern void glBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1")]
    private static extern unsafe void glTexParameteriv(uint target, uint name, int* values);
}
