namespace GunSim.Platform.Physics;

/// <summary>Two layers, as scene data names them.</summary>
public sealed class LayerPair
{
    /// <summary>One layer (0..31).</summary>
    public int a;

    /// <summary>The other layer (0..31).</summary>
    public int b;
}
