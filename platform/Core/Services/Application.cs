namespace GunSim.Platform.Services;

/// <summary>Static facade of the application: frame rate, quitting and the browser.</summary>
public static class Application
{
    private static Engine E => Engine.Current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>The frame rate the pacer holds (-1: as fast as vertical sync allows).</summary>
    public static int TargetFrameRate { get => E.TargetFrameRate; set => E.TargetFrameRate = value; }

    /// <summary>Whether the game runs inside an editor (never: it runs as a built game).</summary>
    public static bool isEditor => false;

    /// <summary>Ends the main loop after this frame.</summary>
    public static void Quit() => E.RequestQuit();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused with an error line.</summary>
    public static bool OpenURL(string url) => E.OpenUrl(url);
}
