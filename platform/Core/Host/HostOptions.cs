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

    /// <summary>Build index loaded before the host returns when no start scene is named, or null for none.</summary>
    public int? StartBuildIndex { get; init; }

    /// <summary>Runs on the new host before its start scene loads (script the SDKs, set the clocks).</summary>
    public Action<GameHost>? Setup { get; init; }

    /// <summary>Adverts switched off: every load fails at once.</summary>
    public bool AdsOff { get; init; }

    /// <summary>The display's refresh rate in hertz.</summary>
    public int RefreshRate { get; init; } = 60;

    /// <summary>The vertical-sync count.</summary>
    public int VSyncCount { get; init; } = 1;

    /// <summary>Content folder with "build.json" (default: "scenes" beside the program).</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Scenes made by code, registered after the content's (they may add names to the build list).</summary>
    public IReadOnlyDictionary<string, ISceneSource>? CodeScenes { get; init; }

    /// <summary>Screen size the UI lays out for.</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>The backend the frames draw, play and read input through (default: the null backend). A test
    /// passes a recording one to see what a front end is told, and in which order. The host keeps its own virtual
    /// real-time clock whatever the backend.</summary>
    public IBackend? Backend { get; init; }

    /// <summary>Whether log lines also go to standard error.</summary>
    public bool EchoLog { get; init; }
}
