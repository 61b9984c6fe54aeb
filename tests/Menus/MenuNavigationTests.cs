/*
 * Drives the menu screens with simulated keys, pad buttons and the wheel, and checks where the
 * focus goes and what a press does. The reachability tests gather the usable buttons with
 * Interactive, collect the controls that received focus, and require that nothing is left over.
 * The other tests place the focus, press a button and read the screen's loadScene flag or the
 * active scene. Prefs that decide the starting focus are set in the callback that runs before the
 * scene loads, since setting them later would miss the screen's start-up.
 */
using System.Numerics;
using GunSim.Menus;
using static GunSim.Tests.Menus.MenuFixture;

namespace GunSim.Tests.Menus;

/// <summary>Every menu entry is reachable with the keyboard and with a pad, and the focus starts where it should.</summary>
public sealed class MenuNavigationTests
{
    public static TheoryData<string> Screens => new() { "Categories_b", "Categories", "CategoryPistols", "CategoryLight", "CategoryHeavy", "MainMenu" };

    /// <summary>
    /// One list gathers the buttons of all root objects. Disabled or hidden buttons are left out
    /// because the focus is not expected to land on them.
    /// </summary>
    private static HashSet<GameObject> Interactive(GameHost host)
    {
        var list = new List<Button>();
        foreach (var root in host.Engine.Scenes.Roots) root.GetComponentsInChildren(list);
        return list.Where(b => b.IsInteractive && b.GameObject.ActiveInHierarchy).Select(b => b.GameObject).ToHashSet();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TabReachesEveryEntry(string scene)
    {
        using var host = Open(scene);
        var all = Interactive(host);
        var seen = new HashSet<GameObject>();
        // Twice the button count plus two leaves room for stops that add nothing new: 5 buttons
        // give 12 presses. The bound also ends the test if Tab gets stuck.
        for (int i = 0; i < all.Count * 2 + 2; i++)
        {
            host.Key(Key.Tab);
            if (host.Focused() is { } f) seen.Add(f);
        }
        // Comparing names makes a failure list the entries that were missed.
        Assert.Empty(all.Except(seen).Select(g => g.Name));
        Assert.True(host.Engine.UI.Navigation.FocusVisible);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ThePadsDirectionsReachEveryEntryFromTheFirstFocus(string scene)
    {
        using var host = Open(scene);
        var all = Interactive(host);
        var start = host.Focused();
        Assert.NotNull(start);
        // Walk the focus graph: from each control reached, every d-pad direction.
        var seen = new HashSet<GameObject> { start! };
        // The queue starts with the control focused on opening, so a control counts only if a
        // chain of d-pad presses leads to it from there.
        var queue = new Queue<GameObject>(seen);
        var dirs = new[] { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight };
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var d in dirs)
            {
                // The previous direction may have moved the focus away, so it is put back on the
                // same control before each press.
                host.Engine.UI.Navigation.Focus(from);
                host.Step(12);      // let a scroll into view and the glide settle
                host.Pad(d);
                // Add returns true only the first time a control is seen, so each one is queued
                // once and the walk ends even though the focus graph has loops.
                if (host.Focused() is { } to && seen.Add(to)) queue.Enqueue(to);
            }
        }
        Assert.Empty(all.Except(seen).Select(g => g.Name));
    }

    [Fact]
    public void PadAPressesTheFocusedWeaponAndBGoesBack()
    {
        // The remembered weapon is stored before loading. The focused object is named "Card", so
        // its parent's name is what identifies the entry.
        using var host = Open("CategoryLight", h => h.Engine.Prefs.SetString(MenuEntries.LastWeaponKey, "PDR"));
        Assert.Equal("Card", host.Focused()!.Name);
        Assert.Equal("Entry2", host.Focused()!.Transform.Parent!.GameObject.Name);
        host.Pad(PadButton.A);
        Assert.True(host.Find<CategoryLight>()!.loadScene);
        Assert.True(host.StepUntilLeft("CategoryLight"));
        Assert.Equal("PDR", host.ActiveSceneName);

        // A fresh host is needed because the first one has already left this screen.
        using var back = Open("CategoryLight");
        back.Pad(PadButton.B);
        back.Step();
        Assert.Equal("Categories", back.ActiveSceneName);
    }

    [Fact]
    public void TheCarouselsFocusStartsOnTheRememberedWeaponAndTheWheelMovesAnEntry()
    {
        using var host = Open("Categories_b", h =>
        {
            h.Engine.Prefs.SetInt("ScrollPos", 3);
            h.Engine.Prefs.SetString(MenuEntries.LastWeaponKey, "Commando");
        });
        // Focus and scroll position come from different prefs: the weapon key puts the focus on
        // W15, while ScrollPos centres entry 3.
        Assert.Equal("W15", host.Focused()!.Name);
        var c = host.Find<Categoriesb>()!;
        host.Step(30);
        Assert.Equal(3, c.minButtonNum);
        // The pointer must be over the list before the wheel turns. One notch of -1 then moves the
        // centred entry from 3 to 4.
        var over = c.theTargets[3].ScreenRect.Center;
        host.Input.PointerMove(over);
        host.Input.Scroll(-1f);
        host.Step(90);
        Assert.Equal(4, c.minButtonNum);
        // The index alone could change while the list is still between entries, so the distance to
        // the centre is checked too, with 40 px of tolerance.
        float dy = MathF.Abs(c.center!.Position.Y - c.theTargets[4].Position.Y);
        Assert.True(dy < 40f, $"entry 4 rests {dy} px from the centre");
    }

    [Fact]
    public void EnterCannotPressAControlUnderAnOpenDialog()
    {
        using var host = Open("Categories");
        var cats = host.Find<Categories>()!;
        var pistols = host.ButtonBound(nameof(Categories.LoadCategoryPistols)).GameObject;
        cats.ShowPrivacyPolicy();
        host.Step();
        // The focus is deliberately forced onto a button behind the dialog. Enter must neither
        // start that button's load nor close the dialog, and the focus must not stay there.
        host.Engine.UI.Navigation.Focus(pistols);
        host.Key(Key.Enter);
        Assert.False(cats.loadScene);
        var window = host.Find<GdprDialogWindow>()!;
        Assert.True(window.IsOpen);
        Assert.NotSame(pistols, host.Focused());
        // The focus is now in the dialog: Enter presses the dialog's control.
        host.Engine.UI.Navigation.Focus(window.CloseButton!.GameObject);
        host.Key(Key.Enter);
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void AnEntryWithoutItsSceneShowsComingSoonAndTakesNoPress()
    {
        using var host = Open("MainMenu");
        var b = host.ButtonBound(nameof(MainMenu.LoadSMG));
        var badge = b.Transform.Find(MenuEntries.SoonBadge)!.GameObject;
        Assert.True(b.interactable);
        Assert.False(badge.ActiveSelf);
        // MarkAvailable changes the button's interactable state and its badge together, and the
        // call with true below reverses the badge.
        MenuEntries.MarkAvailable(b, false);
        Assert.False(b.interactable);
        Assert.True(badge.ActiveSelf);
        // Focusing the disabled button directly covers the case where the keyboard could press
        // what a pointer cannot.
        host.Engine.UI.Navigation.Focus(b.GameObject);
        host.Key(Key.Enter);
        Assert.False(host.Find<MainMenu>()!.loadScene);
        MenuEntries.MarkAvailable(b, true);
        Assert.False(badge.ActiveSelf);
    }
}
