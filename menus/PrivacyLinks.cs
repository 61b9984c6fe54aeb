namespace GunSim.Menus;

/// <summary>The web addresses the menus open: one place for every screen's privacy links and the store page.</summary>
public static class PrivacyLinks
{
    /// <summary>The advertising SDK maker's privacy policy.</summary>
    public const string AdsProvider = "https://ads.gunsim.example/privacy";

    /// <summary>The engine maker's privacy policy.</summary>
    public const string EngineMaker = "https://engine.gunsim.example/privacy";

    /// <summary>The game's own privacy policy.</summary>
    public const string Game = "https://gunsim.example/privacy";

    /// <summary>The game's store page, where the rate prompt sends the player.</summary>
    public const string StorePage = "https://gunsim.example/store";

    /// <summary>The three addresses the privacy dialogs list, in order; an empty own address falls back to the game's.</summary>
    public static string[] ForDialog(string? privacyLink) => [AdsProvider, EngineMaker, OrGame(privacyLink)];

    /// <summary>A screen's own privacy address, or the game's when it is empty.</summary>
    public static string OrGame(string? privacyLink) => string.IsNullOrWhiteSpace(privacyLink) ? Game : privacyLink;
}
