using System.Numerics;

namespace GunSim.Menus;

/// <summary>Spawns floating numbers at a 2D anchor (a UI element) or at a 3D anchor (a point in the scene).</summary>
public sealed class FloatingTextManager : Component
{
    /// <summary>Template of a floating number.</summary>
    public GameObject? textFloaterPrefab;

    /// <summary>Where 2D floaters start.</summary>
    public Transform? TwoDObject;

    /// <summary>Where 3D floaters start.</summary>
    public Transform? ThreeDObject;

    /// <summary>Parent of 3D floaters.</summary>
    public Transform? ThreeDParent;

    /// <summary>A floating random number from 11 to 998: at the 2D anchor for 2, at the 3D anchor otherwise.</summary>
    public void CreateFloater(int WhichObject)
    {
        int n = Rand.Range(11, 999);
        var parent = WhichObject == 2 ? Transform : ThreeDParent;
        var anchor = WhichObject == 2 ? TwoDObject : ThreeDObject;
        if (textFloaterPrefab is null || parent is null || anchor is null) return;
        var floater = Instantiate(textFloaterPrefab, Vector3.Zero, Quaternion.Identity, parent);
        floater.SetActive(true);
        PlaceAt(floater, parent, anchor);
        floater.GetComponent<FloatingTextSelfer>()?.TakeInfo(NumberConverter.ConvertNumberToString(n));
    }

    // A floater on a canvas starts where the anchor is on the screen: a UI anchor at its pivot, a scene anchor
    // where the main camera sees it.
    private static void PlaceAt(GameObject floater, Transform parent, Transform anchor)
    {
        var rect = floater.GetComponent<RectTransform>();
        var parentRect = parent.GameObject.GetComponent<RectTransform>();
        if (rect is null || parentRect is null)
        {
            floater.Transform.Position = anchor.Position;
            return;
        }
        Vector2 screen;
        if (anchor.GameObject.GetComponent<RectTransform>() is { } anchorRect)
        {
            var r = anchorRect.ScreenRect;
            screen = new Vector2(r.X + r.Width * anchorRect.pivot.X, r.Y + r.Height * (1f - anchorRect.pivot.Y));
        }
        else if (Camera.Main is { } cam && cam.WorldToScreenPoint(anchor.Position) is { Z: > 0f } p) screen = new Vector2(p.X, p.Y);
        else return;
        var pr = parentRect.ScreenRect;
        float s = MathF.Max(parentRect.Canvas?.ScaleFactor ?? 1f, 1e-4f);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = new Vector2((screen.X - pr.X) / s, (pr.Bottom - screen.Y) / s);
    }
}
