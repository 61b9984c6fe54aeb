namespace GunSim.Platform.Ads;

/// <summary>What a house advert shows: a title, a line under it, a picture (an image of the library) and the
/// call to action. The game registers its own with <see cref="AdNetwork.AddHouseAdvert"/>.</summary>
public sealed record HouseAdvert(string Title, string Tagline, string Image, string Action = "Play now")
{
    /// <summary>Shown when the game registered none.</summary>
    public static HouseAdvert Default { get; } = new("GunSim", "Every weapon, close up", "icon_rifle");
}
