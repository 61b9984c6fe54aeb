namespace GunSim.Startup;

/// <summary>The game's own weapons as the house adverts show them.</summary>
public static class HouseAdverts
{
    private static readonly HouseAdvert[] Adverts =
    [
        new("HMG", "Belt-fed, and every shell flies", "icon_heavy", Scene: "HMG", SceneRoot: "Weapon"),
        new("AK47", "The classic, with every shell", "icon_rifle", Scene: "AK47", SceneRoot: "Weapon"),
        new("Sniper", "Slow motion on every shot", "icon_rifle", Scene: "Sniper", SceneRoot: "Weapon"),
        new("12 Gauge", "Pump it, watch the hulls fly", "icon_rifle", Scene: "12GaugeSG", SceneRoot: "Weapon"),
        new("Carbine", "Light, quick, and loud", "icon_rifle", Scene: "Carbine", SceneRoot: "Weapon"),
    ];

    /// <summary>Hands the adverts to the advertising SDK (once per engine is enough; repeats are ignored).</summary>
    public static void Register()
    {
        var ads = Engine.Current?.Ads;
        if (ads is null) return;
        foreach (var a in Adverts) ads.AddHouseAdvert(a);
    }
}
