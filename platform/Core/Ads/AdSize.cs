namespace GunSim.Platform.Ads;

/// <summary>A banner size in screen pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Width value meaning "the full width of the screen".</summary>
    public const int FullWidth = -1;

    /// <summary>Widest banner the network serves, pixels.</summary>
    public const int MaxWidth = 728;

    /// <summary>The anchored adaptive banner size for the current orientation at a width (or <see cref="FullWidth"/>).
    /// The network serves banners no wider than <see cref="MaxWidth"/> and 56 % of the screen, centred, so a banner
    /// leaves the bottom corners (where games keep their controls) free; the height is a tenth of the screen's,
    /// between 50 and 90 pixels.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var screen = Engine.Current?.Screen;
        int sw = Math.Max(1, screen?.Width ?? 1280);
        int requested = width == FullWidth ? sw : Math.Clamp(width, 1, sw);
        int w = Math.Max(1, Math.Min(requested, Math.Min(MaxWidth, (int)(sw * 0.56f))));
        int h = Math.Clamp((int)MathF.Round((screen?.Height ?? 720) * 0.1f), 50, 90);
        return new AdSize(w, h);
    }
}
