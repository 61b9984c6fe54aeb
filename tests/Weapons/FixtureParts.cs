using System.Numerics;

namespace GunSim.Tests.Weapons;

/// <summary>The small building blocks the weapon scene fixtures share.</summary>
internal static class FixtureParts
{
    /// <summary>A new object under a parent, at the parent's pose.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    /// <summary>A control anchored at the bottom-left corner, centred on a canvas point (canvas units, y up).</summary>
    public static T Control<T>(GameObject canvas, string name, Vector2 centre) where T : Component, new()
    {
        var o = Child(canvas, name);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = new Vector2(160f, 60f);
        return o.AddComponent<T>();
    }

    /// <summary>A silent clip of 0.05 s.</summary>
    public static AudioClip Clip(string name) => new(name, new float[2205]);
}
