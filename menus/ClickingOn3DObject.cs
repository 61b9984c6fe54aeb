namespace GunSim.Menus;

/// <summary>Spawns a floating number at the 3D anchor when its object is clicked (the object needs a collider).</summary>
public sealed class ClickingOn3DObject : Component
{
    /// <summary>The floating text manager, looked up when this first runs.</summary>
    public FloatingTextManager? AccFTM;

    /// <inheritdoc/>
    protected override void OnStart() => AccFTM = GameObject.Find("FloatingTextManager")?.GetComponent<FloatingTextManager>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (PointerClicks.ObjectPressed(GameObject)) OnMouseDown();
    }

    /// <summary>The object was clicked.</summary>
    public void OnMouseDown() => AccFTM?.CreateFloater(3);
}
