using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// A recycling grid: a scroll view's content laid out in rows of fixed cells, fed by a data source. Only the views
/// that fit in the viewport plus one buffer row exist; as the list scrolls, a view that leaves the window is handed
/// the item that comes in (its index and data are set, then the visible-item callback and the view's
/// <see cref="IRecycleHandler"/> are called). Sits on the scroll view's object.
/// </summary>
public sealed class RecycleGridLayout : Component
{
    /// <summary>The scroll view (default: the one on this object).</summary>
    public ScrollRect? scrollRect;

    /// <summary>The item view copied for each cell (an inactive template).</summary>
    public GameObject? itemTemplate;

    /// <summary>A component implementing <see cref="IRecycleGridDataSource"/> (scene data; code calls <see cref="SetDataSource"/>).</summary>
    public Component? dataSource;

    /// <summary>Size of one cell, canvas units.</summary>
    public Vector2 cellSize = new(240f, 160f);

    /// <summary>Gap between cells, canvas units.</summary>
    public Vector2 spacing = new(16f, 16f);

    /// <summary>Space around the cells: left, right, top, bottom, canvas units.</summary>
    public Vector4 padding = new(16f, 16f, 16f, 16f);

    /// <summary>Cells per row; 0 fits as many as the viewport's width allows.</summary>
    public int columns;

    /// <summary>Length of the animated scroll to an item, seconds.</summary>
    public float scrollDuration = 0.35f;

    /// <summary>Called when a view is handed an item, before its recycle handler, with a completion callback.</summary>
    public Action<RecycleGridItem, Action>? onVisibleItem;

    /// <summary>Called when a view's item leaves the grid and the view is not reused at once.</summary>
    public Action<RecycleGridItem>? onHideItem;

    private IRecycleGridDataSource? _source;
    private readonly List<RecycleGridItem> _views = new(32);
    private readonly List<IRecycleHandler> _handlerScratch = new(2);
    private bool[] _taken = new bool[32];
    private Action[] _done = [];
    private int _count = -1, _columns = 1, _firstIndex = -1, _pendingScroll = -1;
    private Vector2 _viewSize, _laidOutFor;
    private bool _dirty = true;

    /// <summary>The data source.</summary>
    public IRecycleGridDataSource? DataSource => _source ?? dataSource as IRecycleGridDataSource;

    /// <summary>Number of items (0 without a data source).</summary>
    public int ItemCount => DataSource?.GetCount() ?? 0;

    /// <summary>Cells per row as of the last layout.</summary>
    public int Columns => _columns;

    /// <summary>The item views that exist (shown or parked), in creation order.</summary>
    public IReadOnlyList<RecycleGridItem> Views => _views;

    /// <summary>Distance from one row's top to the next one's, canvas units.</summary>
    public float RowPitch => cellSize.Y + spacing.Y;

    /// <summary>How far the content is scrolled down from its start, canvas units.</summary>
    public float ScrollOffset => Content?.anchoredPosition.Y ?? 0f;

    private RectTransform? Content => Scroll?.content;

    private ScrollRect? Scroll => scrollRect ??= GetComponent<ScrollRect>();

    /// <summary>Sets the data source and refills every view.</summary>
    public void SetDataSource(IRecycleGridDataSource? source)
    {
        _source = source;
        Refresh();
    }

    /// <summary>Refills every view from the data source (after its items changed).</summary>
    public void Refresh()
    {
        _dirty = true;
        for (int i = 0; i < _views.Count; i++) _views[i].index = -1;
        if (IsActiveAndEnabled && Awoken) Rebuild();
    }

    /// <summary>The view that shows an item now, or null when the item is not in view.</summary>
    public RecycleGridItem? ViewOf(int index)
    {
        for (int i = 0; i < _views.Count; i++)
            if (_views[i].index == index && _views[i].View.ActiveSelf) return _views[i];
        return null;
    }

    /// <summary>Whether an item's whole cell lies inside the viewport now.</summary>
    public bool IsFullyVisible(int index)
    {
        EnsureMeasured();
        float top = RowTop(index / Math.Max(1, _columns)), offset = ScrollOffset;
        return top >= offset - 0.5f && top + cellSize.Y <= offset + _viewSize.Y + 0.5f;
    }

    /// <summary>Scrolls with an animation until the item is shown (its row at the top where the list allows); does
    /// nothing when the item is already fully visible, and ignores an index outside 0 to the item count − 1.</summary>
    public void ScrollToPosition(int index)
    {
        int count = ItemCount;
        if (index < 0 || index >= count) return;
        if (!Awoken || !EnsureMeasured()) { _pendingScroll = index; return; }
        if (IsFullyVisible(index)) return;
        float target = Math.Clamp(RowTop(index / _columns) - padding.Z, 0f, MaxOffset(count));
        Scroll?.AnimateTo(new Vector2(Content!.anchoredPosition.X, target), scrollDuration);
    }

    /// <summary>Animates to a scroll offset (canvas units from the start), kept within the list.</summary>
    public void ScrollToOffset(float offset, float seconds)
    {
        if (Content is null) return;
        EnsureMeasured();
        Scroll?.AnimateTo(new Vector2(Content.anchoredPosition.X, Math.Clamp(offset, 0f, MaxOffset(ItemCount))), seconds);
    }

    /// <summary>The largest scroll offset the item count allows.</summary>
    public float MaxOffset(int count) => MathF.Max(0f, ContentHeight(count) - _viewSize.Y);

    /// <summary>Top of a row from the content's top, canvas units.</summary>
    public float RowTop(int row) => padding.Z + row * RowPitch;

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        Rebuild();
        if (_pendingScroll >= 0)
        {
            int i = _pendingScroll;
            _pendingScroll = -1;
            ScrollToPosition(i);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnLateUpdate() => Rebuild();

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        _views.Clear();
        _source = null;
        onVisibleItem = null;
        onHideItem = null;
    }

    private float ContentHeight(int count)
    {
        int rows = (count + _columns - 1) / Math.Max(1, _columns);
        return padding.Z + padding.W + (rows > 0 ? rows * cellSize.Y + (rows - 1) * spacing.Y : 0f);
    }

    /// <summary>Reads the viewport's size, laying the canvas out once if it has not been yet.</summary>
    private bool EnsureMeasured()
    {
        var view = Scroll?.Rect;
        if (view is null || Content is null) return false;
        if (view.Canvas is null || view.RectSize == Vector2.Zero)
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) { c.ForceUpdate(); break; }
        }
        _viewSize = view.RectSize;
        if (_viewSize.X <= 0f || _viewSize.Y <= 0f) return false;
        int fit = (int)MathF.Floor((_viewSize.X - padding.X - padding.Y + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X));
        _columns = columns > 0 ? columns : Math.Max(1, fit);
        return true;
    }

    private void Rebuild()
    {
        var content = Content;
        if (content is null || !EnsureMeasured()) return;
        var source = DataSource;
        int count = source?.GetCount() ?? 0;
        if (count != _count) { _count = count; _dirty = true; }
        // A new window size may change the columns: every view is placed again.
        if (_viewSize != _laidOutFor) { _laidOutFor = _viewSize; _dirty = true; }

        // The content is as tall as every row; it hangs from the viewport's top and moves up as the list scrolls.
        float height = ContentHeight(count);
        if (content.anchorMin != new Vector2(0f, 1f) || content.anchorMax != new Vector2(1f, 1f) || content.pivot != new Vector2(0.5f, 1f))
        {
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = new Vector2(1f, 1f);
            content.pivot = new Vector2(0.5f, 1f);
        }
        if (content.sizeDelta != new Vector2(0f, height)) content.sizeDelta = new Vector2(0f, height);

        float pitch = MathF.Max(1f, RowPitch);
        int rowsInView = (int)MathF.Ceiling(_viewSize.Y / pitch) + 1; // the rows that fit, plus one buffer row
        int wanted = Math.Min(rowsInView * _columns, count);
        EnsureViews(wanted);

        float offset = MathF.Max(0f, content.anchoredPosition.Y);
        int firstRow = Math.Max(0, (int)MathF.Floor((offset - padding.Z + spacing.Y) / pitch));
        int first = firstRow * _columns;
        if (first == _firstIndex && !_dirty) return;
        _firstIndex = first;
        _dirty = false;
        int end = Math.Min(count, first + _views.Count);

        // Views whose item is still in the window keep it; the others are handed the items that came in.
        if (_taken.Length < _views.Count) _taken = new bool[_views.Count * 2];
        Array.Clear(_taken, 0, _views.Count);
        for (int v = 0; v < _views.Count; v++)
        {
            var item = _views[v];
            if (item.index >= first && item.index < end) _taken[item.index - first] = true;
            else if (item.index >= 0)
            {
                if (onHideItem is { } hide) UiCall.Raise(hide, item, this);
                item.index = -2; // free
            }
        }
        int next = 0;
        for (int v = 0; v < _views.Count; v++)
        {
            var item = _views[v];
            if (item.index >= first && item.index < end) { Place(item, content); if (!item.View.ActiveSelf) item.View.SetActive(true); continue; }
            while (next < end - first && _taken[next]) next++;
            if (next >= end - first)
            {
                if (item.View.ActiveSelf) item.View.SetActive(false);
                item.index = -1;
                continue;
            }
            _taken[next] = true;
            Fill(item, v, first + next, source!);
            Place(item, content);
        }
    }

    private void EnsureViews(int wanted)
    {
        if (itemTemplate is null || Content is null) return;
        while (_views.Count < wanted)
        {
            var copy = Instantiate(itemTemplate, Vector3.Zero, System.Numerics.Quaternion.Identity, Content.Transform);
            copy.Name = itemTemplate.Name + " " + _views.Count;
            copy.SetActive(false);
            var rt = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            rt.sizeDelta = cellSize;
            _views.Add(new RecycleGridItem(copy, rt));
        }
        if (_done.Length < _views.Count)
        {
            // One completion callback per view, made once, so refilling a view allocates nothing.
            var done = new Action[_views.Count];
            for (int i = 0; i < done.Length; i++)
            {
                if (i < _done.Length) { done[i] = _done[i]; continue; }
                var item = _views[i];
                done[i] = () => item.Completions++;
            }
            _done = done;
        }
    }

    private void Fill(RecycleGridItem item, int viewIndex, int index, IRecycleGridDataSource source)
    {
        item.index = index;
        item.Data = source.GetData(index);
        if (!item.View.ActiveSelf) item.View.SetActive(true);
        var done = _done[viewIndex];
        if (onVisibleItem is { } visible)
        {
            try { visible(item, done); }
            catch (Exception e) when (e is not TargetInvocationExceptionWrapper) { Engine.ReportException(GameObject.EngineRef, $"{this} visible-item callback", e); }
        }
        _handlerScratch.Clear();
        item.View.GetComponentsInChildren(_handlerScratch);
        for (int i = 0; i < _handlerScratch.Count; i++)
        {
            try { _handlerScratch[i].OnRecycle(item, done); }
            catch (Exception e) when (e is not TargetInvocationExceptionWrapper) { Engine.ReportException(GameObject.EngineRef, $"{_handlerScratch[i]} recycle", e); }
        }
        _handlerScratch.Clear();
    }

    private void Place(RecycleGridItem item, RectTransform content)
    {
        int row = item.index / _columns, col = item.index % _columns;
        // The columns are centred in the viewport, so spare width splits evenly on both sides.
        float used = _columns * cellSize.X + (_columns - 1) * spacing.X;
        float left = MathF.Max(padding.X, (_viewSize.X - used) * 0.5f);
        var pos = new Vector2(left + col * (cellSize.X + spacing.X), -RowTop(row));
        if (item.Rect.anchoredPosition != pos) item.Rect.anchoredPosition = pos;
        if (item.Rect.sizeDelta != cellSize) item.Rect.sizeDelta = cellSize;
        _ = content;
    }
}
