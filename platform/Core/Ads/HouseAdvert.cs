namespace GunSim.Platform.Ads;

/// <summary>What a house advert shows: a title, a line under it, a picture and the call to action. The picture is
/// the rendered model of an object in a scene (its thumbnail) when one is named, with an image of the library
/// standing in until it is made. The game registers its own with <see cref="AdNetwork.AddHouseAdvert"/>.</summary>
public sealed record HouseAdvert(string Title, string Tagline, string Image, string Action = "Play now", string Scene = "", string SceneRoot = "")
{
    /// <summary>Shown when the game registered none.</summary>
    public static HouseAdvert Default { get; } = new("Advert", "", "ui_panel");
}
