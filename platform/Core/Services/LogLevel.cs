namespace GunSim.Platform.Services;

/// <summary>Log level of a line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,
    /// <summary>An error.</summary>
    Error,
}
