namespace GunSim.Platform.UI;

/// <summary>
/// Places rectangles in a fixed-size texture atlas, shelf by shelf, each with a margin of padding texels of its
/// own on every side so that filtering never reads a neighbour. Pure bookkeeping: no pixels, no GPU.
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = [];
    private int _top;

    private sealed class Shelf(int y, int height)
    {
        public readonly int Y = y, Height = height;
        public int X;
    }

    /// <summary>An empty atlas of the given size whose rectangles keep <paramref name="padding"/> texels apart from everything.</summary>
    public AtlasPacker(int width, int height, int padding)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an atlas needs a positive size");
        Width = width;
        Height = height;
        Padding = Math.Max(0, padding);
    }

    /// <summary>Atlas width in texels.</summary>
    public int Width { get; }

    /// <summary>Atlas height in texels.</summary>
    public int Height { get; }

    /// <summary>Free texels kept around each rectangle.</summary>
    public int Padding { get; }

    /// <summary>How many rectangles have been placed since the atlas was last cleared.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Finds room for a w by h rectangle; on success (x, y) is its top-left texel, with the padding free around it.
    /// False when it does not fit (the atlas is left as it was).
    /// </summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0) return false;
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        if (pw > Width || ph > Height) return false;
        // The lowest shelf that fits wastes the least height.
        Shelf? best = null;
        foreach (var s in _shelves)
            if (s.Height >= ph && Width - s.X >= pw && (best is null || s.Height < best.Height)) best = s;
        // A shelf much taller than the rectangle would waste its height: open a new one while there is room.
        if ((best is null || best.Height > ph * 2) && Height - _top >= ph)
        {
            best = new Shelf(_top, ph);
            _shelves.Add(best);
            _top += ph;
        }
        if (best is null) return false;
        x = best.X + Padding;
        y = best.Y + Padding;
        best.X += pw;
        Count++;
        return true;
    }

    /// <summary>Forgets every rectangle: the whole atlas is free again.</summary>
    public void Clear()
    {
        _shelves.Clear();
        _top = 0;
        Count = 0;
    }

    /// <summary>The share of the atlas's height taken by shelves (0 empty, 1 full).</summary>
    public float HeightUsed => _top / (float)Height;
}
