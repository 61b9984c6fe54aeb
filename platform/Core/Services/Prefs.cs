using System.Text.Json;

namespace GunSim.Platform.Services;

/// <summary>Game-facing preferences of the running engine.</summary>
public static class Prefs
{
    private static PreferenceStore S => Engine.Current?.Prefs ?? throw new InvalidOperationException("no engine is running");

    /// <summary>An integer, or the fallback.</summary>
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);

    /// <summary>Stores an integer.</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <summary>A text, or the fallback.</summary>
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);

    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Whether the key holds a value.</summary>
    public static bool HasKey(string key) => S.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Writes the store to disk.</summary>
    public static void Save() => S.Save();
}
