namespace GunSim.Menus;

/// <summary>One weapon of the recycling list: its picture and its display name.</summary>
public sealed class ItemDefinition
{
    /// <summary>Image library name of the weapon's picture (its category icon; a rendered thumbnail replaces it
    /// where the weapon's scene has a model).</summary>
    public string icon = "";

    /// <summary>The weapon's display name.</summary>
    public string text = "";
}
