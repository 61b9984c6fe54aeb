namespace GunSim.Startup;

/// <summary>The game's own weapons as the house adverts show them.</summary>
public static class HouseAdverts
{
    private static readonly HouseAdvert[] Adverts =
    [
        new("HMG", "Spin up the heavy machine gun", "icon_heavy"),
        new("AK47", "The classic, with every shell", "icon_rifle"),
        new("Pistol Mark 23", "One tap, one shot", "icon_pistol"),
        new("Rocket Launcher", "Load, aim, launch", "icon_heavy"),
        new("Sniper", "Slow motion on every shot", "icon_rifle"),
    ];

    /// <summary>Hands the adverts to the advertising SDK (once per engine is enough; repeats are ignored).</summary>
    public static void Register()
    {
        var ads = Engine.Current?.Ads;
        if (ads is null) return;
        foreach (var a in Adverts) ads.AddHouseAdvert(a);
    }
}
