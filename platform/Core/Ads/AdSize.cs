namespace GunSim.Platform.Ads;

/// <summary>A banner size in screen pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Width value meaning "the full width of the screen".</summary>
    public const int FullWidth = -1;

    /// <summary>The anchored adaptive banner size for the current orientation at a width (or <see cref="FullWidth"/>):
    /// a tenth of the screen's height, kept between 50 and 90 pixels.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var screen = Engine.Current?.Screen;
        int w = width == FullWidth ? screen?.Width ?? 1280 : Math.Max(1, width);
        int h = Math.Clamp((int)MathF.Round((screen?.Height ?? 720) * 0.1f), 50, 90);
        return new AdSize(w, h);
    }
}
