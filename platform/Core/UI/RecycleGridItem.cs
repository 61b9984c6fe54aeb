namespace GunSim.Platform.UI;

/// <summary>The item an item view of a recycling grid currently shows: its index and its data.</summary>
public sealed class RecycleGridItem
{
    internal RecycleGridItem(GameObject view, RectTransform rect)
    {
        View = view;
        Rect = rect;
    }

    /// <summary>The item's index in the data source.</summary>
    public int index { get; internal set; } = -1;

    /// <summary>The item's data (null when the source has none for it).</summary>
    public object? Data { get; internal set; }

    /// <summary>The view showing it.</summary>
    public GameObject View { get; }

    /// <summary>The view's rectangle.</summary>
    public RectTransform Rect { get; }

    /// <summary>Times the view reported it was filled (the completion callback).</summary>
    public int Completions { get; internal set; }
}
