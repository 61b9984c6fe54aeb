using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>The root of a UI: scales canvas units from a reference resolution to the screen.</summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 matches width, 1 matches height, between blends (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>An area, in canvas units, that must fit in the window whole (a dialog's panel and a margin): in a
    /// window too narrow or too low for it at the matched scale, the canvas scales down until it fits. Zero: no limit.</summary>
    [ValueRange(0, 100000)]
    public Vector2 fitSize;

    /// <summary>Drawing order among canvases; higher draws on top (modal dialogs).</summary>
    public int sortingOrder;

    /// <summary>A modal layer: while enabled it takes every press, so canvases below it get no input.</summary>
    public bool modal;

    /// <summary>Whether the keyboard and the gamepad move a focus between this canvas's controls (menus).</summary>
    public bool keyboardNavigation;

    /// <summary>Colour laid over everything below a modal layer (RGBA 0..1).</summary>
    public Vector4 modalDimColor = new(0f, 0f, 0f, 0.55f);

    internal readonly List<UiNode> Nodes = new(64);

    /// <summary>Elements in drawing order as of the last layout, with their clip and owning control.</summary>
    public IReadOnlyList<UiNode> LaidOut => Nodes;

    /// <summary>Canvas units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Shows a modal layer (activates its object); the layer then takes every press.</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>Hides a modal layer.</summary>
    public void Hide() => GameObject.SetActive(false);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.UI.AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.UI.RemoveCanvas(this);

    /// <summary>Lays out this canvas now (the forced layout refresh).</summary>
    public void ForceUpdate() => Engine.UI.LayoutCanvas(this);
}

/// <summary>One element of a laid-out canvas: its rectangle, the clip of the scroll views around it, and the control it belongs to.</summary>
/// <param name="Element">The element drawn.</param>
/// <param name="Rect">Its laid-out rectangle.</param>
/// <param name="Clip">The screen area it may draw in (the scroll views around it clip it).</param>
/// <param name="Owner">The control whose pressed and disabled looks it takes, if any.</param>
/// <param name="Scroll">The innermost scroll view around it, if any.</param>
/// <param name="Depth">Its depth below the canvas.</param>
public readonly record struct UiNode(UiElement Element, RectTransform Rect, ScreenRect Clip, Selectable? Owner, ScrollRect? Scroll, int Depth);
