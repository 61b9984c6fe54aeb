using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>
/// The material pair of a drawn component: a shared material (scene data, possibly used by other objects) until
/// its own material is first asked for, which is then a copy made once and drawn from then on, so changing it
/// changes only this object.
/// </summary>
public struct MaterialSlot
{
    /// <summary>The material drawn with; null: the component's own colour.</summary>
    public Material? Shared;

    private Material? _own;

    /// <summary>The object's own material: a copy of the shared one, or a new one named <paramref name="name"/>
    /// whose "_TintColor" is <paramref name="tint"/>, made on the first call.</summary>
    public Material Own(string name, Vector4 tint)
    {
        if (_own is not null && ReferenceEquals(Shared, _own)) return _own;
        Material own;
        if (Shared is not null) own = Shared.Clone();
        else
        {
            own = new Material { name = name };
            own.SetColor("_TintColor", tint);
        }
        _own = Shared = own;
        return own;
    }

    /// <summary>Makes <paramref name="value"/> the object's own material (and the one drawn).</summary>
    public void SetOwn(Material? value) => _own = Shared = value;

    /// <summary>The drawn material's "_TintColor", or <paramref name="fallback"/> without one.</summary>
    public readonly Vector4 Tint(Vector4 fallback) =>
        Shared is { } m && m.HasColor("_TintColor") ? m.GetColor("_TintColor") : fallback;
}
