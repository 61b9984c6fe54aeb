namespace GunSim.Platform.Assets.Sounds;

/// <summary>A modal partial of a struck object: frequency, ring time (1/e) and level.</summary>
/// <param name="Hz">Frequency of the partial.</param>
/// <param name="Decay">Time in seconds for the partial to fall to 1/e.</param>
/// <param name="Gain">Level relative to the other partials.</param>
public readonly record struct SoundMode(float Hz, float Decay, float Gain);
