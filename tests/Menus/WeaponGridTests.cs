/*
 * Tests the weapon list that reuses a small set of views for a longer list of items, first with
 * pointer and scrolling, then with keyboard and gamepad. Item i belongs to entry i + 2 of the
 * build list, and tapping it stores i under "ScrollPos", which the list reads when it opens again.
 * Tests therefore write that pref before loading the scene, then step frames until the animated
 * scroll has settled. An item has to be scrolled into view before its view is used, since a view
 * is not tied to one item for good.
 */
using System.Numerics;
using GunSim.Menus;

namespace GunSim.Tests.Menus;

/// <summary>The recycling weapon list screen, driven through the test host.</summary>
public sealed class WeaponGridTests
{
    // The pistol scenes are not in the game yet: a stand-in makes the first entry loadable where a test needs it.
    private static GameHost Open(Action<GameHost>? before = null, Vector2? screen = null, params string[] standIns)
    {
        var code = new Dictionary<string, ISceneSource>();
        foreach (var name in standIns) code[name] = new CodeScene(_ => new GameObject("StandIn"));
        var host = GameHost.CreateHeadless(new HostOptions { ScreenSize = screen ?? new Vector2(1280, 720), CodeScenes = code });
        // The callback runs after the host exists but before the scene loads, which is the only
        // moment a stored position can be planted for the list to read on opening.
        before?.Invoke(host);
        host.LoadScene("WeaponGrid");
        host.Step(2);
        Assert.True(host.ActiveSceneName == "WeaponGrid", string.Join(" | ", host.Logs.Select(l => l.Text)));
        return host;
    }

    private static RecycleGridLayout Grid(GameHost host) => host.FindObject("Grid")!.GetComponent<RecycleGridLayout>()!;

    /// <summary>
    /// Presses at the centre of the view's present screen rectangle, so the item must be on screen
    /// and at rest when this is called.
    /// </summary>
    private static void Tap(GameHost host, RecycleGridItem item)
    {
        var at = item.Rect.ScreenRect.Center;
        host.Input.PointerDown(at);
        host.Step();
        host.Input.PointerUp();
        host.Step();
    }

    [Fact]
    public void OpensWithTheWeaponsInBuildOrderAndLogsItsButtons()
    {
        using var host = Open();
        var grid = Grid(host);
        // This count fixes the valid item range as 0 to 20, which the out-of-range test relies on.
        Assert.Equal(21, grid.ItemCount);
        Assert.Contains(host.Logs, l => l.Text == "found 1");
        Assert.Contains(host.Logs, l => l.Text == "added listener toBack");
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        // Only the views that fit plus one buffer row exist.
        int rowsThatFit = (int)MathF.Ceiling(grid.scrollRect!.Rect!.RectSize.Y / grid.RowPitch);
        // For example, a list 600 high with a pitch of 250 fits 3 rows after rounding up. One
        // buffer row makes 4, and with 4 columns that is 16 views, fewer than the 21 items.
        Assert.Equal((rowsThatFit + 1) * grid.Columns, grid.Views.Count);
        Assert.True(grid.Columns >= 3);
    }

    [Fact]
    public void TappingTheFirstItemLoadsIndexTwoAndStoresItsIndex()
    {
        using var host = Open(standIns: "9MMwArms");
        var first = Grid(host).ViewOf(0)!;
        Tap(host, first);
        host.Step();
        Assert.Equal("9MMwArms", host.ActiveSceneName);
        // Item 0 maps to build index 2, while the stored position below is the item's own index,
        // 0. The two must not be mixed up.
        Assert.Equal(2, host.Engine.Scenes.BuildList.ToList().IndexOf("9MMwArms"));
        Assert.Equal(0, host.Engine.Prefs.GetInt("ScrollPos", -1));
        Assert.Contains(host.Logs, l => l.Text == "index:0 text:9MM");
        Assert.Contains(host.HapticPulses, p => p.Kind == HapticKind.Selection);
    }

    [Fact]
    public void AWeaponWithoutItsSceneYetIsShownComingSoonAndLoadsNothing()
    {
        using var host = Open();
        var grid = Grid(host);
        int missing = -1;
        for (int i = 0; i < grid.ItemCount; i++)
        {
            // Each item is scrolled to and given 30 frames, because only items near the visible
            // part have a view to inspect.
            grid.ScrollToPosition(i);
            host.Step(30);
            var view = grid.ViewOf(i)!;
            // The build list names a scene even when it cannot be loaded, so Contains is what
            // decides whether the entry should be enabled or carry its "Soon" badge.
            bool available = host.Engine.Scenes.Contains(host.Engine.Scenes.BuildList[i + 2]);
            Assert.Equal(available, view.View.GetComponent<Button>()!.interactable);
            Assert.Equal(!available, view.View.Transform.Find("Soon")!.GameObject.ActiveSelf);
            if (!available && missing < 0) missing = i;
        }
        if (missing < 0) return; // every weapon is in the game
        // The loop ended at the last item, so the missing one may have lost its view and has to be
        // brought back before tapping.
        grid.ScrollToPosition(missing);
        host.Step(30);
        Tap(host, grid.ViewOf(missing)!);
        host.Step();
        Assert.Equal("WeaponGrid", host.ActiveSceneName);
        // An unavailable weapon must not be remembered either, so the key is expected to be
        // absent, not merely unchanged.
        Assert.False(host.Engine.Prefs.HasKey("ScrollPos"));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ItemFiveReopensScrolledToFiveAndAFullyVisibleItemDoesNotMove()
    {
        // Item 13 ("Commando") sits below the first screenful at 1280x720; opening on it must scroll there.
        using var host = Open(h => h.Engine.Prefs.SetInt("ScrollPos", 13));
        // The scroll to the stored item is animated, so the offset is judged only after 40 frames.
        host.Step(40);
        var grid = Grid(host);
        Assert.True(grid.ScrollOffset > 0f);
        Assert.True(grid.IsFullyVisible(13));
        Assert.NotNull(grid.ViewOf(13));

        // Item 5 is on the first screen: the grid stays at its start.
        using var again = Open(h => h.Engine.Prefs.SetInt("ScrollPos", 5));
        again.Step(40);
        Assert.Equal(0f, Grid(again).ScrollOffset);
        Assert.True(Grid(again).IsFullyVisible(5));
    }

    [Theory]
    [InlineData("Minigun", 5, false)]   // on the first screenful: the grid does not move
    [InlineData("Thumper", 14, true)]   // below it: the grid scrolls until it is shown
    public void TappingAnItemThenComingBackShowsIt(string scene, int item, bool scrolls)
    {
        using var host = Open(standIns: scene);
        var grid = Grid(host);
        // Item 14 starts below the visible part and cannot be tapped until it has been scrolled
        // up. For item 5 this call changes nothing.
        grid.ScrollToPosition(item);
        host.Step(40);
        Tap(host, grid.ViewOf(item)!);
        host.Step();
        Assert.Equal(scene, host.ActiveSceneName);
        Assert.Equal(item, host.Engine.Prefs.GetInt("ScrollPos", -1));
        // The same host is used again because its prefs carry the stored position into the
        // reopened list.
        host.LoadScene("WeaponGrid");
        host.Step(3);
        // The earlier grid went away with its scene, so it has to be looked up again.
        grid = Grid(host);
        float early = grid.ScrollOffset;
        host.Step(40);
        Assert.True(grid.IsFullyVisible(item));
        Assert.Equal(scrolls, grid.ScrollOffset > 0f);
        // The move is animated, not a jump.
        if (scrolls) Assert.InRange(early, 0.01f, grid.ScrollOffset - 0.01f);
    }

    [Fact]
    public void AResizedWindowReflowsTheColumnsAndNoCardIsCutAtTheSides()
    {
        using var host = Open();
        var grid = Grid(host);
        int wide = grid.Columns;
        // The sizes are applied one after another to the same open scene, so each layout has to be
        // worked out anew from the one before. They include a narrow, upright window.
        foreach (var (w, h) in new[] { (800, 600), (1920, 1080), (1024, 768), (720, 1280) })
        {
            host.Engine.Screen.Width = w;
            host.Engine.Screen.Height = h;
            host.Step(3);
            var view = grid.scrollRect!.Rect!.ScreenRect;
            // Inactive views are spares waiting for reuse and may lie anywhere, so only active
            // ones are measured, with half a pixel allowed for rounding.
            foreach (var v in grid.Views.Where(v => v.View.ActiveSelf))
            {
                var r = v.Rect.ScreenRect;
                Assert.True(r.X >= view.X - 0.5f && r.Right <= view.Right + 0.5f, $"{w}x{h}: card {v.index} leaves the list at the side");
            }
            Assert.True(grid.Columns >= 2, $"{w}x{h}: {grid.Columns} columns");
        }
        Assert.True(wide >= 4);
    }

    /// <summary>
    /// 21 is the first index past the end of the 21 items, -1 lies just before the start, and 40 is
    /// far outside.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(-1)]
    [InlineData(21)]
    public void AStoredPositionOutsideTheListOpensAtTheStart(int stored)
    {
        // The low 400 px window shows fewer rows, so an unwanted scroll would have room to happen
        // and be noticed.
        using var host = Open(h => h.Engine.Prefs.SetInt("ScrollPos", stored), screen: new Vector2(1280, 400));
        host.Step(40);
        Assert.Equal(0f, Grid(host).ScrollOffset);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}

/// <summary>Keyboard and gamepad on the recycling weapon list.</summary>
public sealed class WeaponGridNavigationTests
{
    /// <summary>
    /// Lets one test body run for both kinds of input; Press translates a direction for the chosen
    /// device.
    /// </summary>
    public enum Device { Keyboard, Gamepad }

    /// <summary>
    /// Directions are 'u', 'd' and 'l', and any other character counts as right.
    /// </summary>
    private static void Press(GameHost host, Device device, char dir)
    {
        if (device == Device.Keyboard)
            host.Key(dir switch { 'u' => Key.Up, 'd' => Key.Down, 'l' => Key.Left, _ => Key.Right });
        else
            host.Pad(dir switch { 'u' => PadButton.DPadUp, 'd' => PadButton.DPadDown, 'l' => PadButton.DPadLeft, _ => PadButton.DPadRight });
        host.Step(15); // let the scroll into view finish
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void EveryEntryAndTheBackButtonCanBeReached(Device device)
    {
        var code = new Dictionary<string, ISceneSource> { ["Categories_b"] = new CodeScene(_ => new GameObject("Carousel")) };
        using var host = GameHost.CreateHeadless(new HostOptions { CodeScenes = code });
        host.LoadScene("WeaponGrid");
        host.Step(3);
        var grid = host.FindObject("Grid")!.GetComponent<RecycleGridLayout>()!;
        // Finds the item whose view has the focus. The result is null when the focus is elsewhere,
        // such as on the back button, and inactive views are ignored because their index may be
        // out of date.
        int? FocusedItem() => grid.Views.FirstOrDefault(v => v.View == host.Focused() && v.View.ActiveSelf)?.index;

        // Focus starts on the remembered weapon (none stored: the first); the first press only shows it.
        Assert.Equal(0, FocusedItem());
        Press(host, device, 'r');
        Assert.Equal(0, FocusedItem());
        Assert.True(host.Engine.UI.Navigation.FocusVisible);

        var seen = new HashSet<int> { 0 };
        // Integer division rounded up: 21 items in 4 columns give (21 + 3) / 4 = 6 rows, the last
        // holding a single item.
        int rows = (grid.ItemCount + grid.Columns - 1) / grid.Columns;
        for (int row = 0; row < rows; row++)
        {
            // The walk snakes through the list, right on even rows and left on odd ones, so a
            // single press down leads to the next row. Extra presses on a short last row do no
            // harm, because the set ignores repeats.
            char across = row % 2 == 0 ? 'r' : 'l';
            for (int i = 0; i < grid.Columns - 1; i++)
            {
                Press(host, device, across);
                if (FocusedItem() is { } n) seen.Add(n);
            }
            if (row < rows - 1)
            {
                Press(host, device, 'd');
                if (FocusedItem() is { } n) seen.Add(n);
                Assert.True(grid.IsFullyVisible(FocusedItem()!.Value), "the focused entry is scrolled into view");
            }
        }
        // Comparing with the full sequence from 0 proves that no item was skipped and that no view
        // carried an index outside the list.
        Assert.Equal(Enumerable.Range(0, grid.ItemCount), seen.OrderBy(i => i));

        // Back up to the top and on to the back button; pressing it leaves for the carousel.
        for (int i = 0; i < rows + 1; i++) Press(host, device, 'u');
        // Reaching the top row takes rows - 1 presses and the button one more, so the last press
        // is a spare and must leave the focus where it is.
        Assert.Equal("Back", host.Focused()?.Name);
        if (device == Device.Keyboard) host.Key(Key.Enter); else host.Pad(PadButton.A);
        host.Step();
        Assert.Equal("Categories_b", host.ActiveSceneName);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void BackGoesToTheCarousel(Device device)
    {
        // The carousel is replaced by a nearly empty scene, since only the name of the scene
        // arrived at matters here.
        var code = new Dictionary<string, ISceneSource> { ["Categories_b"] = new CodeScene(_ => new GameObject("Carousel")) };
        using var host = GameHost.CreateHeadless(new HostOptions { CodeScenes = code });
        host.LoadScene("WeaponGrid");
        host.Step(3);
        if (device == Device.Keyboard) host.Key(Key.Escape); else host.Pad(PadButton.B);
        host.Step();
        Assert.Equal("Categories_b", host.ActiveSceneName);
    }

    [Fact]
    public void EnterOnTheFocusedWeaponLoadsIt()
    {
        using var host = GameHost.CreateHeadless(new HostOptions());
        // Item 9 is stored before loading so that the list opens with the focus on it and Enter
        // needs no prior movement.
        host.Engine.Prefs.SetInt("ScrollPos", 9); // AK47
        host.LoadScene("WeaponGrid");
        host.Step(30);
        // Unlike the first arrow press, which only makes the focus visible, Enter acts at once on
        // the entry that has it.
        host.Key(Key.Enter);
        host.Step();
        Assert.Equal("AK47", host.ActiveSceneName);
    }
}
