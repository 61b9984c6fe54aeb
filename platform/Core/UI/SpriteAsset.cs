namespace GunSim.Platform.UI;

/// <summary>A named sheet of inline sprites for labels (<c>&lt;sprite=N&gt;</c> draws sprite N of <see cref="image"/>).</summary>
public sealed class SpriteAsset
{
    /// <summary>The asset's display name.</summary>
    public string name = "";

    /// <summary>Image library name of the sprite sheet.</summary>
    public string image = "";
}
