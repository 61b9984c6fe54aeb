using System.Numerics;

namespace GunSim.Platform.Services;

/// <summary>One finger on the screen (the mouse is finger 0 while its left button is held).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
