namespace GunSim.Platform.Assets;

/// <summary>
/// A game's own assets (image painters, materials, sounds). Every pack found in an assembly that the build list names
/// is registered once, when the content loads, before any scene is built.
/// </summary>
public interface IAssetPack
{
    /// <summary>Registers the pack's assets with the platform's libraries.</summary>
    void Register();
}
