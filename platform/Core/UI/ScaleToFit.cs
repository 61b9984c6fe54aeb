using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// Shrinks its element uniformly about its pivot (never grows it) so that its rectangle fits inside its parent's
/// with a margin: a fixed layout then holds together on narrow or short windows.
/// </summary>
public sealed class ScaleToFit : Component
{
    /// <summary>Room kept free on every side, canvas units.</summary>
    public float margin = 16f;

    /// <summary>The smallest scale it goes down to.</summary>
    public float minScale = 0.4f;

    /// <inheritdoc/>
    protected internal override void OnStart() => Fit(relayout: true);

    /// <inheritdoc/>
    protected internal override void OnUpdate() => Fit(relayout: true);

    private void Fit(bool relayout)
    {
        if (GetComponent<RectTransform>() is not { } rt || rt.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
        var room = parent.RectSize - new Vector2(2f * margin);
        var size = rt.RectSize;
        if (room.X <= 0f || room.Y <= 0f || size.X <= 0f || size.Y <= 0f) return;
        float k = Math.Clamp(MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y)), Math.Clamp(minScale, 0.01f, 1f), 1f);
        if (MathF.Abs(rt.LocalScale.X - k) < 1e-3f && MathF.Abs(rt.LocalScale.Y - k) < 1e-3f) return;
        rt.LocalScale = new Vector2(k, k);
        // The frame's drawing and hit tests use the new scale at once.
        if (relayout && rt.Canvas is { } canvas) canvas.ForceUpdate();
    }
}
