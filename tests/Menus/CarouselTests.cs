/*
 * Drives the Categoriesb screen through headless hosts, partly in a small scene built here and
 * partly in the scene that Open loads by name. The built scene has fixed sizes, so the glide and
 * snap tests can place the content at an exact offset, step some frames and compare with RestOf.
 * The other tests press the screen's methods, keys and buttons and follow scene changes, stored
 * preferences and screen brightness. ScrollPos is the preference that carries the chosen entry
 * from one visit to the next, so it must be set before the scene opens.
 */
using System.Numerics;
using GunSim.Menus;
using static GunSim.Tests.Menus.MenuFixture;

namespace GunSim.Tests.Menus;

/// <summary>The category carousel: its glide, its snap, its loads and its Escape rules.</summary>
public sealed class CarouselTests
{
    private const float Pitch = 100f;

    // A carousel of some entries 100 apart in a 400-high view whose centre is the reference point.
    private static GameHost Carousel(int entries, int scrollPos = -1)
    {
        var code = new Dictionary<string, ISceneSource>
        {
            ["Categories_b"] = new CodeScene(_ =>
            {
                var canvasGo = new GameObject("UI");
                canvasGo.AddComponent<RectTransform>();
                canvasGo.AddComponent<Canvas>();
                var viewGo = Child("List", canvasGo, new Vector2(0, 0), new Vector2(600, 400));
                var view = viewGo.AddComponent<ScrollRect>();
                // Unrestricted movement keeps the view from pulling the content back to its
                // bounds, which would disturb the offsets the tests set.
                view.movementType = ScrollMovement.Unrestricted;
                var centre = Child("Center", viewGo, Vector2.Zero, new Vector2(4, 4));
                var content = Child("Content", viewGo, Vector2.Zero, new Vector2(600, entries * Pitch));
                // With the pivot at the top, the content's anchored y is the position of its top
                // edge, on which RestOf relies.
                content.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1f);
                view.content = content.GetComponent<RectTransform>();
                var c = new GameObject("Controller").AddComponent<Categoriesb>();
                c.scrollRect = view;
                c.contentPanel = view.content;
                c.center = centre.GetComponent<RectTransform>();
                c.ButtonContainer = content.Transform;
                for (int i = 0; i < entries; i++)
                {
                    var e = Child("Entry" + i, content, Vector2.Zero, new Vector2(500, 90));
                    var rt = e.GetComponent<RectTransform>()!;
                    rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
                    // Anchored to the top edge, entry i has its centre 50 + 100 * i below it: 50
                    // for entry 0 and 350 for entry 3.
                    rt.anchoredPosition = new Vector2(0, -Pitch / 2 - Pitch * i);
                    c.theTargets.Add(rt);
                }
            }),
        };
        // The preference is set in the setup callback, ahead of the scene's own start. The default
        // of -1 leaves the key unset, so no snap is asked for.
        return Open("Categories_b", h => { if (scrollPos >= 0) h.Engine.Prefs.SetInt("ScrollPos", scrollPos); }, code: code);
    }

    private static GameObject Child(string name, GameObject parent, Vector2 pos, Vector2 size) =>
        GunSim.Tests.UI.UiFixture.Rect(name, parent, pos, size);

    // Content offset (y) at which entry k sits exactly on the centre: content top at the centre plus k pitches and a half.
    private static float RestOf(int k) => Pitch / 2 + Pitch * k;

    /// <summary>
    /// The three entries at either end do not pull the list. With entry 3 nearest, the rest offset
    /// is 350 and the start 380; two frames must bring it below 379 without passing 350, while
    /// entry 2 must stay at its 280.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void WithTwelveEntriesTheListGlidesOnlyToEntriesThreeToEight(int nearest, bool glides)
    {
        using var host = Carousel(12);
        var c = host.Find<Categoriesb>()!;
        // An offset of 30 is less than half the pitch, so the intended entry stays the nearest: 30
        // away, against 70 for the next.
        float start = RestOf(nearest) + 30f;
        c.contentPanel!.anchoredPosition = new Vector2(0, start);
        host.Step(2);
        Assert.Equal(nearest, c.minButtonNum);
        float y = c.contentPanel.anchoredPosition.Y;
        if (glides) Assert.True(y < start - 1f && y > RestOf(nearest) - 0.01f, $"glided to {y}");
        else Assert.Equal(start, y, 3);
        // Left alone, a glide comes to rest on the entry, one twelfth of the gap per frame at 60 fps.
        host.Step(240);
        if (glides) Assert.Equal(RestOf(nearest), c.contentPanel.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ATieGoesToTheLaterEntry()
    {
        using var host = Carousel(12);
        var c = host.Find<Categoriesb>()!;
        // Entries 4 and 5 rest at 450 and 550, so an offset of 500 is exactly 50 from both.
        c.contentPanel!.anchoredPosition = new Vector2(0, (RestOf(4) + RestOf(5)) / 2);
        host.Step();
        Assert.Equal(5, c.minButtonNum);
        host.Step(240);
        Assert.Equal(RestOf(5), c.contentPanel.anchoredPosition.Y, 1);
    }

    [Fact]
    public void NoGlideWhileDraggingAndTheGlideResumesOnRelease()
    {
        using var host = Carousel(12);
        var c = host.Find<Categoriesb>()!;
        c.contentPanel!.anchoredPosition = new Vector2(0, RestOf(6) + 35f);
        // The offset of 685 would glide towards 650 if the list were free, so standing still for
        // 30 frames shows that the drag holds it.
        c.StartDrag();
        host.Step(30);
        Assert.Equal(RestOf(6) + 35f, c.contentPanel.anchoredPosition.Y, 3);
        c.EndDrag();
        host.Step(240);
        Assert.Equal(RestOf(6), c.contentPanel.anchoredPosition.Y, 1);
    }

    [Fact]
    public void TheGlideFollowsTheGameClock()
    {
        using var a = Carousel(12);
        using var b = Carousel(12);
        b.Engine.Time.Scale = 0.5f;
        foreach (var h in new[] { a, b }) h.Find<Categoriesb>()!.contentPanel!.anchoredPosition = new Vector2(0, RestOf(5) + 30f);
        a.Step(2);
        b.Step(2);
        float ga = RestOf(5) + 30f - a.Find<Categoriesb>()!.contentPanel!.anchoredPosition.Y;
        float gb = RestOf(5) + 30f - b.Find<Categoriesb>()!.contentPanel!.anchoredPosition.Y;
        // The glide covers a share of the remaining gap, so half speed does not give exactly half
        // the distance. Two frames at one twelfth cover about 4.8 of the 30, and at one
        // twenty-fourth about 2.4; the factor 0.6 leaves room for that.
        Assert.True(gb > 0f && gb < ga * 0.6f, $"{ga} at full speed, {gb} at half");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(11)]
    public void TheStoredPositionSnapsThatEntryToTheCentreAndOneOutsideIsIgnored(int scrollPos)
    {
        using var host = Carousel(12, scrollPos);
        // Entries 0 and 11 snap to 50 and 1150 although the glide would never take the list there:
        // the snap has no such limit at the ends.
        Assert.Equal(RestOf(scrollPos), host.Find<Categoriesb>()!.contentPanel!.anchoredPosition.Y, 2);
        // Twelve entries have indices 0 to 11, so 12 is the first one outside. The offset stays 0,
        // where entry 0 is nearest and causes no glide that could hide a snap.
        using var outside = Carousel(12, 12);
        Assert.Equal(0f, outside.Find<Categoriesb>()!.contentPanel!.anchoredPosition.Y, 3);
    }

    [Fact]
    public void SceneToLoadSevenLoadsIndexEightStoresTwoAndASecondPressChangesNothing()
    {
        using var host = Open("Categories_b");
        var c = host.Find<Categoriesb>()!;
        // The checks up to the first Step show that the press stores the entry and changes the
        // screen at once, before a frame runs.
        c.LoadScene(7);
        Assert.Equal(2, host.Engine.Prefs.GetInt("ScrollPos", -1));
        Assert.True(c.LoadingCircle!.GameObject.ActiveSelf);
        Assert.False(c.pageTitle!.ActiveSelf);
        Assert.False(c.helpButton!.interactable);
        Assert.Contains(host.HapticPulses, p => p.Kind == HapticKind.Selection);
        host.Step();
        // If this press counted, it would store 13 / 3.1 = 4.19, cut to 4, and ask for another
        // scene.
        c.LoadScene(13);
        Assert.Equal(2, host.Engine.Prefs.GetInt("ScrollPos", -1));
        Assert.True(host.StepUntilLeft("Categories_b"));
        // The build index is the argument plus one, here 7 + 1.
        Assert.Equal(8, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("M64C", host.ActiveSceneName);
    }

    /// <summary>
    /// The divisor 3.1 shows at multiples of three: 3 / 3.1 = 0.97 gives 0 and 21 / 3.1 = 6.77
    /// gives 6, where a plain division by 3 would give 1 and 7. Stored positions follow this rule,
    /// so changing it moves the entry the list returns to.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    [InlineData(21, 6)]
    [InlineData(33, 10)]
    public void TheStoredEntryIsTheIntegerPartOfAThreePointOneth(int sceneToLoad, int entry) =>
        Assert.Equal(entry, Categoriesb.EntryIndex(sceneToLoad));

    [Fact]
    public void ReturningFromAWeaponOpensTheListAtItsEntry()
    {
        using var host = Open("Categories_b", h => h.Engine.Prefs.SetInt("ScrollPos", 2));
        var c = host.Find<Categoriesb>()!;
        host.Step();
        // World positions are compared here, since this scene's layout is not the fixed one RestOf
        // describes.
        float dy = MathF.Abs(c.center!.Position.Y - c.theTargets[2].Position.Y);
        Assert.True(dy < 1f, $"entry 2 is {dy} px off the centre");
        Assert.Equal(0.1f, host.Engine.Screen.Brightness, 3);
        Assert.Equal(ScreenState.NeverSleep, host.Engine.Screen.SleepTimeout);
    }

    [Fact]
    public void TheDimmedDisplayIsTheCarouselsAlone()
    {
        using var host = Open("Categories_b");
        Assert.Equal(0.1f, host.Engine.Screen.Brightness, 3);
        // Leaving the scene must restore full brightness; otherwise the weapon scene would stay at
        // a tenth.
        host.Find<Categoriesb>()!.LoadScene(10);
        Assert.True(host.StepUntilLeft("Categories_b"));
        Assert.Equal(1f, host.Engine.Screen.Brightness, 3);
    }

    [Fact]
    public void EscapeAsksBeforeQuittingAndYesSavesAndQuits()
    {
        using var host = Open("Categories_b");
        var c = host.Find<Categoriesb>()!;
        host.Key(Key.Escape);
        Assert.True(c.quitDialog!.ActiveSelf);
        Assert.False(host.Engine.QuitRequested);
        // A second Escape closes the question again and neither quits nor leaves the scene; the
        // pad's B button then opens it as Escape did.
        host.Key(Key.Escape);
        Assert.False(c.quitDialog.ActiveSelf);
        Assert.Equal("Categories_b", host.ActiveSceneName);
        host.Pad(PadButton.B);
        Assert.True(c.quitDialog.ActiveSelf);
        // Set after opening and with no Save in the test, so the new value can reach the disk only
        // through the quit button. The first host is still open when the second reads it, which
        // rules out the save on disposal.
        host.Engine.Prefs.SetInt("ScrollPos", 3);
        host.ButtonBound("QuitGame").Click();
        Assert.True(host.Engine.QuitRequested);
        using var reopened = GameHost.CreateHeadless(new HostOptions { PreferencesFolder = host.Engine.Prefs.Folder });
        Assert.Equal(3, reopened.Engine.Prefs.GetInt("ScrollPos", -1));
    }

    [Fact]
    public void WeaponScenesLeadBackToTheMenusTheirCategorySays()
    {
        using var host = Open("Categories_b");
        host.Find<Categoriesb>()!.LoadScene(10);       // AK47, category 2: the light list
        Assert.True(host.StepUntilLeft("Categories_b"));
        Assert.Equal("AK47", host.ActiveSceneName);
        host.Step(5);
        // Each Escape goes up one level: weapon, light list, category screen, carousel. The steps
        // between let the scene change finish before the next key.
        host.Key(Key.Escape);
        host.Step(3);
        Assert.Equal("CategoryLight", host.ActiveSceneName);
        host.Key(Key.Escape);
        host.Step(2);
        Assert.Equal("Categories", host.ActiveSceneName);
        host.Key(Key.Escape);
        host.Step(2);
        Assert.Equal("Categories_b", host.ActiveSceneName);
        Assert.Equal(0, host.Errors());
    }

    [Fact]
    public void ARatePromptDueOnOpeningHoldsTheFocusAndEnterAnswersIt()
    {
        // The launch count and the first use nine days before the set clock are stored ahead of
        // opening, because the prompt is decided while the scene opens.
        using var host = Open("Categories_b", h =>
        {
            h.Clock.Set(new DateTime(2026, 5, 10, 12, 0, 0));
            h.Engine.Prefs.SetInt(RatePrompt.LaunchesKey, 4);
            h.Engine.Prefs.SetString(RatePrompt.FirstKey, new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local).ToString("o"));
        });
        var prompt = RatePrompt.For(host.Engine).Window;
        Assert.NotNull(prompt);
        Assert.Same(prompt.RateButton!.GameObject, host.Focused());
        host.Key(Key.Enter);
        Assert.False(prompt.IsOpen);
        Assert.Equal([PrivacyLinks.StorePage], host.OpenedUrls);
        host.Step(3);
        Assert.Equal("Categories_b", host.ActiveSceneName);
        // Enter must be used up by the prompt; had it also reached the list behind, a weapon would
        // now be loading.
        Assert.False(host.Find<Categoriesb>()!.loadScene);
    }
}
