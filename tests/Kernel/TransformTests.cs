using System.Numerics;

namespace GunSim.Tests.Kernel;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 200f, 330f)]
    [InlineData(350f, 90f, 5f)]
    public void LocalEulerAnglesReadBackAsTheyWereSet(float x, float y, float z)
    {
        using var host = Hosts.One(_ => { });
        var t = new GameObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Same rotation either way (angles may come back in another but equal form).
        var q1 = MathEx.Euler(new Vector3(x, y, z));
        var q2 = MathEx.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{back}");
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void EulerAnglesTurnZThenXThenY()
    {
        // Yaw 90 turns forward (+z) to +x; pitch 90 turns forward down to -y; roll 90 turns right (+x) to +y.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 0, 90)));
        // The combined rotation is the roll, then the pitch, then the yaw.
        var composed = MathEx.Euler(0, 40, 0) * MathEx.Euler(25, 0, 0) * MathEx.Euler(0, 0, 70);
        Assert.True(MathF.Abs(Quaternion.Dot(composed, MathEx.Euler(25, 40, 70))) > 0.99999f);
    }

    [Fact]
    public void PointsGoBetweenLocalAndWorldSpaceThroughTheParentChain()
    {
        using var host = Hosts.One(_ => { });
        var parent = new GameObject("P").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(3, 2, 3), child.Position); // forward turned to +x, scaled by 2
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        var p = new Vector3(0.3f, -2f, 5f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(Vector3.UnitX, child.Forward);
        // Reparenting keeps the world pose when asked.
        var world = child.Position;
        child.SetParent(null);
        Near(world, child.Position);
        Assert.Same(child, child.GameObject.Transform);
        child.SetParent(parent);
        Near(world, child.Position);
        Assert.Same(child, parent.Find("C"));
        Assert.Null(parent.Find("C/Nope"));
    }

    [Fact]
    public void RotateAndTranslateUseOwnOrWorldAxes()
    {
        using var host = Hosts.One(_ => { });
        var t = new GameObject("T").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.Position);
        t.Rotate(new Vector3(90, 0, 0)); // own x axis (world -z after the yaw): forward tips down
        Near(-Vector3.UnitY, t.Forward);
        var u = new GameObject("U").Transform;
        u.LocalEulerAngles = new Vector3(90, 0, 0);
        u.Rotate(new Vector3(0, 90, 0), Space.World); // about world up: the down-pointing forward stays down
        Near(-Vector3.UnitY, u.Forward);
        Near(Vector3.UnitX, u.Up);
    }
}
