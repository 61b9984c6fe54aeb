namespace GunSim.Platform.Ads;

/// <summary>An advert request: what a load asks the network for, with optional text extras ("npa" = "1" asks for
/// a non-personalised advert).</summary>
public sealed class AdRequest
{
    /// <summary>The text extras sent with the request.</summary>
    public Dictionary<string, string> Extras { get; } = new();

    /// <summary>Whether the request asks for a non-personalised advert.</summary>
    public bool IsNonPersonalised => Extras.TryGetValue("npa", out var v) && v == "1";
}
