using System.Numerics;

namespace GunSim.Platform.Host;

/// <summary>How a headless game host is made.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the random numbers (default 1, so runs repeat).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder of the preferences file (default: a fresh temporary folder).</summary>
    public string? PreferencesFolder { get; init; }

    /// <summary>Scene loaded before the host returns (name), or null for none.</summary>
    public string? StartScene { get; init; }

    /// <summary>Content folder with "build.json" (default: "scenes" beside the program).</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Scenes made by code, registered after the content's (they may add names to the build list).</summary>
    public IReadOnlyDictionary<string, ISceneSource>? CodeScenes { get; init; }

    /// <summary>Screen size the UI lays out for.</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>Whether log lines also go to standard error.</summary>
    public bool EchoLog { get; init; }
}
