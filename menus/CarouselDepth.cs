namespace GunSim.Menus;

/// <summary>
/// The carousel's depth: entries shrink a little and fade back the farther they sit from the centre mark, so the
/// entry the list rests on stands out.
/// </summary>
public sealed class CarouselDepth : Component
{
    /// <summary>The carousel whose entries and centre mark are used.</summary>
    public Categoriesb? carousel;

    /// <summary>Scale of an entry a full falloff or more from the centre.</summary>
    public float farScale = 0.9f;

    /// <summary>Distance from the centre, in canvas units, at which an entry reaches its far scale.</summary>
    public float falloff = 320f;

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (carousel?.center is not { } center || center.Canvas is not { } canvas) return;
        var targets = carousel.theTargets;
        float s = MathF.Max(canvas.ScaleFactor, 1e-4f);
        float cy = center.Position.Y;
        float screenWidth = Screen.Width;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not { } t) continue;
            float d = Math.Clamp(MathF.Abs(t.Position.Y - cy) / s / MathF.Max(falloff, 1f), 0f, 1f);
            // Ease out: the middle stays full size a little longer.
            float k = MathF.Min(1f - (1f - farScale) * d * d, FitScale(t.ScreenRect, screenWidth));
            if (MathF.Abs(t.LocalScale.X - k) > 1e-4f) t.LocalScale = new System.Numerics.Vector2(k, k);
        }
    }

    /// <summary>Margin kept between a grown entry and the window's sides, in pixels.</summary>
    public const float SideMargin = 8f;

    /// <summary>The largest scale at which an entry, laid out at rect and grown about its centre, stays inside a
    /// window that wide: in a narrow window the middle row would otherwise grow past the sides.</summary>
    public static float FitScale(ScreenRect rect, float screenWidth)
    {
        float half = rect.Width * 0.5f;
        if (half <= 0f || screenWidth <= 0f) return 1f;
        float cx = rect.X + half;
        float room = MathF.Min(cx - SideMargin, screenWidth - SideMargin - cx);
        return Math.Clamp(room / half, 0.5f, 1f);
    }
}
