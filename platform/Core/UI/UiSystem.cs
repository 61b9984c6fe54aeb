using System.Numerics;

namespace GunSim.Platform;

/// <summary>The UI event system of the running engine: pointer over UI, the selected element, clicks.</summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;

    internal EventSystem(UiSystem ui) => _ui = ui;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem? Current => Engine.Current?.UI.Events;

    /// <summary>The selected element: set by pressing a selectable control, cleared by pressing elsewhere.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>Whether the pointer of that finger is over a UI element that takes pointer input (false with no touch).</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        var input = _ui.Engine.Input;
        if (fingerId != 0 || input.TouchCount == 0) return false;
        return _ui.HitTest(input.GetTouch(0).Position) is not null;
    }

    /// <summary>Makes an object the selected element (null clears it).</summary>
    public void SetSelectedGameObject(GameObject? obj) => CurrentSelectedGameObject = obj;
}

/// <summary>Canvases, layout and pointer events of the UI toolkit.</summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<UiElement> _hitScratch = new(64);
    private Selectable? _pressed;

    internal readonly Engine Engine;

    internal UiSystem(Engine engine)
    {
        Engine = engine;
        Events = new EventSystem(this);
    }

    /// <summary>The event system.</summary>
    public EventSystem Events { get; }

    /// <summary>Enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control the current press started on, if any.</summary>
    public Selectable? Pressed => _pressed;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void Layout()
    {
        for (int i = 0; i < _canvases.Count; i++) LayoutCanvas(_canvases[i]);
    }

    internal void LayoutCanvas(Canvas canvas)
    {
        var screen = Engine.Screen;
        var refRes = canvas.referenceResolution;
        float lw = MathF.Log2(screen.Width / refRes.X), lh = MathF.Log2(screen.Height / refRes.Y);
        float scale = MathF.Pow(2f, lw + (lh - lw) * canvas.matchWidthOrHeight);
        canvas.ScaleFactor = scale;
        var root = new ScreenRect(0, 0, screen.Width, screen.Height);
        var size = new Vector2(screen.Width / scale, screen.Height / scale);
        var rt = canvas.GetComponent<RectTransform>();
        if (rt is not null) { rt.Canvas = canvas; rt.ScreenRect = root; rt.RectSize = size; }
        LayoutChildren(canvas.Transform, root, size, scale, canvas);
    }

    private static void LayoutChildren(Transform parent, ScreenRect rect, Vector2 size, float scale, Canvas canvas)
    {
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) { LayoutChildren(child, rect, size, scale, canvas); continue; }
            rt.LayoutIn(rect, size, scale, canvas);
            LayoutChildren(child, rt.ScreenRect, rt.RectSize, scale, canvas);
        }
    }

    /// <summary>The top-most element that takes pointer input under a screen point, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            _hitScratch.Clear();
            CollectElements(_canvases[c].Transform, _hitScratch);
            for (int i = _hitScratch.Count - 1; i >= 0; i--)
            {
                var e = _hitScratch[i];
                if (e.raycastTarget && e.IsActiveAndEnabled && e.Rect is { } r && r.ScreenRect.Contains(point)) return e;
            }
        }
        return null;
    }

    /// <summary>Appends the elements under a transform in drawing order (parents before children).</summary>
    public static void CollectElements(Transform root, List<UiElement> into)
    {
        var list = root.GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiElement e && !e.IsDestroyed) into.Add(e);
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveInHierarchy) CollectElements(children[i], into);
    }

    internal void ProcessEvents()
    {
        if (_canvases.Count == 0) { _pressed = null; return; }
        Layout();
        var input = Engine.Input;
        if (input.PointerDown)
        {
            var hit = HitTest(input.PointerPosition);
            var sel = hit?.GameObject.GetComponent<Selectable>() ?? FindSelectableAbove(hit);
            if (sel is not null && sel.interactable)
            {
                _pressed = sel;
                sel.IsPressed = true;
                Events.SetSelectedGameObject(sel.GameObject);
            }
            else
            {
                _pressed = null;
                Events.SetSelectedGameObject(null);
            }
        }
        if (input.PointerUp && _pressed is { } p)
        {
            p.IsPressed = false;
            _pressed = null;
            if (p.IsActiveAndEnabled && p.interactable && p.Rect is { } r && r.ScreenRect.Contains(input.PointerPosition))
                p.OnPointerClick();
        }
        if (Events.CurrentSelectedGameObject is { } s && !s.ActiveInHierarchy) Events.SetSelectedGameObject(null);
    }

    private static Selectable? FindSelectableAbove(UiElement? hit)
    {
        for (var t = hit?.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { } s) return s;
        return null;
    }

    internal void OnSceneReplaced()
    {
        _pressed = null;
        Events.SetSelectedGameObject(null);
        _canvases.RemoveAll(static c => !c.IsAlive || !c.GameObject.SurvivesLoads);
    }
}
