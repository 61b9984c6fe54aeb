namespace GunSim.Platform.Audio;

/// <summary>A record of a sound started, for the test host (<see cref="Take"/>: which of the clip's takes).</summary>
public readonly record struct SoundPlay(string Source, string Clip, float Pitch, float Volume, bool OneShot, double RealTime, int Take = 0);
