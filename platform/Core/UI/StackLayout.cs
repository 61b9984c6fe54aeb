using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>Lines up the active children of its object in a row or a column, in order, and sizes the object to
/// hold them (a scroll view's content grows with what is added to it). Runs after the per-frame calls.</summary>
public sealed class StackLayout : Component
{
    /// <summary>True: left to right; false: top to bottom.</summary>
    public bool horizontal = true;

    /// <summary>Gap between children, canvas units.</summary>
    public float spacing = 12f;

    /// <summary>Space before the first and after the last child, canvas units.</summary>
    public float padding = 8f;

    /// <summary>Whether the object's own length follows its children.</summary>
    public bool fitContent = true;

    /// <inheritdoc/>
    protected internal override void OnStart() => Arrange();

    /// <inheritdoc/>
    protected internal override void OnLateUpdate() => Arrange();

    /// <summary>Lines the children up now.</summary>
    public void Arrange()
    {
        float at = padding;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.GetComponent<RectTransform>() is not { } rt) continue;
            var size = rt.sizeDelta;
            if (horizontal)
            {
                Set(rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(at, 0f));
                at += size.X + spacing;
            }
            else
            {
                Set(rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -at));
                at += size.Y + spacing;
            }
        }
        if (!fitContent || GetComponent<RectTransform>() is not { } own) return;
        float length = MathF.Max(0f, at - spacing + padding);
        var d = own.sizeDelta;
        var want = horizontal ? new Vector2(length, d.Y) : new Vector2(d.X, length);
        if (horizontal && own.anchorMin.X != own.anchorMax.X || !horizontal && own.anchorMin.Y != own.anchorMax.Y) return;
        if (want != d) own.sizeDelta = want;
    }

    private static void Set(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 pos)
    {
        if (rt.anchorMin != anchor) rt.anchorMin = anchor;
        if (rt.anchorMax != anchor) rt.anchorMax = anchor;
        if (rt.pivot != pivot) rt.pivot = pivot;
        if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
    }
}
