namespace GunSim.Extras;

/// <summary>Surfaces an impact can strike.</summary>
public enum MaterialTypeEnum
{
    Plaster = 0,
    Metall = 1,
    Folliage = 2,
    Rock = 3,
    Wood = 4,
    Brick = 5,
    Concrete = 6,
    Dirt = 7,
    Glass = 8,
    Water = 9,
}

/// <summary>Names what an object's surface is made of, for choosing an impact effect.</summary>
public sealed class MaterialType : Component
{
    public MaterialTypeEnum TypeOfMaterial;
}
