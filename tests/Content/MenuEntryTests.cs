using System.Text.RegularExpressions;
using GunSim.Menus;

namespace GunSim.Tests.Content;

/// <summary>Every entry of the recycling weapon list and the number-theme screen names what the game's tables say.</summary>
public sealed class MenuEntryTests
{
    // The weapon list screens' tables, with the special weapons where their menus place them.
    private static readonly string[] Pistols = ["9MMwArms", "Revolver", "40Cal", "pistolMark23", "PistolClassic"];
    private static readonly string[] Light = ["AK47", "CQ16", "PDR", "SMG", "Sniper", "SCRifle", "M64C", "Carbine", "Commando"];
    private static readonly string[] Heavy = ["HMG", "Minigun", "Thumper", "12GaugeSG", "ShotGun", "FlameThrower", "RocketLauncher"];
    private static readonly string[] FlatMenu = ["9MMwArms", "CQ16", "ShotGun", "SMG", "HMG", "Minigun", "M64C", "Sniper", "Revolver", "AK47", "PDR"];

    private static GameHost OpenScene(string name)
    {
        var host = GameHost.CreateHeadless(new HostOptions());
        host.LoadScene(name);
        host.Step(2);
        Assert.Equal(name, host.ActiveSceneName);
        return host;
    }

    [Fact]
    public void EachWeaponListEntryNamesTheSceneItLoads()
    {
        using var host = OpenScene("WeaponGrid");
        var list = host.Engine.Scenes.BuildList;
        var items = host.Find<ItemList>()!.list;
        // Item i loads index i + 2: the list covers the weapon scenes from index 2 to 22.
        Assert.Equal(21, items.Length);
        for (int i = 0; i < FlatMenu.Length; i++) Assert.Equal(FlatMenu[i], list[i + 2]);
        Assert.Equal(items.Length, items.Select(d => d.text).Distinct().Count());
        for (int i = 0; i < items.Length; i++)
        {
            string scene = list[i + 2];
            string icon = Pistols.Contains(scene) ? "icon_pistol" : Light.Contains(scene) ? "icon_rifle" : Heavy.Contains(scene) ? "icon_heavy" : "";
            Assert.True(icon.Length > 0, $"build index {i + 2} ('{scene}') is not a weapon scene");
            Assert.Equal(icon, items[i].icon);
            // Every word of the shown name is part of the scene's name ("SC Rifle" → "SCRifle", ".40 Cal" → "40Cal").
            foreach (Match word in Regex.Matches(items[i].text, "[A-Za-z0-9]{2,}"))
                Assert.True(scene.Contains(word.Value, StringComparison.OrdinalIgnoreCase), $"item {i} '{items[i].text}' does not name '{scene}'");
        }
    }

    [Fact]
    public void EveryNumberThemeIsADigitSheetAndTheBackActionsNameMenusInTheBuild()
    {
        using var host = OpenScene("NumberThemes");
        var m = host.Find<NumberUIManager>()!;
        Assert.NotEmpty(m.NumberSpriteAssets);
        foreach (var theme in m.NumberSpriteAssets)
        {
            Assert.False(string.IsNullOrWhiteSpace(theme.name));
            Assert.True(ImageLibrary.Get(theme.image).Sprites.Count >= 10, $"{theme.image} holds the digits 0 to 9");
        }
        Assert.Contains(m.backScene, host.Engine.Scenes.BuildList);
        using var grid = OpenScene("WeaponGrid");
        Assert.Contains(grid.Find<CategoriesController>()!.backScene, grid.Engine.Scenes.BuildList);
    }
}
