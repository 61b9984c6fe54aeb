namespace GunSim.Weapons.Sounds;

/// <summary>Registers the game's sounds when the content loads.</summary>
public sealed class SoundSetup : IAssetPack
{
    /// <inheritdoc/>
    public void Register() => GameSounds.Register();
}
