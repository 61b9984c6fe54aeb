namespace GunSim.Platform.Physics;

/// <summary>
/// Scene data for the layer pairs that pass through each other while this component is active (a projectile and
/// the gun that fires it, say). The pairs are engine-wide, so they are lifted again when it goes.
/// </summary>
public sealed class LayerCollisionFilter : Component
{
    /// <summary>Pairs of layers that do not collide.</summary>
    public List<LayerPair> ignore = new();

    /// <inheritdoc/>
    protected internal override void OnEnable() => Apply(true);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        for (int i = 0; i < ignore.Count; i++) Engine.Physics.IgnoreLayers(ignore[i].a, ignore[i].b, on);
    }
}
