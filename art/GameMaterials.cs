using static GunSim.Platform.Rendering.MaterialLibrary;

namespace GunSim.Art;

/// <summary>The game's surfaces, which model parts name by their material: sRGB colour, metalness, roughness.</summary>
internal static class GameMaterials
{
    public static readonly Material[] All =
    [
        // Gun steel is dark: a near-black charcoal base whose look comes from the studio reflections.
        Make("gunmetal", 0.3f, 0.3f, 0.31f, 0.9f, 0.3f),
        Make("blued_steel", 0.24f, 0.25f, 0.29f, 0.95f, 0.22f),
        Make("polymer", 0.11f, 0.11f, 0.115f, 0f, 0.58f),
        Make("polymer_tan", 0.62f, 0.53f, 0.39f, 0f, 0.65f),
        Make("wood", 0.52f, 0.27f, 0.12f, 0f, 0.45f),
        Make("wood_dark", 0.32f, 0.15f, 0.07f, 0f, 0.4f),
        Make("brass", 0.86f, 0.68f, 0.33f, 1f, 0.3f),
        Make("copper", 0.85f, 0.5f, 0.34f, 1f, 0.32f),
        Make("steel", 0.62f, 0.63f, 0.65f, 1f, 0.32f),
        Make("chrome", 0.85f, 0.86f, 0.88f, 1f, 0.1f),
        Make("rubber", 0.1f, 0.1f, 0.1f, 0f, 0.9f),
        Make("bench_wood", 0.5f, 0.41f, 0.32f, 0f, 0.72f),
        Make("wall_concrete", 0.9f, 0.9f, 0.88f, 0f, 0.92f, texture: "range_wall"),
        Make("floor", 0.6f, 0.59f, 0.58f, 0f, 0.85f, texture: "floor_concrete"),
        Make("glass_lens", 0.12f, 0.18f, 0.22f, 0.3f, 0.05f, 0.75f),
        Make("shell_red", 0.62f, 0.09f, 0.07f, 0f, 0.45f),
        Make("olive_drab", 0.29f, 0.31f, 0.2f, 0f, 0.75f),
        Make("black_paint", 0.09f, 0.09f, 0.095f, 0.1f, 0.45f),
        // The heavy weapons: a spun barrel cluster's smear (its alpha follows the spin), fuel tanks, warheads, berms.
        Make("blur_steel", 0.26f, 0.26f, 0.28f, 0.7f, 0.4f, 0.55f),
        Make("tank_red", 0.56f, 0.08f, 0.06f, 0.35f, 0.38f),
        Make("hazard_yellow", 0.86f, 0.64f, 0.1f, 0f, 0.5f),
        Make("warhead_green", 0.24f, 0.28f, 0.17f, 0.35f, 0.45f),
        Make("earth", 0.36f, 0.28f, 0.2f, 0f, 0.96f),
    ];
}
