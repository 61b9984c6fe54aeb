/*
 * Forwards lines to the current engine's log, or straight to standard error while Engine.Current
 * is null.
 */
namespace GunSim.Platform.Services;

/// <summary>Game-facing log.</summary>
public static class Log
{
    /// <summary>An information line.</summary>
    public static void Info(string text)
    {
        if (Engine.Current is { } e) e.Log.Info(text);
        else Console.Error.WriteLine(text);
    }

    /// <summary>An error line.</summary>
    public static void Error(string text)
    {
        // The engine's log adds its own error prefix, so only the fallback spells it out.
        if (Engine.Current is { } e) e.Log.Error(text);
        else Console.Error.WriteLine("error: " + text);
    }
}
