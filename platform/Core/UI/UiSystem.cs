using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>Canvases, layout and pointer events of the UI toolkit.</summary>
public sealed class UiSystem
{
    /// <summary>Most immediate-mode GUI commands kept per frame; later ones are dropped.</summary>
    public const int MaxGuiCommands = 4096;

    private const int MaxTypedChars = 256;

    private readonly List<Canvas> _canvases = new(8);
    private readonly List<ScrollRect> _scrolls = new(4);
    private readonly List<GuiCommand> _gui = new(64);
    private readonly char[] _typed = new char[MaxTypedChars];
    private int _typedCount;
    private long _guiFrame = -1;
    private Selectable? _pressed;
    private ScrollRect? _dragCandidate, _dragging;

    internal readonly Engine Engine;

    internal UiSystem(Engine engine)
    {
        Engine = engine;
        Events = new EventSystem(this);
        Navigation = new UiNavigation(this);
    }

    /// <summary>Keyboard and gamepad focus of the canvases that ask for it.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>The event system.</summary>
    public EventSystem Events { get; }

    /// <summary>Enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control the current press started on, if any.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>The scroll view being dragged, if any.</summary>
    public ScrollRect? Dragging => _dragging;

    /// <summary>Where the pointer last went down, in screen pixels (the immediate-mode GUI's press point).</summary>
    public Vector2 PressPosition { get; private set; } = new(float.NaN, float.NaN);

    /// <summary>Whether a modal layer is showing.</summary>
    public bool ModalActive
    {
        get
        {
            for (int i = 0; i < _canvases.Count; i++)
                if (_canvases[i].modal && _canvases[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Whether a modal layer shows now or showed when this frame's UI events ran: a back key that closed a
    /// dialog in this frame must not also act on the screen under it.</summary>
    public bool ModalShownThisFrame => ModalActive || _modalFrame == Engine.FrameCount;

    private long _modalFrame = -1;

    /// <summary>Immediate-mode GUI commands recorded in the current frame.</summary>
    public IReadOnlyList<GuiCommand> GuiCommands
    {
        get
        {
            if (_guiFrame != Engine.FrameCount) _gui.Clear();
            return _gui;
        }
    }

    internal List<GuiCommand> GuiCommandsForRecording()
    {
        if (_guiFrame != Engine.FrameCount)
        {
            // A new frame's pass: forget the last frame's commands and the pass-wide state.
            _gui.Clear();
            _guiFrame = Engine.FrameCount;
            Gui.Color = Vector4.One;
            Gui.Enabled = true;
        }
        return _gui;
    }

    /// <summary>Forgets the recorded GUI commands once drawn (a second GUI pass in the frame then starts afresh).</summary>
    public void ClearGuiCommands() => _gui.Clear();

    /// <summary>Feeds typed text to the selected input field; applied in the next UI event step.</summary>
    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (char ch in text) TypeChar(ch);
    }

    /// <summary>Feeds one typed character (a Unicode code point) to the selected input field.</summary>
    public void TypeChar(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return;
        if (codepoint >= 0x10000)
        {
            if (_typedCount + 2 > MaxTypedChars) return;
            var s = char.ConvertFromUtf32(codepoint);
            _typed[_typedCount++] = s[0];
            _typed[_typedCount++] = s[1];
            return;
        }
        if (_typedCount < MaxTypedChars) _typed[_typedCount++] = (char)codepoint;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddScroll(ScrollRect s)
    {
        if (!_scrolls.Contains(s)) _scrolls.Add(s);
    }

    internal void RemoveScroll(ScrollRect s)
    {
        _scrolls.Remove(s);
        if (_dragging == s) _dragging = null;
        if (_dragCandidate == s) _dragCandidate = null;
    }

    // Stable insertion sort: canvases of equal order keep the order they came in; no allocation.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void Layout()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) LayoutCanvas(_canvases[i]);
    }

    internal void LayoutCanvas(Canvas canvas)
    {
        var screen = Engine.Screen;
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        var refRes = canvas.referenceResolution;
        float rx = refRes.X > 0f ? refRes.X : w, ry = refRes.Y > 0f ? refRes.Y : h;
        float lw = MathF.Log2(w / rx), lh = MathF.Log2(h / ry);
        float match = Math.Clamp(canvas.matchWidthOrHeight, 0f, 1f);
        float scale = MathF.Pow(2f, lw + (lh - lw) * match);
        if (canvas.fitSize.X > 0f) scale = MathF.Min(scale, w / canvas.fitSize.X);
        if (canvas.fitSize.Y > 0f) scale = MathF.Min(scale, h / canvas.fitSize.Y);
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        canvas.ScaleFactor = scale;
        var root = new ScreenRect(0, 0, w, h);
        var size = new Vector2(w / scale, h / scale);
        PlaceCanvas(canvas.Transform, new Vector3(w * 0.5f, h * 0.5f, 0f), scale);
        canvas.Nodes.Clear();
        var rt = canvas.GetComponent<RectTransform>();
        rt?.LayoutAsRoot(canvas, root, size);
        var ctx = new LayoutContext(canvas, scale);
        AddNodes(canvas.GameObject, rt, root, root, null, null, 0, ref ctx, out var owner, out var scroll, out var clip);
        // The canvas's transform sits at the screen's centre, so its children measure from there.
        LayoutChildren(canvas.Transform, root, size, size * 0.5f, Matrix3x2.Identity, false, clip, owner, scroll, 1, ref ctx);
    }

    // UI world space is the screen in pixels, y up from the bottom edge; a canvas scales its units into it.
    private static void PlaceCanvas(Transform t, Vector3 centre, float scale)
    {
        if (t.Parent is null)
        {
            t.LocalPosition = centre;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(scale, scale, 1f);
            return;
        }
        t.Rotation = Quaternion.Identity;
        t.Position = centre;
        var ps = t.Parent.LossyScale;
        t.LocalScale = new Vector3(ps.X != 0f ? scale / ps.X : scale, ps.Y != 0f ? scale / ps.Y : scale, ps.Z != 0f ? 1f / ps.Z : 1f);
    }

    private struct LayoutContext(Canvas canvas, float scale)
    {
        public readonly Canvas Canvas = canvas;
        public readonly float Scale = scale;
    }

    private static void LayoutChildren(Transform parent, ScreenRect rect, Vector2 size, Vector2 pivot, in Matrix3x2 matrix,
        bool transformed, ScreenRect clip, Selectable? owner, ScrollRect? scroll, int depth, ref LayoutContext ctx)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveInHierarchy) continue;
            // A nested canvas lays itself out.
            if (go.GetComponent<Canvas>() is { } nested && nested != ctx.Canvas && nested.IsActiveAndEnabled) continue;
            var rt = go.GetComponent<RectTransform>();
            var childRect = rect;
            var childSize = size;
            var childPivot = pivot;
            var childMatrix = matrix;
            bool childTransformed = transformed;
            if (rt is not null)
            {
                rt.LayoutIn(rect, size, pivot, ctx.Scale, ctx.Canvas, matrix, transformed);
                childRect = rt.ScreenRect;
                childSize = rt.RectSize;
                childPivot = rt.RectSize * rt.pivot;
                childMatrix = rt.ScreenMatrix;
                childTransformed = rt.IsTransformed;
            }
            AddNodes(go, rt, childRect, clip, owner, scroll, depth, ref ctx, out var childOwner, out var childScroll, out var childClip);
            LayoutChildren(child, childRect, childSize, childPivot, childMatrix, childTransformed, childClip, childOwner, childScroll,
                depth + 1, ref ctx);
        }
    }

    private static void AddNodes(GameObject go, RectTransform? rt, ScreenRect rect, ScreenRect clip, Selectable? owner,
        ScrollRect? scroll, int depth, ref LayoutContext ctx, out Selectable? childOwner, out ScrollRect? childScroll, out ScreenRect childClip)
    {
        childOwner = owner;
        childScroll = scroll;
        childClip = clip;
        var list = go.ComponentList;
        // The object's own control owns its elements (a button's image is the button).
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Selectable s && !s.IsDestroyed) { childOwner = s; break; }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ScrollRect sr && !sr.IsDestroyed && sr.Enabled)
            {
                // A turned viewport clips to the box around it on the screen.
                childScroll = sr;
                childClip = clip.Intersect(rt is { IsTransformed: true } ? RectTransform.Bounds(rect, rt.ScreenMatrix) : rect);
                break;
            }
        if (rt is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiElement e && !e.IsDestroyed)
                ctx.Canvas.Nodes.Add(new UiNode(e, rt, clip, childOwner, childScroll, depth));
    }

    /// <summary>The top-most element that takes pointer input under a screen point, or null.</summary>
    public UiElement? HitTest(Vector2 point) => Raycast(point, out _, out _);

    /// <summary>Whether a modal layer covers this point without an element of its own there (it still takes the press).</summary>
    public bool IsBlockedByModal(Vector2 point)
    {
        Raycast(point, out _, out bool blocked);
        return blocked;
    }

    internal UiElement? Raycast(Vector2 point, out UiNode node, out bool blockedByModal)
    {
        node = default;
        blockedByModal = false;
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var nodes = canvas.Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                var e = n.Element;
                if (!e.raycastTarget || !e.IsShown || !n.Rect.IsAlive) continue;
                if (!n.Clip.Contains(point) || !n.Rect.ContainsScreenPoint(point)) continue;
                node = n;
                return e;
            }
            if (canvas.modal)
            {
                blockedByModal = true;
                return null;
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

    /// <summary>Whether a text field has the focus, so keys typed now are text, not commands.</summary>
    public bool Typing => Events.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true };

    // Shortcut keys and pad buttons press their controls as a click would: those of the top modal layer, or of every
    // canvas while none shows. A key typed into a text field is text.
    private void PressShortcuts(InputState input)
    {
        if (Typing) return;
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var nodes = canvas.Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (nodes[i].Element is not Selectable s || !s.IsInteractive) continue;
                if ((s.shortcutKey != Key.None && input.GetKeyDown(s.shortcutKey))
                    || (s.shortcutPad is { } pad && input.GetPadButtonDown(pad)))
                {
                    // One a frame: what a press does may change the screen these nodes describe.
                    s.OnPointerClick();
                    return;
                }
            }
            if (canvas.modal) return;
        }
    }

    internal void ProcessEvents()
    {
        try
        {
            ProcessEventsNow();
        }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper)
        {
            // Handlers are guarded one by one; this catches faults of the toolkit itself, so the frame goes on.
            Engine.ReportException(Engine, "UI events", e);
            _typedCount = 0;
        }
    }

    private void ProcessEventsNow()
    {
        Layout();
        if (ModalActive) _modalFrame = Engine.FrameCount;
        var input = Engine.Input;
        var pos = input.PointerPosition;
        float dt = MathF.Min(Engine.Time.UnscaledDelta, 0.1f);

        Navigation.Update(input, dt);
        PressShortcuts(input);
        if (input.PointerDown) PointerPressed(pos);
        else if (input.PointerHeld) PointerHeld(pos);
        if (input.PointerUp) PointerReleased(pos);
        // Space or the pad's trigger fires at no place, like a touch on the scene: it ends a selection that a
        // pointer press made (a HUD button clicked a moment ago), or the keyboard could never fire again.
        if (input.PrimaryPressDown && !input.PointerDown && _pointerSelection is { } bySelf
            && Events.CurrentSelectedGameObject == bySelf)
            Events.SetSelectedGameObject(null);

        if (input.ScrollDelta != 0f && Raycast(pos, out var wheelNode, out _) is not null && wheelNode.Scroll is { } wheelScroll
            && wheelScroll.IsActiveAndEnabled)
            wheelScroll.Scroll(input.ScrollDelta);

        for (int i = 0; i < _scrolls.Count; i++)
        {
            var s = _scrolls[i];
            if (s.IsActiveAndEnabled) s.UpdateMotion(dt);
        }

        var selected = Events.CurrentSelectedGameObject;
        if (selected is not null && !selected.ActiveInHierarchy) { Events.SetSelectedGameObject(null); selected = null; }
        if (selected?.GetComponent<InputField>() is { } field && field.IsFocused && field.IsActiveAndEnabled)
        {
            if (input.GetKeyDown(Key.Left)) field.MoveCaret(-1);
            if (input.GetKeyDown(Key.Right)) field.MoveCaret(1);
            if (input.GetKeyDown(Key.Backspace)) field.Type("\b");
            field.Type(_typed.AsSpan(0, _typedCount));
            if (input.GetKeyDown(Key.Enter))
            {
                field.Submit();
                Events.SetSelectedGameObject(null);
            }
        }
        _typedCount = 0;
    }

    private GameObject? _pointerSelection;

    private void PointerPressed(Vector2 pos)
    {
        PressPosition = pos;
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _dragCandidate = null;
        if (_dragging is { } stale) { _dragging = null; stale.EndDrag(); }
        var hit = Raycast(pos, out var node, out _);
        var sel = hit is null ? null : node.Owner;
        if (sel is not null && sel.IsInteractive)
        {
            _pressed = sel;
            sel.IsPressed = true;
            Events.SetSelectedGameObject(sel.GameObject);
            _pointerSelection = sel.GameObject;
            sel.OnPointerDown(pos);
        }
        else Events.SetSelectedGameObject(null);
        // A drag that does not belong to the pressed control scrolls the view around it.
        if (hit is not null && node.Scroll is { } scroll && scroll.IsActiveAndEnabled && (_pressed is null || !_pressed.TakesDrag))
        {
            _dragCandidate = scroll;
            scroll.OnPress();
        }
    }

    private void PointerHeld(Vector2 pos)
    {
        if (_pressed is { } p)
        {
            if (!p.IsActiveAndEnabled) { p.IsPressed = false; _pressed = null; }
            else if (p.TakesDrag) p.OnPointerDrag(pos);
        }
        if (_dragging is null && _dragCandidate is { } candidate && candidate.IsActiveAndEnabled
            && Vector2.Distance(pos, PressPosition) >= candidate.dragThreshold)
        {
            // The press became a drag: the control under it no longer gets a click.
            if (_pressed is not null) { _pressed.IsPressed = false; _pressed = null; }
            _dragging = candidate;
            candidate.BeginDrag(PressPosition);
        }
        _dragging?.Drag(pos);
    }

    private void PointerReleased(Vector2 pos)
    {
        if (_dragging is { } d) { _dragging = null; d.Drag(pos); d.EndDrag(); }
        _dragCandidate = null;
        if (_pressed is not { } p) return;
        p.IsPressed = false;
        _pressed = null;
        if (!p.IsInteractive) return;
        // A click needs the release over the control that was pressed (not over something now on top of it).
        if (Raycast(pos, out var node, out _) is not null && node.Owner == p) p.OnPointerClick();
    }

    internal void OnSceneReplaced()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _dragging = null;
        _dragCandidate = null;
        _typedCount = 0;
        _pointerSelection = null;
        Events.SetSelectedGameObject(null);
        // The old scene is destroyed by now; what is still alive survives the load (under a surviving root).
        _canvases.RemoveAll(static c => !c.IsAlive);
        _scrolls.RemoveAll(static s => !s.IsAlive);
    }
}
