using System.Numerics;

namespace GunSim.Startup;

/// <summary>
/// The launch screens' loading indicator: a ring of dots whose brightness chases round on real time, so it keeps
/// turning whatever the game clock does. The dots are made as children of its own rectangle when it is created.
/// </summary>
public sealed class LaunchSpinner : Component
{
    public int dotCount = 10;
    public float dotSize = 14f;
    public float turnsPerSecond = 0.9f;
    public Vector4 color = new(0.94f, 0.54f, 0.14f, 1f);

    private readonly List<Image> _dots = new();

    protected override void OnCreate()
    {
        var rect = GetComponent<RectTransform>();
        float radius = rect is null ? 30f : MathF.Min(rect.sizeDelta.X, rect.sizeDelta.Y) * 0.5f - dotSize * 0.5f;
        for (int i = 0; i < dotCount; i++)
        {
            float a = MathF.Tau * i / dotCount;
            var dot = new GameObject("Dot" + i);
            dot.Transform.SetParent(Transform, false);
            var rt = dot.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
            rt.sizeDelta = new Vector2(dotSize, dotSize);
            var img = dot.AddComponent<Image>();
            img.image = "";
            img.style = ImageStyle.Circle;
            img.raycastTarget = false;
            img.shadow = false;
            _dots.Add(img);
        }
        Paint();
    }

    protected override void OnUpdate() => Paint();

    private void Paint()
    {
        float head = Time.RealtimeSinceStartup * turnsPerSecond * dotCount;
        for (int i = 0; i < _dots.Count; i++)
        {
            // Brightest at the head, fading over the dots behind it.
            float behind = ((head - i) % dotCount + dotCount) % dotCount;
            float glow = MathF.Max(0.15f, 1f - behind / dotCount);
            _dots[i].color = color with { W = color.W * glow };
        }
    }
}
