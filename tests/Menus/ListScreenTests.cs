/*
 * Tests the weapon list screens, the category screen with its privacy dialog, and the loading
 * circle by calling the screens' methods and stepping a headless host. A choice on a list stores
 * its entry in ScrollPos and starts a load, so the tests check the stored value first and the
 * active scene after the old one is left. The lists share that one key, which is why a list must
 * cope with an index another list stored. The dialog tests follow AdConsent and GDPR_Ads, which
 * are written when the dialog closes.
 */
using System.Numerics;
using GunSim.Menus;
using static GunSim.Tests.Menus.MenuFixture;

namespace GunSim.Tests.Menus;

/// <summary>The three weapon lists, the category screen and its privacy dialog, and the loading circle.</summary>
public sealed class ListScreenTests
{
    private static float TopGap(GameHost host, List<RectTransform> targets, ScrollRect view, int entry)
    {
        // Positions are read straight after, so pending layout must be applied first; otherwise
        // the gap could come from an older layout.
        CanvasUpdater.ForceUpdateCanvases();
        return view.Rect!.Position.Y - targets[entry].Position.Y;
    }

    [Fact]
    public void ChoosingSniperAndComingBackOpensTheLightListAtItsFifthEntry()
    {
        using var host = Open("CategoryLight");
        host.Find<CategoryLight>()!.LoadSniper();
        Assert.Equal(4, host.Engine.Prefs.GetInt("ScrollPos", -1));
        Assert.True(host.StepUntilLeft("CategoryLight"));
        Assert.Equal("Sniper", host.ActiveSceneName);
        host.Step(3);
        host.Key(Key.Escape);
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "CategoryLight", 10));
        host.Step();
        var list = host.Find<CategoryLight>()!;
        // Index 4 is the fifth entry. A gap of 0 means that it sits level with the view's own
        // position.
        Assert.Equal(0f, TopGap(host, list.theTargets, list.scrollRect!, 4), 1);
    }

    [Fact]
    public void AStoredPositionPastThePistolListLeavesItUnscrolled()
    {
        // This host opens with -1, which names no entry, and so gives the unscrolled offset to
        // compare with.
        using var plain = Open("CategoryPistols", h => h.Engine.Prefs.SetInt("ScrollPos", -1));
        using var host = Open("CategoryPistols", h => h.Engine.Prefs.SetInt("ScrollPos", 6));
        Assert.Equal(plain.Find<CategoryPistols>()!.contentPanel!.anchoredPosition, host.Find<CategoryPistols>()!.contentPanel!.anchoredPosition);
        // The index is ignored but not corrected: opening the list leaves the stored 6 as it was.
        Assert.Equal(6, host.Engine.Prefs.GetInt("ScrollPos", -1));
    }

    [Fact]
    public void OnTheLightListASecondPressOverwritesScrollPosButTheFirstSceneLoads()
    {
        using var host = Open("CategoryLight");
        var list = host.Find<CategoryLight>()!;
        list.LoadAK47();
        host.Step();
        list.LoadCarbine();
        // The second press still stores its own entry, 7, though the load under way stays with
        // AK47. The stored entry and the loaded scene can therefore differ on this list.
        Assert.Equal(7, host.Engine.Prefs.GetInt("ScrollPos", -1));
        Assert.True(host.StepUntilLeft("CategoryLight"));
        Assert.Equal("AK47", host.ActiveSceneName);
    }

    [Fact]
    public void OnThePistolListASecondPressChangesNothing()
    {
        using var host = Open("CategoryPistols");
        var list = host.Find<CategoryPistols>()!;
        list.LoadRevolver();
        host.Step();
        list.LoadGun4();
        // Unlike the light list, this one drops the second press before storing anything, so the 1
        // from Revolver remains.
        Assert.Equal(1, host.Engine.Prefs.GetInt("ScrollPos", -1));
        Assert.True(host.StepUntilLeft("CategoryPistols"));
        Assert.Equal("Revolver", host.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeReleasedReturnsAtOnceAlsoDuringABackgroundLoad(bool loading)
    {
        using var host = Open("CategoryHeavy");
        if (loading)
        {
            // One build step per frame keeps the weapon loading for the whole press.
            host.Engine.Scenes.BackgroundStepsPerFrame = 1;
            host.Find<CategoryHeavy>()!.LoadHMG();
            host.Step();
            Assert.True(host.Find<CategoryHeavy>()!.sliderBar!.GameObject.ActiveSelf);
        }
        // Key down and key up are sent apart to show which of them goes back. Three frames with
        // the key held must leave the scene as it is, and in the loading case the weapon must not
        // have appeared either.
        host.Input.KeyDown(Key.Escape);
        host.Step(3);
        Assert.Equal("CategoryHeavy", host.ActiveSceneName);
        host.Input.KeyUp(Key.Escape);
        host.Step();
        host.Step();
        // The log lines serve as the failure message, to show what the scene loader did instead.
        Assert.True(host.ActiveSceneName == "Categories", string.Join(" | ", host.Logs.Select(l => l.Text)));
    }

    [Fact]
    public void TheListsPrivacyButtonOpensTheGamesPage()
    {
        using var host = Open("CategoryPistols");
        host.Find<CategoryPistols>()!.ShowPrivacyPolicy();
        Assert.Equal([PrivacyLinks.Game], host.OpenedUrls);
    }

    [Fact]
    public void TheCategoryScreenResetsScrollPosAndIgnoresASecondPress()
    {
        using var host = Open("CategoryLight");
        // Choosing Sniper leaves 4 in ScrollPos, so the 0 read on the category screen must come
        // from its reset and not from an unset key.
        host.Find<CategoryLight>()!.LoadSniper();
        Assert.True(host.StepUntilLeft("CategoryLight"));
        host.LoadScene("Categories");
        host.Step(2);
        Assert.Equal(0, host.Engine.Prefs.GetInt("ScrollPos", -1));
        var cats = host.Find<Categories>()!;
        cats.LoadCategoryHeavy();
        host.Step();
        cats.LoadCategoryPistols();
        Assert.True(host.StepUntilLeft("Categories"));
        Assert.Equal("CategoryHeavy", host.ActiveSceneName);
    }

    [Fact]
    public void FirstUseClosedUntouchedStoresOneAndLaterTheSwitchStartsFromTheChoice()
    {
        using var host = Open("Categories");
        host.Find<Categories>()!.ShowPrivacyPolicy();
        host.Step();
        var window = host.Find<GdprDialogWindow>()!;
        Assert.True(window.ToggleOf("Ads")!.IsOn);
        Assert.Equal(3, window.LinkButtons.Count);
        window.LinkButtons[2].Click();
        Assert.Equal([PrivacyLinks.Game], host.OpenedUrls);
        window.CloseButton!.Click();
        host.Step(2);
        // The default of -1 tells a missing key from a stored 0. Closing with the switch on stores
        // 1 in AdConsent and 2 in GDPR_Ads; switched off they become 0 and 1, so the second is one
        // higher in both cases.
        Assert.Equal(1, host.Engine.Prefs.GetInt("AdConsent", -1));
        Assert.Equal(2, host.Engine.Prefs.GetInt("GDPR_Ads", -1));
        Assert.Null(host.Find<GdprDialogWindow>());
    }

    [Fact]
    public void SwitchedOffStoresZeroAndTheCarouselsDialogKeepsIt()
    {
        using var host = Open("Categories");
        host.Find<Categories>()!.ShowPrivacyPolicy();
        host.Step();
        var window = host.Find<GdprDialogWindow>()!;
        window.ToggleOf("Ads")!.IsOn = false;
        // Escape closes the dialog the same way, and only the dialog: the screen stays.
        host.Key(Key.Escape);
        host.Step();
        Assert.Equal("Categories", host.ActiveSceneName);
        Assert.Equal(0, host.Engine.Prefs.GetInt("AdConsent", -1));
        Assert.Equal(1, host.Engine.Prefs.GetInt("GDPR_Ads", -1));

        host.LoadScene("Categories_b");
        host.Step(2);
        host.Find<Categoriesb>()!.ShowPrivacyPolicy();
        host.Step();
        var links = host.Find<GdprDialogWindow>()!;
        // This dialog has no Ads switch, so closing it has no choice to store and must leave the
        // earlier 0 alone.
        Assert.Null(links.ToggleOf("Ads"));
        links.Close();
        host.Step(2);
        Assert.Equal(0, host.Engine.Prefs.GetInt("AdConsent", -1));

        // Reopened on the category screen, the switch starts off.
        host.LoadScene("Categories");
        host.Step(2);
        host.Find<Categories>()!.ShowPrivacyPolicy();
        host.Step();
        // The switch starts on at first use, so finding it off shows that the stored 0 was read.
        Assert.False(host.Find<GdprDialogWindow>()!.ToggleOf("Ads")!.IsOn);
    }

    [Fact]
    public void ADialogLeftOpenDiesWithItsSceneAndWritesNothing()
    {
        // 7 is neither of the values that closing the dialog stores, 0 or 1, so a write while the
        // scene is torn down would show.
        using var host = Open("Categories", h => h.Engine.Prefs.SetInt("AdConsent", 7));
        host.Find<Categories>()!.ShowPrivacyPolicy();
        host.Step();
        host.Find<Categories>()!.LoadCategoryLight();
        Assert.True(host.StepUntilLeft("Categories"));
        host.Step();
        Assert.Null(host.Find<GdprDialogWindow>());
        Assert.Equal(7, host.Engine.Prefs.GetInt("AdConsent", -1));
    }

    [Fact]
    public void TheLoadingCircleTurnsAtHalfSpeedAtHalfTimeScale()
    {
        using var host = Open("Categories_b");
        var c = host.Find<Categoriesb>()!;
        c.LoadingCircle!.GameObject.SetActive(true);
        host.Step();
        var circle = c.LoadingCircle.GameObject.GetComponent<RectTransform>()!;
        // Gives degrees from -180 to 180. The differences below are not unwrapped, so they hold
        // only while the turn does not cross 180.
        float Angle() => MathF.Atan2(circle.Transform.Right.Y, circle.Transform.Right.X) * 180f / MathF.PI;
        float a0 = Angle();
        host.Step(15);      // a quarter second
        // 50 degrees in 15 frames, a quarter second at 60 fps, is 200 degrees per second of game
        // time. At half scale 30 frames are needed for the same 50.
        Assert.Equal(50f, Angle() - a0, 1);
        host.Engine.Time.Scale = 0.5f;
        float a1 = Angle();
        host.Step(30);      // half a second of real time, a quarter of game time
        Assert.Equal(50f, Angle() - a1, 1);
    }
}
