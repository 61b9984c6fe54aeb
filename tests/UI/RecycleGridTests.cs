using System.Numerics;
using GunSim.Menus;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

/// <summary>The recycling grid: few views, refilled as the list scrolls; scroll-to and settling on whole rows.</summary>
public sealed class RecycleGridTests
{
    private sealed class Source(int count, Func<int, object?>? data = null) : IRecycleGridDataSource
    {
        public int GetCount() => count;
        public object? GetData(int index) => data is null ? index : data(index);
    }

    // A 600×400 viewport in the middle of the screen; cells 180×100 with 20 gaps and no padding: 3 columns, rows 120 apart.
    private static GameHost Scene(out Func<RecycleGridLayout> grid, bool snap = false, bool withNumbers = false)
    {
        var host = Host(canvas =>
        {
            var view = Control<ScrollRect>("Grid", canvas, Vector2.Zero, new Vector2(600, 400));
            var content = Rect("Content", view.GameObject, Vector2.Zero, Vector2.Zero);
            view.content = content.GetComponent<RectTransform>();
            var template = new GameObject("Cell");
            template.SetActive(false);
            template.AddComponent<RectTransform>();
            template.AddComponent<Image>();
            template.AddComponent<Button>();
            var text = new GameObject("text");
            text.Transform.SetParent(template.Transform, false);
            text.AddComponent<RectTransform>();
            text.AddComponent<TextLabel>();
            var g = view.GameObject.AddComponent<RecycleGridLayout>();
            g.itemTemplate = template;
            g.cellSize = new Vector2(180, 100);
            g.spacing = new Vector2(20, 20);
            g.padding = Vector4.Zero;
            if (snap) view.GameObject.AddComponent<RecycleGridSnap>();
            if (withNumbers)
            {
                var numbers = view.GameObject.AddComponent<NumberDataSource>();
                numbers.grid = g;
            }
        });
        grid = () => host.FindObject("Grid")!.GetComponent<RecycleGridLayout>()!;
        host.Step();
        return host;
    }

    private static List<string> Labels(RecycleGridLayout grid) =>
        grid.Views.Where(v => v.View.ActiveSelf).OrderBy(v => v.index)
            .Select(v => v.View.Transform.Find("text")!.GameObject.GetComponent<TextLabel>()!.text).ToList();

    [Fact]
    public void ANumberSourceLabelsItsViewsAndScrollingRefillsTheSameFewViews()
    {
        using var host = Scene(out var grid, withNumbers: true);
        var g = grid();
        Assert.Equal(3, g.Columns);
        // 400 high at a 120 pitch: 4 rows fit, plus one buffer row.
        Assert.Equal(15, g.Views.Count);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i.ToString()), Labels(g));

        var views = g.Views.Select(v => v.View).ToList();
        g.ScrollToOffset(10_000f, 0f);
        host.Step(2);
        Assert.Equal(views, g.Views.Select(v => v.View).ToList());
        // Scrolled to the end (offset 420): rows 3 to 6 show items 9 to 19; the spare views wait hidden.
        Assert.Equal(Enumerable.Range(9, 11).Select(i => i.ToString()), Labels(g));
        Assert.All(g.Views, v => Assert.True(v.Completions >= 1));

        // A tap on a refilled view reports that view's new item only (run-time listeners were replaced).
        var nineteen = g.ViewOf(19)!;
        host.Tap(nineteen.Rect.ScreenRect.Center);
        Assert.Single(host.Logs, l => l.Text.StartsWith("index:"));
        Assert.Contains(host.Logs, l => l.Text == "index:19");
    }

    [Fact]
    public void AnIndexOutsideTheListIsIgnoredAndAVisibleOneDoesNotMove()
    {
        using var host = Scene(out var grid);
        var g = grid();
        g.SetDataSource(new Source(40));
        host.Step();
        foreach (int bad in new[] { -1, 40, 1000 })
        {
            g.ScrollToPosition(bad);
            host.Step(30);
            Assert.Equal(0f, g.ScrollOffset);
        }
        g.ScrollToPosition(8); // row 2: fully inside 0..400
        host.Step(30);
        Assert.Equal(0f, g.ScrollOffset);
        g.ScrollToPosition(39); // the last row: the list ends at its bottom
        host.Step(30);
        Assert.Equal(g.MaxOffset(40), g.ScrollOffset, 0.01f);
        Assert.True(g.IsFullyVisible(39));
    }

    [Fact]
    public void AViewRecycledWithoutItemDataKeepsItsTextsAndStillCompletes()
    {
        using var host = Scene(out var grid);
        var g = grid();
        // Items 0-2 are weapons; the rest carry numbers (another kind of data) or nothing.
        var weapons = new[] { new ItemDefinition { text = "AK47", icon = "icon_rifle" }, new ItemDefinition { text = "PDR", icon = "icon_rifle" },
            new ItemDefinition { text = "HMG", icon = "icon_heavy" } };
        var cell = g.itemTemplate!;
        var label = cell.Transform.Find("text")!.GameObject.GetComponent<TextLabel>()!;
        var t = cell.AddComponent<ItemTemplate>();
        t._TMPTxt = label;
        t._image = cell.GetComponent<Image>();
        g.SetDataSource(new Source(60, i => i < 3 ? weapons[i] : i % 2 == 0 ? null : i));
        host.Step();
        var first = g.ViewOf(0)!;
        var view = first.View;
        Assert.Equal("AK47", view.Transform.Find("text")!.GameObject.GetComponent<TextLabel>()!.text);
        int completions = first.Completions;

        // Scroll far: the view that showed AK47 is handed items without weapon data and keeps its look.
        g.ScrollToOffset(20 * 120f, 0f);
        host.Step(2);
        var item = g.Views.First(v => v.View == view);
        Assert.True(item.index >= 3);
        Assert.Equal("AK47", view.Transform.Find("text")!.GameObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("icon_rifle", view.GetComponent<Image>()!.image);
        Assert.True(item.Completions > completions);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AWheelStepSettlesOnTheNextWholeRow()
    {
        using var host = Scene(out var grid, snap: true);
        var g = grid();
        g.SetDataSource(new Source(60));
        host.Step();
        host.Input.PointerMove(Screen(0, 0));
        host.Input.Scroll(-1f); // one notch down: 60 units, less than a row
        host.Step(30);
        Assert.Equal(120f, g.ScrollOffset, 0.5f);
        host.Input.Scroll(-1f);
        host.Step(30);
        Assert.Equal(240f, g.ScrollOffset, 0.5f);
        host.Input.Scroll(1f);
        host.Step(30);
        Assert.Equal(120f, g.ScrollOffset, 0.5f);
    }

    [Fact]
    public void ADragSettlesOnAWholeRowOnceTheListSlows()
    {
        using var host = Scene(out var grid, snap: true);
        var g = grid();
        g.SetDataSource(new Source(60));
        host.Step();
        var start = Screen(0, 0);
        host.Press(start);
        for (int i = 1; i <= 10; i++) host.Move(start - new Vector2(0, 17.3f * i)); // 173 up, slowly
        host.Step(20); // held still: no coasting speed left
        host.Release();
        host.Step(60);
        float rows = g.ScrollOffset / g.RowPitch;
        Assert.Equal(MathF.Round(rows), rows, 0.01f);
        Assert.True(g.ScrollOffset >= 120f);
    }
}
