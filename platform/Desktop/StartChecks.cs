using System.Runtime.InteropServices;

namespace GunSim.Platform.Desktop;

/// <summary>Checks made before the window opens, so a request that cannot work fails at once with one clear line.</summary>
public static class StartChecks
{
    /// <summary>Why a screenshot cannot be written to a path (the folder must exist and take a new file), or null.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable path"; }
        if (Directory.Exists(full)) return $"'{path}' is a folder";
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return $"the folder {folder ?? full} does not exist";
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".gunsim-probe-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} is not writable";
        }
        return null;
    }

    /// <summary>
    /// The scene a requested name starts: the name itself when it loads; otherwise the one loadable scene whose
    /// name differs only in case. Null, with the reason, when there is none.
    /// </summary>
    public static string? ResolveScene(string requested, IReadOnlyList<string> buildList, Func<string, bool> loads, out string? problem)
    {
        problem = null;
        if (loads(requested)) return requested;
        var loadable = buildList.Where(loads).ToList();
        var caseless = loadable.Where(n => string.Equals(n, requested, StringComparison.OrdinalIgnoreCase)).ToList();
        if (caseless.Count == 1) return caseless[0];
        string? listed = buildList.FirstOrDefault(n => !loads(n) && string.Equals(n, requested, StringComparison.OrdinalIgnoreCase));
        if (listed is not null)
            problem = $"the scene '{listed}' is in the build list but has no scene file yet";
        else
        {
            string? near = loadable.Select(n => (Name: n, Distance: Distance(requested.ToLowerInvariant(), n.ToLowerInvariant())))
                .Where(c => c.Distance <= Math.Max(2, requested.Length / 3)).OrderBy(c => c.Distance).Select(c => c.Name).FirstOrDefault();
            problem = $"there is no scene '{requested}'" + (near is null ? "" : $" (did you mean '{near}'?)");
        }
        problem += $". Scenes: {string.Join(", ", loadable)}";
        return null;
    }

    // Edit distance, for suggesting the scene a mistyped name meant.
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = up;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// Whether the X display named by DISPLAY answers. The window library crashes the process when it is named but
    /// unreachable, so it is asked first; where the X library itself is missing, the window library decides. The
    /// connection is kept open (zero when there is none) until <see cref="CloseDisplay"/>: an X server whose last
    /// client leaves resets itself, and a window opened just after waits for that (about 40 ms under a virtual X
    /// server with no other client).
    /// </summary>
    public static bool XDisplayAnswers(string display, out IntPtr connection)
    {
        connection = IntPtr.Zero;
        try
        {
            connection = XOpenDisplay(display);
            return connection != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Closes a connection <see cref="XDisplayAnswers"/> kept open (zero: none).</summary>
    public static void CloseDisplay(IntPtr connection)
    {
        if (connection != IntPtr.Zero) XCloseDisplay(connection);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
