/*
 * Checks how a background scene load is shown, finished and abandoned, by driving real menu scenes
 * in a headless host. Two tests call MenuLoading directly, for the progress conversion and for the
 * result of a single pass. The others call a menu's own handler, step frames, and then read the
 * loadScene flag, the slider, the visible objects, the stored prefs and the active scene. A
 * handler only starts a load, so frames must be stepped before an outcome can be asserted.
 * Failures are provoked by swapping in scene sources that throw.
 */
using System.Numerics;
using GunSim.Menus;
using static GunSim.Tests.Menus.MenuFixture;

namespace GunSim.Tests.Menus;

/// <summary>The loading pattern the menu screens share, and its mend for loads that fail.</summary>
public sealed class MenuLoadingTests
{
    /// <summary>
    /// The shown value is progress divided by 0.9 and held within 0 to 1: 0.3 / 0.9 gives 1/3 and
    /// 0.45 / 0.9 gives 0.5. At 1 the quotient is above 1 and is cut to 1, and -0.2 is raised to 0.
    /// The comparison is to four decimals because of float rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 1f / 3f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void TheSliderShowsProgressOverNineTenths(float progress, float shown) =>
        Assert.Equal(shown, MenuLoading.SliderValue(progress), 4);

    [Fact]
    public void ALoadAlreadyDoneAtItsFirstCheckEndsWithoutSettingTheSlider()
    {
        using var host = Open("MainMenu");
        var slider = host.Find<MainMenu>()!.sliderBar!;
        // 0.25 is a marker that neither an empty nor a full slider would show, so any write by
        // Pass becomes visible in the later comparison.
        slider.SetValueWithoutNotify(0.25f);
        var handle = host.Engine.Scenes.LoadSceneAsync("AK47")!;
        // The handle is run to completion before Pass sees it for the first time, which is the
        // case under test.
        Assert.True(host.StepUntil(() => handle.IsDone));
        Assert.Equal(LoadPass.Done, MenuLoading.Pass(handle, slider));
        Assert.Equal(0.25f, slider.value);
        // A null handle stands for a load that could not be started, and Pass reports it as failed
        // rather than throwing.
        Assert.Equal(LoadPass.Failed, MenuLoading.Pass(null, slider));
    }

    [Fact]
    public void TheSliderFollowsTheBackgroundLoadUntilTheWeaponReplacesTheMenu()
    {
        using var host = Open("MainMenu");
        var menu = host.Find<MainMenu>()!;
        var slider = menu.sliderBar!;
        Assert.False(slider.GameObject.ActiveSelf);
        menu.LoadAK47();
        // These checks run before any frame is stepped, so the handler itself must set the flag
        // and swap the buttons for the slider.
        Assert.True(menu.loadScene);
        Assert.False(menu.ButtonContainer!.GameObject.ActiveSelf);
        Assert.True(slider.GameObject.ActiveSelf);
        Assert.Contains(host.Sounds, s => s.OneShot && MathF.Abs(s.Volume - 0.7f) < 1e-4f);
        var seen = new List<float>();
        // The slider is sampled before each step, so the last sample is the final value the menu
        // showed. The 600-sample cap turns a load that hangs into a failed assertion instead of an
        // endless loop.
        while (host.ActiveSceneName == "MainMenu" && seen.Count < 600)
        {
            seen.Add(slider.value);
            host.Step();
        }
        Assert.Equal("AK47", host.ActiveSceneName);
        Assert.True(seen.Count > 2, "a background load takes some frames");
        // Equal neighbours are allowed, since progress may stand still for a frame, but the slider
        // must not go backwards.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.Equal(1f, seen[^1], 3);
    }

    [Fact]
    public void TwoQuickPressesLoadOnlyTheFirstScene()
    {
        // The flat menu: LoadRevolver, then LoadPDR during the load, loads build index 10.
        using var host = Open("MainMenu", standIns: "Revolver");
        var menu = host.Find<MainMenu>()!;
        menu.LoadRevolver();
        // One frame passes between the presses, so the second arrives while the first load is
        // already running.
        host.Step();
        menu.LoadPDR();
        Assert.True(host.StepUntilLeft("MainMenu"));
        Assert.Equal(10, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("Revolver", host.ActiveSceneName);
    }

    [Fact]
    public void EnteringAndLeavingTheFlatMenuLeavesScrollPos()
    {
        // The pref is written before the scene loads, so a change made on entering the menu would
        // be caught as well as one made on leaving.
        using var host = Open("MainMenu", before: h => h.Engine.Prefs.SetInt("ScrollPos", 5));
        host.Find<MainMenu>()!.LoadSMG();
        Assert.True(host.StepUntilLeft("MainMenu"));
        Assert.Equal(5, host.Engine.Prefs.GetInt("ScrollPos", -1));
    }

    /// <summary>
    /// Each row is a scene and a handler name. A colon separates an integer argument, so
    /// "LoadScene:18" becomes a call of LoadScene with 18.
    /// </summary>
    public static TheoryData<string, string> FailingLoads => new()
    {
        { "MainMenu", nameof(MainMenu.LoadRevolver) },             // a definition that does not read: no handle
        { "MainMenu", nameof(MainMenu.LoadMiniGun) },              // its build breaks off in the background
        { "CategoryPistols", nameof(CategoryPistols.Load40Cal) },
        { "CategoryHeavy", nameof(CategoryHeavy.LoadMiniGun) },
        { "Categories_b", "LoadScene:18" },
    };

    [Theory]
    [MemberData(nameof(FailingLoads))]
    public void AFailedLoadWritesOneErrorAndGivesTheScreenBack(string scene, string handler)
    {
        var code = new Dictionary<string, ISceneSource>
        {
            ["Minigun"] = new CodeScene(_ => throw new InvalidOperationException("broken model")),
            ["Revolver"] = new Unreadable(),
            ["40Cal"] = new Unreadable(),
            ["pistolMark23"] = new Unreadable(),
        };
        using var host = Open(scene, code: code);
        var controller = host.FindObject("Controller")!;
        // Opening the scene may already have logged errors, so the test compares against this
        // count instead of expecting exactly one in total.
        int before = host.Errors();
        var parts = handler.Split(':');
        // The handler is reached by name through SendMessage, so one test body can serve screens
        // of different classes.
        if (parts.Length == 2) controller.SendMessage(parts[0], int.Parse(parts[1]));
        else controller.SendMessage(parts[0], null);
        host.Step(8);
        Assert.Equal(scene, host.ActiveSceneName);
        Assert.Equal(before + 1, host.Errors());
        var loading = host.FindObject("Loading");
        Assert.Null(loading); // hidden again (Find sees active objects only)
        bool loading2 = scene switch
        {
            "MainMenu" => host.Find<MainMenu>()!.loadScene,
            "CategoryPistols" => host.Find<CategoryPistols>()!.loadScene,
            "CategoryHeavy" => host.Find<CategoryHeavy>()!.loadScene,
            _ => host.Find<Categoriesb>()!.loadScene,
        };
        Assert.False(loading2);
        // The screens name their list of entries differently, so finding either name as an active
        // object proves the entries are back.
        Assert.True(host.FindObject("Content") is not null || host.FindObject("Grid") is not null);
        if (scene == "Categories_b")
        {
            Assert.Null(host.FindObject("Spinner"));
            Assert.NotNull(host.FindObject("PageTitle"));
            Assert.True(host.Find<Categoriesb>()!.helpButton!.interactable);
        }
        // And the screen takes the next press.
        if (scene == "MainMenu")
        {
            // A successful load afterwards shows that the failed one left no state behind that
            // blocks further presses.
            host.Find<MainMenu>()!.LoadPDR();
            Assert.True(host.StepUntilLeft("MainMenu"));
            Assert.Equal("PDR", host.ActiveSceneName);
        }
    }

    /// <summary>
    /// Fails while the scene is being planned, before a build exists. The "Minigun" source above
    /// fails later, inside its build callback, so the two cover different failure paths.
    /// </summary>
    private sealed class Unreadable : ISceneSource
    {
        public ISceneBuild Plan() => throw new SceneDefinitionException("the file is damaged");
    }
}
