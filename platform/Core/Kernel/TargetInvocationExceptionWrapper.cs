using System.Diagnostics;

namespace GunSim.Platform.Kernel;

/// <summary>An exception from game code rethrown because the options ask for it (debugging).</summary>
public sealed class TargetInvocationExceptionWrapper(string where, Exception inner)
    : Exception($"{where}: {inner.Message}", inner);

/// <summary>How an engine is made.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the random numbers; null for a seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the preferences file.</summary>
    public string PreferencesFolder { get; init; } = UserFolders.Config;

    /// <summary>Folder of the log file; null for no log file.</summary>
    public string? LogFolder { get; init; } = UserFolders.State;

    /// <summary>Whether log lines also go to standard error.</summary>
    public bool LogToStandardError { get; init; } = true;

    /// <summary>Folder that holds the scene definitions and the build list.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "scenes");

    /// <summary>Rethrow exceptions from game code instead of logging them (for debugging only).</summary>
    public bool RethrowExceptions { get; init; }
}
