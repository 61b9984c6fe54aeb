using System.Runtime;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Records which methods a start compiles, in the user's cache folder, and on the next start compiles them ahead on
/// spare cores (the runtime's multi-core JIT). Ahead-of-time code leaves out generic code over the game's own value
/// types and the methods kept for full optimisation, so without it the main thread and the content worker compile
/// a few hundred methods on their first calls, most of them after the window has opened.
/// </summary>
public static class JitProfile
{
    /// <summary>The profile's file name in <see cref="UserFolders.Cache"/>.</summary>
    public const string FileName = "start.jitprofile";

    /// <summary>Starts recording, and playing back the last start's profile where there is one; a cache folder that
    /// cannot be made only leaves the start without it.</summary>
    public static void Start()
    {
        try
        {
            string folder = UserFolders.Cache;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
