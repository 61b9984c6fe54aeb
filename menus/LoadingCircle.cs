namespace GunSim.Menus;

/// <summary>The spinning loading indicator: turns its element about the axis perpendicular to the screen.</summary>
public sealed class LoadingCircle : Component
{
    /// <summary>The element's own rectangle, taken when the component first runs.</summary>
    public RectTransform? rectComponent;

    /// <summary>Degrees per second, on the game clock.</summary>
    public float rotateSpeed = 200f;

    /// <inheritdoc/>
    protected override void OnStart() => rectComponent = GetComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        rectComponent?.Rotate(rotateSpeed * Time.DeltaTime);
    }
}
