namespace GunSim.Platform.Services;

/// <summary>Where the game keeps its files in the user's home, following the desktop conventions.</summary>
public static class UserFolders
{
    private const string AppFolder = "gunsim";

    /// <summary>Configuration (preferences): $XDG_CONFIG_HOME or ~/.config, or the roaming app-data folder.</summary>
    public static string Config => Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    /// <summary>State (the log): $XDG_STATE_HOME or ~/.local/state, or the local app-data folder.</summary>
    public static string State => Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    /// <summary>Caches (what a start can rebuild): $XDG_CACHE_HOME or ~/.cache, or the local app-data folder.</summary>
    public static string Cache => Path.Combine(Base("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData), AppFolder);

    private static string Base(string variable, string homeRelative, Environment.SpecialFolder windows)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env) && Path.IsPathRooted(env)) return env;
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(windows);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }
}
