namespace GunSim.Platform.Services;

/// <summary>One logged line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double RealTime);
