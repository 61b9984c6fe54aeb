namespace GunSim.Platform.Audio;

/// <summary>A record of a source stopped, for the test host: its object, its own clip (null: none) and the real time.</summary>
public readonly record struct SoundStop(string Source, string? Clip, double RealTime);
