using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// Builds the platform's own screens (house adverts, the consent form) out of UI elements, so they are drawn,
/// laid out and clicked like the game's own. Objects made here survive scene loads; their owner destroys them.
/// </summary>
internal static class SurfaceUi
{
    /// <summary>A canvas surviving scene loads. A modal one takes keyboard and pad focus (nothing focused until a key
    /// asks) and keeps <paramref name="card"/> (its centred panel) whole in view.</summary>
    public static GameObject Root(string name, int sortingOrder, bool modal, Vector2 card = default)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.modal = modal;
        if (modal)
        {
            c.keyboardNavigation = true;
            if (card != default) c.fitSize = DialogKit.FitFor(card);
        }
        c.modalDimColor = new Vector4(0f, 0f, 0f, 0.72f);
        Component.DontDestroyOnLoad(go);
        return go;
    }

    public static GameObject Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        DialogKit.Rect(name, parent, anchorMin, anchorMax, pivot, position, size).GameObject;

    /// <summary>A rectangle centred on its parent, offset by position (y up).</summary>
    public static GameObject Centred(GameObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new(0.5f), new(0.5f), new(0.5f), position, size);

    /// <summary>A rectangle filling its parent, inset by margin on every side.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0f) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-2f * margin, -2f * margin));

    public static Image Image(GameObject go, string image, ImageStyle style, Vector4 color, bool raycast = true, float radius = 16f)
    {
        var img = go.AddComponent<Image>();
        img.image = image;
        img.style = style;
        img.color = color;
        img.raycastTarget = raycast;
        img.cornerRadius = radius;
        return img;
    }

    public static TextLabel Label(GameObject go, string text, float size, Vector4 color, TextAlign align = TextAlign.Center)
    {
        var l = go.AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.align = align;
        return l;
    }

    public static Button Button(GameObject go, string text, float size, Vector4 color, Vector4 textColor, ButtonStyle style, Action onClick)
    {
        var b = go.AddComponent<Button>();
        b.text = text;
        b.fontSize = size;
        b.color = color;
        b.textColor = textColor;
        b.style = style;
        b.Clicked += onClick;
        return b;
    }

    public static Vector4 Rgba(uint rgba) =>
        new(((rgba >> 24) & 0xff) / 255f, ((rgba >> 16) & 0xff) / 255f, ((rgba >> 8) & 0xff) / 255f, (rgba & 0xff) / 255f);
}
