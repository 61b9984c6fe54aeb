/*
 * Ties image names to the generators that draw them, then hands the game's surfaces to the
 * material library. Register passes delegates rather than finished images, and a generator
 * receives the image's name as its argument. Lambdas adapt the generators that also need a style,
 * a number or a flag, so one method can serve several names.
 */
namespace GunSim.Art;

/// <summary>The game's own images and surfaces, registered with the platform's libraries when the content loads.</summary>
public sealed class GameArt : IAssetPack
{
    /// <inheritdoc/>
    public void Register()
    {
        // Largest first, so a parallel preload does not end waiting on one big texture.
        ImageLibrary.Register("wood_bench", SurfaceArt.WoodBench);
        // GameMaterials uses this name and floor_concrete as the textures of wall_concrete and
        // floor, so a rename here must be made there too.
        ImageLibrary.Register("range_wall", SurfaceArt.RangeWall);
        ImageLibrary.Register("floor_concrete", SurfaceArt.FloorConcrete);
        ImageLibrary.Register("metal_brushed", SurfaceArt.MetalBrushed);
        ImageLibrary.Register("polymer_grain", SurfaceArt.PolymerGrain);
        ImageLibrary.Register("target_paper", SurfaceArt.TargetPaper);
        ImageLibrary.Register("sky_gradient", SurfaceArt.SkyGradient);
        ImageLibrary.Register("muzzle_flash_front", MuzzleFlashArt.MuzzleFlashFront);
        ImageLibrary.Register("muzzle_flash_1", n => MuzzleFlashArt.MuzzleFlash(n, 1));
        ImageLibrary.Register("muzzle_flash_2", n => MuzzleFlashArt.MuzzleFlash(n, 2));
        ImageLibrary.Register("muzzle_flash_3", n => MuzzleFlashArt.MuzzleFlash(n, 3));
        // The four stroked styles share one lazily built distance field in DigitArt, so the first
        // of them to be drawn pays for it; the LED sheet does without. The military sheet also
        // seeds its wear from the name it is given, so a new name moves the specks.
        ImageLibrary.Register("digits_military", n => DigitArt.Draw(n, DigitStyle.Military));
        ImageLibrary.Register("digits_led", n => DigitArt.Draw(n, DigitStyle.Led));
        ImageLibrary.Register("digits_brass", n => DigitArt.Draw(n, DigitStyle.Brass));
        ImageLibrary.Register("digits_neon", n => DigitArt.Draw(n, DigitStyle.Neon));
        ImageLibrary.Register("digits_clean", n => DigitArt.Draw(n, DigitStyle.Clean));
        ImageLibrary.Register("icon_back", IconArt.Back);
        ImageLibrary.Register("icon_slowmo", IconArt.SlowMo);
        ImageLibrary.Register("icon_infinite", IconArt.Infinite);
        ImageLibrary.Register("icon_pistol", IconArt.Pistol);
        ImageLibrary.Register("icon_rifle", IconArt.Rifle);
        ImageLibrary.Register("icon_heavy", IconArt.Heavy);
        ImageLibrary.Register("icon_bullet", IconArt.Bullet);
        ImageLibrary.Register("icon_settings", IconArt.Settings);
        ImageLibrary.Register("icon_sound_on", n => IconArt.Sound(n, on: true));
        ImageLibrary.Register("icon_sound_off", n => IconArt.Sound(n, on: false));
        ImageLibrary.Register("icon_reload", IconArt.Reload);
        ImageLibrary.Register("icon_play", IconArt.Play);
        ImageLibrary.Register("ui_spinner", IconArt.Spinner);
        foreach (var material in GameMaterials.All) MaterialLibrary.Register(material);
    }
}
