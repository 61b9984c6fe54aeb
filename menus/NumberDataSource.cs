namespace GunSim.Menus;

/// <summary>A plain data source for a recycling grid: the numbers 0 to n − 1 in text labels; taps are logged.</summary>
public sealed class NumberDataSource : Component, IRecycleGridDataSource
{
    /// <summary>The grid it feeds.</summary>
    public RecycleGridLayout? grid;

    /// <summary>Number of items.</summary>
    public int listItemCount = 20;

    /// <summary>The numbers, filled when the component first runs.</summary>
    public List<int> list = new();

    private object[] _boxed = [];
    private readonly Dictionary<RecycleGridItem, Action> _clickHandlers = new();

    /// <inheritdoc/>
    protected override void OnCreate() => Application.TargetFrameRate = 60;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (grid is null) return;
        grid.onVisibleItem = OnVisibleListItem;
        grid.onHideItem = OnHideListItem;
        for (int i = 0; i < listItemCount; i++) list.Add(i);
        grid.SetDataSource(this);
    }

    /// <summary>The index-th number.</summary>
    public object? GetData(int index)
    {
        if (index < 0 || index >= list.Count) return null;
        // Boxed once per item, so scrolling back and forth allocates nothing.
        if (_boxed.Length != list.Count) _boxed = new object[list.Count];
        return _boxed[index] is { } b && (int)b == list[index] ? b : _boxed[index] = list[index];
    }

    /// <summary>Number of numbers.</summary>
    public int GetCount() => list.Count;

    private void OnVisibleListItem(RecycleGridItem item, Action done)
    {
        var label = item.View.Transform.Find("text")?.GameObject.GetComponent<TextLabel>();
        if (item.View.GetComponent<Button>() is { } button)
        {
            button.RemoveAllListeners();
            if (!_clickHandlers.TryGetValue(item, out var handler))
                _clickHandlers[item] = handler = () => OnClickItem(item);
            button.AddListener(handler);
        }
        if (item.Data is int n && label is not null) label.Text = NumberText(n);
        done();
    }

    private static readonly string[] s_numbers = new string[256];

    private static string NumberText(int n) =>
        n is >= 0 and < 256 ? s_numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnHideListItem(RecycleGridItem item) { }

    private void OnClickItem(RecycleGridItem item) => Log.Info($"index:{item.index}");
}
