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

    /// <summary>A screen an exit may lead to: a scene holding only an object named after it.</summary>
    public static CodeScene Marker(string name) => new(_ => new GameObject(name + "Marker"));

    /// <summary>The HUD canvas of a weapon scene: the slow-motion and infinite-ammunition toggles at the bottom
    /// left and the ammunition counter at the bottom right.</summary>
    public static GameObject HudCanvas(out Toggle slowMo, out Toggle infinite, out TextLabel label)
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();
        slowMo = Control<Toggle>(canvasObj, "SlowMoToggle", new Vector2(100f, 50f));
        infinite = Control<Toggle>(canvasObj, "InfiniteToggle", new Vector2(300f, 50f));
        label = Control<TextLabel>(canvasObj, "Counter", new Vector2(1180f, 50f));
        return canvasObj;
    }
}
