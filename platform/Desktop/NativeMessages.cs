using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Messages of the native libraries (the window and audio library, the sound system's own library) go to the log
/// file instead of the terminal: the player sees the game's own one-line warnings, a developer finds the rest in the log.
/// </summary>
public static unsafe class NativeMessages
{
    private static LogService? s_log;

    /// <summary>Routes the libraries' messages into a log from now on.</summary>
    public static void RouteTo(LogService log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnRaylib);
        if (OperatingSystem.IsLinux())
        {
            try { snd_lib_error_set_handler(&OnAlsa); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            s_log?.WriteToFileOnly($"raylib {(TraceLogLevel)level}: {message}");
        }
        catch { /* a message must never take the game down */ }
    }

    // The library's handler is variadic; the format's arguments are left unread, the format itself says enough.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            s_log?.WriteToFileOnly($"alsa {new string(file)}:{line} {new string(function)} ({error}): {new string(format)}");
        }
        catch { }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
