namespace GunSim.Platform.Assets;

/// <summary>A sprite's place in its sheet, in pixels.</summary>
public readonly record struct SpriteRect(int X, int Y, int Width, int Height);
