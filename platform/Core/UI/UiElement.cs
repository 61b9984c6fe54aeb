using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A UI element drawn on a canvas; it takes pointer input when it is a ray-cast target.</summary>
public abstract class UiElement : Component
{
    /// <summary>Tint (RGBA 0..1).</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Whether the pointer over it counts as over the UI and can press it.</summary>
    public bool raycastTarget = true;

    /// <summary>Its rectangle.</summary>
    public RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>Whether it is drawn and can be hit: live, active and enabled.</summary>
    public virtual bool IsShown => IsActiveAndEnabled;
}
