namespace GunSim.Platform.Ads;

/// <summary>Where a banner's strip goes in the current window. Game layouts are drawn for 1280×720 and scale
/// with the mean of the two ratios (a canvas's default), so their bottom-corner controls keep the same share of
/// that layout at any window shape: the strip stays between them, and where the window is too narrow for a banner
/// between them it sits above them instead.</summary>
internal static class BannerLayout
{
    /// <summary>Width kept free at each bottom corner, in 1280×720 layout units (22 % of its width).</summary>
    public const float CornerUnits = 282f;

    /// <summary>Height of those corner controls, in layout units: a strip lifted above them starts here.</summary>
    public const float CornerHeightUnits = 150f;

    /// <summary>Narrower than this a banner shows too little of its advert to sit between the corners.</summary>
    public const float MinWidth = 300f;

    /// <summary>The strip's width and height in pixels and how far above the bottom edge it sits.</summary>
    public static (float Width, float Height, float Lift) Fit(AdSize size, int screenWidth, int screenHeight)
    {
        float sw = Math.Max(1, screenWidth), sh = Math.Max(1, screenHeight);
        float scale = MathF.Sqrt(sw / 1280f * (sh / 720f));
        float wanted = size.Width > 0 ? size.Width : AdSize.MaxWidth;
        float height = Math.Min(size.Height > 0 ? size.Height : 64f, Math.Max(32f, sh * 0.15f));
        float between = sw - 2f * CornerUnits * scale;
        if (between >= MinWidth) return (Math.Min(wanted, between), height, 0f);
        return (Math.Max(1f, Math.Min(wanted, sw - 16f)), height, CornerHeightUnits * scale);
    }
}
