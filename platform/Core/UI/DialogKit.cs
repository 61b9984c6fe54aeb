using System.Numerics;
using System.Text;

namespace GunSim.Platform.UI;

/// <summary>
/// Builds the platform's own modal dialogs (consent, rating) from UI objects in code, in one look: a dimmed
/// screen, a dark rounded panel, a bold title, soft body text and pill buttons. The objects belong to the active
/// scene, so a dialog ends with the scene that opened it.
/// </summary>
internal static class DialogKit
{
    public static readonly Vector4 PanelColor = new(0.102f, 0.122f, 0.153f, 1f);
    public static readonly Vector4 TitleColor = new(0.91f, 0.925f, 0.95f, 1f);
    public static readonly Vector4 BodyColor = new(0.64f, 0.69f, 0.76f, 1f);
    public static readonly Vector4 Accent = new(0.16f, 0.52f, 0.96f, 1f);
    public static readonly Vector4 Quiet = new(0.16f, 0.19f, 0.235f, 1f);

    /// <summary>A modal canvas with keyboard focus and a centred panel of a width and height (canvas units).</summary>
    public static (GameObject root, RectTransform panel) Modal(string name, Vector2 panelSize, int sortingOrder)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.modal = true;
        canvas.keyboardNavigation = true;
        canvas.sortingOrder = sortingOrder;
        canvas.modalDimColor = new Vector4(0.01f, 0.015f, 0.025f, 0.72f);
        canvas.fitSize = FitFor(panelSize);
        var panel = Rect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        var img = panel.GameObject.AddComponent<Image>();
        img.style = ImageStyle.RoundedPanel;
        img.color = PanelColor;
        img.cornerRadius = 22f;
        return (root, panel);
    }

    /// <summary>The area a dialog's canvas keeps in the window for a panel of a size: the panel and a margin round it.</summary>
    public static Vector2 FitFor(Vector2 panelSize) => panelSize + new Vector2(48f, 48f);

    /// <summary>A child rectangle with anchors, pivot, anchored position and size delta.</summary>
    public static RectTransform Rect(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A row spanning the panel's width less a margin, its top at y below the panel's top.</summary>
    public static RectTransform Row(string name, RectTransform panel, float top, float height, float margin = 40f) =>
        Rect(name, panel.GameObject, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-2f * margin, height));

    /// <summary>A label filling a rectangle.</summary>
    public static TextLabel Label(RectTransform at, string text, float size, Vector4 color, TextAlign align = TextAlign.Left)
    {
        var label = at.GameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.align = align;
        label.shadow = false;
        return label;
    }

    /// <summary>A pill button with a caption.</summary>
    public static Button Button(RectTransform at, string caption, Vector4 color, Action onClick)
    {
        var b = at.GameObject.AddComponent<Button>();
        b.text = caption;
        b.fontSize = 20f;
        b.color = color;
        b.style = ButtonStyle.Raised;
        b.cornerRadius = at.sizeDelta.Y * 0.5f;
        b.Clicked += onClick;
        return b;
    }

    /// <summary>
    /// Breaks text into lines of at most about <paramref name="maxChars"/> characters at spaces (the dialogs'
    /// texts are known ahead and set in one font, so a character budget places the breaks well enough).
    /// </summary>
    public static string Wrap(string text, int maxChars, out int lines)
    {
        var sb = new StringBuilder(text.Length + 8);
        lines = 1;
        int lineLen = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lineLen > 0 && lineLen + 1 + word.Length > maxChars)
            {
                sb.Append('\n');
                lines++;
                lineLen = 0;
            }
            else if (lineLen > 0)
            {
                sb.Append(' ');
                lineLen++;
            }
            sb.Append(word);
            lineLen += word.Length;
        }
        return sb.ToString();
    }

    /// <summary>Shrinks a panel (never grows it) so that it fits its canvas with a margin.</summary>
    public static void FitToCanvas(RectTransform panel, float margin = 24f)
    {
        var canvasRect = panel.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (canvasRect is null) return;
        var room = canvasRect.RectSize - new Vector2(2f * margin);
        var size = panel.sizeDelta;
        float k = MathF.Min(1f, MathF.Min(size.X > 0f ? room.X / size.X : 1f, size.Y > 0f ? room.Y / size.Y : 1f));
        if (!float.IsFinite(k) || k <= 0f) k = 1f;
        if (MathF.Abs(panel.LocalScale.X - k) > 1e-3f) panel.LocalScale = new Vector2(k, k);
    }
}
