/*
 * Clicks through the menu scenes and checks that each entry's picture, its target scene and its
 * place in the tables agree. Lists and FlatMenu hold the expected order, EntryButton and Thumbnail
 * read what an entry really contains, and the host then shows where a click leads. A click leaves
 * the menu, so the tests load the menu scene again before each one. The carousel test does not
 * click; it reads the bound arguments and compares them with the build list.
 */
using GunSim.Menus;
using static GunSim.Tests.Menus.MenuFixture;

namespace GunSim.Tests.Content;

/// <summary>Every entry of the menu scenes leads to the scene the game's screen tables name, and shows that weapon.</summary>
public sealed class MenuContentTests
{
    // The list screens' tables: entry k is position k + 1.
    public static TheoryData<string, string[]> Lists => new()
    {
        { "CategoryPistols", ["9MMwArms", "Revolver", "40Cal", "pistolMark23"] },
        { "CategoryLight", ["AK47", "CQ16", "PDR", "SMG", "Sniper", "SCRifle", "M64C", "Carbine", "Commando"] },
        { "CategoryHeavy", ["HMG", "Minigun", "Thumper", "12GaugeSG", "ShotGun"] },
    };

    /// <summary>
    /// Order matters here: entry i is build index i + 2, so 9MMwArms is 2 and PDR, at position 10,
    /// is 12.
    /// </summary>
    private static readonly string[] FlatMenu = ["9MMwArms", "CQ16", "ShotGun", "SMG", "HMG", "Minigun", "M64C", "Sniper", "Revolver", "AK47", "PDR"];

    /// <summary>
    /// Single makes an entry with no button or with several fail, so a click cannot land on the
    /// wrong one.
    /// </summary>
    private static Button EntryButton(RectTransform entry)
    {
        var list = new List<Button>();
        entry.GameObject.GetComponentsInChildren(list);
        return Assert.Single(list);
    }

    /// <summary>
    /// Returns the scene name of the one image that has a thumbnail set. Single throws when there
    /// is none or more than one, so the picture is never ambiguous.
    /// </summary>
    private static string Thumbnail(Button b)
    {
        var images = new List<Image>();
        b.GameObject.GetComponentsInChildren(images);
        return images.Select(i => i.thumbnailOf).Single(t => t.Length > 0);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void EachListEntryLoadsItsWeaponAndRemembersItsPlace(string screen, string[] scenes)
    {
        using var host = Open(screen);
        for (int k = 0; k < scenes.Length; k++)
        {
            // The click at the end of each round leaves the list, so it is loaded again and its
            // targets are fetched anew.
            host.LoadScene(screen);
            host.Step(2);
            var targets = screen switch
            {
                "CategoryPistols" => host.Find<CategoryPistols>()!.theTargets,
                "CategoryLight" => host.Find<CategoryLight>()!.theTargets,
                _ => host.Find<CategoryHeavy>()!.theTargets,
            };
            // Equal counts rule out extra entries that the loop over the table would not reach.
            Assert.Equal(scenes.Length, targets.Count);
            var button = EntryButton(targets[k]);
            Assert.Equal(scenes[k], Thumbnail(button));
            button.Click();
            Assert.True(host.StepUntilLeft(screen));
            Assert.Equal(scenes[k], host.ActiveSceneName);
            // The default of -1 matches no position, so a place that was not stored fails even for
            // entry 0.
            Assert.Equal(k, host.Engine.Prefs.GetInt("ScrollPos", -1));
        }
        Assert.Equal(0, host.Errors());
    }

    [Fact]
    public void TheFlatMenuLoadsIndexesTwoToTwelveInTheirOrder()
    {
        using var host = Open("MainMenu");
        var build = host.Engine.Scenes.BuildList;
        for (int i = 0; i < FlatMenu.Length; i++) Assert.Equal(FlatMenu[i], build[i + 2]);
        var buttons = new List<Button>();
        host.Find<MainMenu>()!.ButtonContainer!.GameObject.GetComponentsInChildren(buttons);
        Assert.Equal(11, buttons.Count);
        var loaded = new List<string>();
        // Names are copied first, because the buttons belong to a scene that the loop replaces;
        // each round finds its button again by name.
        foreach (var name in buttons.Select(b => b.GameObject.Name).ToList())
        {
            host.LoadScene("MainMenu");
            host.Step(2);
            var b = host.FindObject(name)!.GetComponent<Button>()!;
            // Read before the click, while the button's scene is still loaded.
            string shows = Thumbnail(b);
            b.Click();
            Assert.True(host.StepUntilLeft("MainMenu"));
            Assert.Equal(shows, host.ActiveSceneName);
            loaded.Add(host.ActiveSceneName);
        }
        // Both sides are sorted: the buttons may stand in any order, but each scene must be
        // reached exactly once.
        Assert.Equal(FlatMenu.Order(), loaded.Order());
    }

    [Fact]
    public void TheCarouselHoldsEveryWeaponOnceInTheEntryItsStoredPositionReopens()
    {
        using var host = Open("Categories_b");
        var c = host.Find<Categoriesb>()!;
        var build = host.Engine.Scenes.BuildList;
        var seen = new List<int>();
        for (int k = 0; k < c.theTargets.Count; k++)
        {
            var buttons = new List<Button>();
            c.theTargets[k].GameObject.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
            {
                var (method, argument) = MenuEntries.Binding(b);
                Assert.Equal(nameof(Categoriesb.LoadScene), method);
                // The bound argument is one less than the build index: argument 5 opens build[6].
                // EntryIndex must map the same argument back to the entry k that holds the button.
                int sceneToLoad = int.Parse(argument);
                Assert.Equal(k, Categoriesb.EntryIndex(sceneToLoad));
                Assert.Equal(build[sceneToLoad + 1], Thumbnail(b));
                seen.Add(sceneToLoad + 1);
            }
        }
        // The weapon scenes sit in one run from index 2: every one of them is on the carousel once.
        Assert.Equal(Enumerable.Range(2, 21), seen.Order());
        // Being in the build list is not enough; each scene on the carousel also needs its file.
        Assert.All(seen, i => Assert.True(host.Engine.Scenes.Contains(build[i]), build[i]));
    }

    [Fact]
    public void TheCategoryButtonsOpenTheirLists()
    {
        using var host = Open("Categories");
        foreach (var (handler, scene) in new[] { ("LoadCategoryPistols", "CategoryPistols"), ("LoadCategoryLight", "CategoryLight"), ("LoadCategoryHeavy", "CategoryHeavy") })
        {
            host.LoadScene("Categories");
            host.Step(2);
            // Finds the button by the handler it is bound to, so the test does not depend on
            // object names or layout.
            host.ButtonBound(handler).Click();
            Assert.True(host.StepUntilLeft("Categories"));
            Assert.Equal(scene, host.ActiveSceneName);
        }
    }
}
