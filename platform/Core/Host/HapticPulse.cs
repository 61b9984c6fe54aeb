using System.Numerics;

namespace GunSim.Platform.Host;

/// <summary>A haptic pulse the game gave.</summary>
public readonly record struct HapticPulse(HapticKind Kind, double RealTime);
