using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// Keyboard and gamepad focus for canvases that ask for it (<see cref="Canvas.keyboardNavigation"/>): the arrows,
/// WASD, the pad's d-pad or left stick move the focus (the event system's selected element) to the nearest control
/// in that direction, Tab and Shift+Tab step through the controls in drawing order, and Enter or the pad's A clicks
/// the focused button or flips a toggle. A focused control inside a scroll view is scrolled into view. Runs in the
/// UI event step, before the pointer's events.
/// </summary>
public sealed class UiNavigation
{
    private const float RepeatDelay = 0.38f, RepeatInterval = 0.11f, StickThreshold = 0.5f;

    private readonly UiSystem _ui;
    private readonly List<UiNode> _candidates = new(64);
    private Vector2 _heldDir;
    private float _repeatIn;

    internal UiNavigation(UiSystem ui) => _ui = ui;

    /// <summary>Whether the focus was last moved by keyboard or pad (the painter then draws a clear focus ring);
    /// the pointer hides it again.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Focuses a control and shows the focus ring (null clears the focus).</summary>
    public void Focus(GameObject? target)
    {
        _ui.Events.SetSelectedGameObject(target);
        FocusVisible = target is not null;
        if (target is not null) BringIntoView(target);
    }

    /// <summary>Moves the focus one step in a screen direction (y down); false when nothing lies that way.</summary>
    public bool Move(Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0) return false;
        var current = CurrentIndex();
        if (current < 0) return FocusAt(FirstIndex());
        var from = _candidates[current].Rect.ScreenRect.Center;
        direction = Vector2.Normalize(direction);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == current) continue;
            var d = _candidates[i].Rect.ScreenRect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along < 4f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Controls in line with the focus win over nearer ones off to the side.
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best >= 0 && FocusAt(best);
    }

    /// <summary>Moves the focus to the next (or previous) control in drawing order, wrapping around.</summary>
    public bool Step(bool backwards)
    {
        Collect();
        if (_candidates.Count == 0) return false;
        int current = CurrentIndex();
        int next = current < 0 ? (backwards ? _candidates.Count - 1 : 0)
            : (current + (backwards ? _candidates.Count - 1 : 1)) % _candidates.Count;
        return FocusAt(next);
    }

    internal void Update(InputState input, float dt)
    {
        if (input.PointerDown || input.PointerPosition != _lastPointer && _lastPointer != default) FocusVisible = false;
        _lastPointer = input.PointerPosition;
        if (!AnyCanvas()) { _heldDir = Vector2.Zero; return; }

        var selected = _ui.Events.CurrentSelectedGameObject;
        bool typing = _ui.Typing;

        // Tab steps in drawing order; Shift+Tab goes back.
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            if (!RevealOnly()) Step(back);
            return;
        }

        // Directions: arrows, WASD, d-pad and stick all arrive through the two axes. A typing field keeps its
        // letters and its caret keys; only Up and Down leave it.
        Vector2 dir;
        if (typing) dir = new Vector2(0f, input.GetKey(Key.Up) ? -1f : input.GetKey(Key.Down) ? 1f : 0f);
        else
        {
            float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
            dir = MathF.Abs(h) >= MathF.Abs(v)
                ? new Vector2(MathF.Abs(h) >= StickThreshold ? MathF.Sign(h) : 0f, 0f)
                : new Vector2(0f, MathF.Abs(v) >= StickThreshold ? -MathF.Sign(v) : 0f);
        }
        if (dir == Vector2.Zero) _heldDir = Vector2.Zero;
        else if (dir != _heldDir)
        {
            _heldDir = dir;
            _repeatIn = RepeatDelay;
            if (!RevealOnly()) Move(dir);
        }
        else if ((_repeatIn -= dt) <= 0f)
        {
            _repeatIn = RepeatInterval;
            Move(dir);
        }

        if (!typing && input.GetButtonDown("Submit") && selected is not null)
        {
            FocusVisible = true;
            // A control under an open dialog cannot be pressed through it: the focus moves into the dialog.
            if (_ui.ModalActive && !OnTopModal(selected))
            {
                Collect();
                if (_candidates.Count > 0) FocusAt(FirstIndex());
                return;
            }
            switch (selected.GetComponent<Selectable>())
            {
                case Button b when b.IsInteractive: b.Click(); break;
                case Toggle t when t.IsInteractive: t.IsOn = !t.IsOn; break;
            }
        }
    }

    private Vector2 _lastPointer;

    // Whether an object belongs to the top-most open modal layer.
    private bool OnTopModal(GameObject obj)
    {
        Canvas? top = null;
        var canvases = _ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
            if (canvases[c].modal && canvases[c].IsActiveAndEnabled) { top = canvases[c]; break; }
        if (top is null) return true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject == top.GameObject) return true;
        return false;
    }

    // The first key press after pointer use only shows where the focus is, when there is one.
    private bool RevealOnly()
    {
        if (FocusVisible) return false;
        var sel = _ui.Events.CurrentSelectedGameObject;
        if (sel is null || sel.GetComponent<Selectable>() is not { } s || !s.IsShown) return false;
        FocusVisible = true;
        BringIntoView(sel);
        return true;
    }

    private bool AnyCanvas()
    {
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].keyboardNavigation && canvases[i].IsActiveAndEnabled) return true;
        return false;
    }

    // Controls of the top-most navigable canvases; a modal layer keeps the focus inside itself.
    private void Collect()
    {
        _candidates.Clear();
        var canvases = _ui.Canvases;
        int from = 0;
        for (int c = canvases.Count - 1; c >= 0; c--)
            if (canvases[c].modal && canvases[c].IsActiveAndEnabled) { from = c; break; }
        for (int c = from; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.keyboardNavigation || !canvas.IsActiveAndEnabled) continue;
            var nodes = canvas.Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                if (n.Element is not Selectable s || !ReferenceEquals(n.Owner, s) || !s.IsShown || !n.Rect.IsAlive) continue;
                var r = n.Rect.ScreenRect;
                if (r.Width <= 0f || r.Height <= 0f) continue;
                // Outside its clip only when a scroll view can bring it in.
                if (n.Scroll is null && !Overlaps(n.Clip, r)) continue;
                _candidates.Add(n);
            }
        }
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private int CurrentIndex()
    {
        var sel = _ui.Events.CurrentSelectedGameObject;
        if (sel is null) return -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Element.GameObject == sel) return i;
        return -1;
    }

    // With nothing focused, the top-left control that is fully on screen comes first.
    private int FirstIndex()
    {
        int best = 0;
        float bestKey = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var n = _candidates[i];
            var r = n.Rect.ScreenRect;
            if (n.Scroll is not null && !n.Clip.Contains(r.Center)) continue;
            float key = r.Y * 4f + r.X;
            if (key < bestKey) { bestKey = key; best = i; }
        }
        return best;
    }

    private bool FocusAt(int index)
    {
        var n = _candidates[index];
        _ui.Events.SetSelectedGameObject(n.Element.GameObject);
        FocusVisible = true;
        n.Scroll?.ScrollIntoView(n.Rect);
        return true;
    }

    private void BringIntoView(GameObject target)
    {
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollRect>() is { } scroll && target.GetComponent<RectTransform>() is { } rt)
            {
                scroll.ScrollIntoView(rt);
                return;
            }
    }
}
