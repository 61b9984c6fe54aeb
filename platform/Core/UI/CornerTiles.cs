namespace GunSim.Platform.UI;

/// <summary>What a baked corner tile holds.</summary>
public enum CornerKind
{
    /// <summary>The corner of a filled rounded rectangle.</summary>
    Fill,
    /// <summary>The corner of an outline drawn outside a rounded rectangle (raylib's rounded lines).</summary>
    Ring,
    /// <summary>The corner of a soft drop shadow: three widening layers, as the painter lays them.</summary>
    Shadow,
}

/// <summary>
/// Coverage of one rounded corner, baked into a small alpha tile so that a rounded shape is drawn as a few quads
/// (four corners from the tile, straight parts from a white texel) instead of fans of thin triangles, which a
/// software rasteriser shades many times over. The tile is the top-left corner, its texel (0, 0) at the shape's
/// outer corner; the other corners are the same tile mirrored. Its last row and column lie past the curve, so
/// they hold the straight edge's profile, which the edges between the corners stretch.
/// </summary>
public static class CornerTiles
{
    /// <summary>Sub-samples per texel along each axis (16 per texel) for anti-aliased edges.</summary>
    public const int Samples = 4;

    /// <summary>Layers of a soft shadow, innermost darkest.</summary>
    public const int ShadowLayers = 3;

    /// <summary>The alpha of shadow layer i (1 innermost .. <see cref="ShadowLayers"/> outermost) for a shadow of alpha a.</summary>
    public static float ShadowLayerAlpha(float alpha, int layer)
    {
        float t = layer / (float)ShadowLayers;
        return alpha * (1.2f - t) / ShadowLayers * 1.6f;
    }

    /// <summary>The alpha where every layer of a shadow overlaps (its middle), for a shadow of alpha a.</summary>
    public static float ShadowCore(float alpha)
    {
        float keep = 1f;
        for (int i = 1; i <= ShadowLayers; i++) keep *= 1f - Math.Clamp(ShadowLayerAlpha(alpha, i), 0f, 1f);
        return 1f - keep;
    }

    // Tiles are baked at one shadow alpha and scaled to the asked one: the layers' mix is all but linear in it.
    private const float BakeAlpha = 0.4f;

    /// <summary>
    /// How far the corner's shape reaches from its outer corner: the radius for a fill, radius plus width for a
    /// ring (width: line thickness) or a shadow (width: spread).
    /// </summary>
    public static float Extent(CornerKind kind, float radius, float width) =>
        kind == CornerKind.Fill ? radius : radius + width;

    /// <summary>Side of the square tile in texels: the extent and one texel of straight edge past it.</summary>
    public static int Side(CornerKind kind, float radius, float width) =>
        (int)MathF.Ceiling(Extent(kind, MathF.Max(0f, radius), MathF.Max(0f, width))) + 1;

    /// <summary>
    /// Bakes the corner's coverage (0..255) into <paramref name="alpha"/>, side by side texels, row by row.
    /// A shadow's tile is normalised so that its straight inner part is 255: draw it with <see cref="ShadowCore"/>.
    /// </summary>
    public static void Bake(CornerKind kind, float radius, float width, Span<byte> alpha, int side)
    {
        if (side <= 0 || alpha.Length < side * side) throw new ArgumentException("the tile buffer is smaller than side * side", nameof(alpha));
        radius = MathF.Max(0f, radius);
        width = MathF.Max(0f, width);
        Span<float> layerAlpha = stackalloc float[ShadowLayers];
        for (int i = 0; i < ShadowLayers; i++) layerAlpha[i] = ShadowLayerAlpha(BakeAlpha, i + 1);
        float core = ShadowCore(BakeAlpha);
        const float step = 1f / Samples;
        for (int ty = 0; ty < side; ty++)
        for (int tx = 0; tx < side; tx++)
        {
            float sum = 0f;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float x = tx + (sx + 0.5f) * step, y = ty + (sy + 0.5f) * step;
                switch (kind)
                {
                    case CornerKind.Fill:
                        if (Inside(x, y, 0f, radius)) sum += 1f;
                        break;
                    case CornerKind.Ring:
                        if (Inside(x, y, 0f, radius + width) && !Inside(x, y, width, radius)) sum += 1f;
                        break;
                    default:
                    {
                        // Layer i is the shape grown by spread * i / layers, its radius by as much.
                        float keep = 1f;
                        for (int i = 1; i <= ShadowLayers; i++)
                        {
                            float grow = width * i / ShadowLayers;
                            if (Inside(x, y, width - grow, radius + grow)) keep *= 1f - layerAlpha[i - 1];
                        }
                        sum += (1f - keep) / core;
                        break;
                    }
                }
            }
            alpha[ty * side + tx] = (byte)Math.Clamp((int)(sum / (Samples * Samples) * 255f + 0.5f), 0, 255);
        }
    }

    // Whether a point lies in a rounded rectangle whose top-left corner is at (inset, inset) with this radius,
    // reaching without end to the right and down.
    private static bool Inside(float x, float y, float inset, float radius)
    {
        float dx = x - inset, dy = y - inset;
        if (dx < 0f || dy < 0f) return false;
        if (dx >= radius || dy >= radius) return true;
        float cx = dx - radius, cy = dy - radius;
        return cx * cx + cy * cy <= radius * radius;
    }
}
