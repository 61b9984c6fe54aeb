/*
 * Exercises small scene components: light flicker, camera orbit, material switching, input-driven
 * tilting, texture scrolling and event logging. Most tests build their objects in the callback
 * given to Host, keep them in captured locals and then step frames, feeding input through the host
 * where the component reads it. The camera tests share the Orbit helper for their starting pose.
 * Step counts assume 60 frames a second, so 600 steps are about ten seconds.
 */
using System.Numerics;
using GunSim.Extras;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Extras;

public sealed class DecorationTests
{
    [Fact]
    public void LightflickerStaysWithinItsRangeAndWandersAcrossIt()
    {
        var lights = new List<Light>();
        using var host = Host(_ =>
        {
            for (int i = 0; i < 8; i++)
            {
                var go = new GameObject("Lamp" + i);
                lights.Add(go.AddComponent<Light>());
                var f = go.AddComponent<Lightflicker>();
                f.minFlickerIntensity = 0.5f;
                f.maxFlickerIntensity = 2.5f;
            }
            // No light on this one: it is skipped.
            new GameObject("Bare").AddComponent<Lightflicker>();
        });
        // Starting at the opposite extremes lets the first reading set both bounds.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.Step();
            foreach (var l in lights)
            {
                Assert.InRange(l.intensity, 0.5f, 2.5f);
                lo = MathF.Min(lo, l.intensity);
                hi = MathF.Max(hi, l.intensity);
            }
        }
        // The range check alone would pass for a light that never changes, so the readings must
        // also spread over more than 1 of the 2 units available.
        Assert.True(hi - lo > 1f, $"it flickers ({lo}..{hi})");
        // This also covers the object without a light, which must not log an error while it is
        // skipped.
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// At most one full turn is added or taken away before the clamp: -370 + 360 = -10, but -720 +
    /// 360 = -360, which stays because it lies within -400..400. 100 needs no wrap and is clamped
    /// to 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(45f, -20f, 80f, 45f)]
    [InlineData(-720f, -400f, 400f, -360f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraOrbit.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// Puts the camera 5 units from (0, 1, 0), where the tests place their targets, pitched down by
    /// 10 degrees. Its own sphere collider is there so that the obstacle check has something of its
    /// own to ignore. A null target is allowed.
    /// </summary>
    private static CameraOrbit Orbit(Transform? target)
    {
        var cam = new GameObject("Cam");
        cam.Transform.Position = new Vector3(0, 1, -5);
        cam.Transform.Rotation = MathEx.Euler(10, 0, 0);
        cam.AddComponent<SphereCollider>().radius = 0.2f;
        var orbit = cam.AddComponent<CameraOrbit>();
        orbit.target = target;
        return orbit;
    }

    [Fact]
    public void WithNoTargetTheOrbitDoesNothingAtAll()
    {
        // The callback has run by the time Host returns, so the captured local is set before its
        // first use.
        CameraOrbit orbit = null!;
        using var host = Host(_ => orbit = Orbit(null));
        // A leftover spin is planted here to show that without a target not even the slowing down
        // of the spin runs.
        orbit.velocityX = 3f;
        var pose = (orbit.Transform.Position, orbit.Transform.Rotation);
        host.Input.PointerDown(new Vector2(600, 300));
        host.Input.PointerMove(new Vector2(700, 200));
        host.Input.Scroll(3);
        host.Step(30);
        Assert.Equal(pose, (orbit.Transform.Position, orbit.Transform.Rotation));
        Assert.Equal(3f, orbit.velocityX);
        Assert.Equal(5f, orbit.distance);
    }

    [Fact]
    public void DraggingAndZoomingKeepPitchAndDistanceWithinTheirLimits()
    {
        CameraOrbit orbit = null!;
        using var host = Host(_ =>
        {
            var target = new GameObject("Target");
            target.Transform.Position = new Vector3(0, 1, 0);
            target.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            orbit = Orbit(target.Transform);
        });
        var p = new Vector2(640, 360);
        host.Input.PointerDown(p);
        for (int i = 0; i < 90; i++)
        {
            // Sideways the pointer goes +40, then -10, a net 15 pixels a frame. Up and down it
            // moves 60 pixels a frame one way for 45 frames and then back, and the scroll turns
            // round with it, so pitch and distance are pushed towards both ends of their ranges.
            p += new Vector2(i % 2 == 0 ? 40 : -10, i < 45 ? 60 : -60);
            host.Input.PointerMove(p);
            host.Input.Scroll(i < 45 ? -4 : 4);
            host.Step();
            Assert.InRange(orbit.rotationXAxis, -20f, 80f);
            Assert.InRange(orbit.distance, 0.5f, 15f);
            // The camera has to stand exactly as far from the target as it reports, not merely
            // hold a value within limits.
            float d = Vector3.Distance(orbit.Transform.Position, new Vector3(0, 1, 0));
            Assert.Equal(orbit.distance, d, 3);
        }
        // The spin dies away once the pointer lets go.
        host.Input.PointerUp();
        host.Step();
        // The speed is read one step after the release, so the comparison covers the decay alone:
        // after 60 more frames less than a fifth may be left.
        float spin = MathF.Abs(orbit.velocityX);
        host.Step(60);
        Assert.True(MathF.Abs(orbit.velocityX) < spin * 0.2f, $"{spin} -> {orbit.velocityX}");
    }

    [Fact]
    public void AnObstacleShortensTheDistanceButNeverBelowZeroAndTheOwnCollidersDoNot()
    {
        CameraOrbit orbit = null!;
        using var host = Host(_ =>
        {
            var target = new GameObject("Target");
            target.Transform.Position = new Vector3(0, 1, 0);
            target.AddComponent<SphereCollider>().radius = 0.4f;
            orbit = Orbit(target.Transform);
        });
        host.Step(5);
        // The only colliders so far are the target's and the camera's own. The distance staying at
        // 5 shows that neither counts as an obstacle.
        Assert.Equal(5f, orbit.distance, 3);

        // A wall 1 m behind the target, between it and the camera.
        var wall = new GameObject("Wall");
        // Going back from the target against the camera's forward direction puts the wall on the
        // line of sight. It takes the camera's rotation, so its broad side faces the camera.
        wall.Transform.Position = orbit.target!.Position - orbit.Transform.Forward * 1f;
        wall.Transform.Rotation = orbit.Transform.Rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.1f);
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.True(orbit.distance >= 0f, $"distance {orbit.distance}");
        }
        // The wall is centred 1 unit from the target, so a camera on the target's side of it is
        // closer than that.
        Assert.True(orbit.distance < 1f, $"pulled in to {orbit.distance}");
    }

    [Fact]
    public void TheOrbitFreezesItsBodysRotation()
    {
        Rigidbody body = null!;
        using var host = Host(_ =>
        {
            var target = new GameObject("Target");
            var orbit = Orbit(target.Transform);
            // The body is added after the orbit component, so the orbit has to find it later than
            // its own creation.
            body = orbit.GameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
        });
        host.Step();
        Assert.True(body.freezeRotation);
    }

    [Fact]
    public void MaterialSW3CyclesThroughItsMaterialsOnSpace()
    {
        MeshRenderer rend = null!;
        MaterialSW3 sw = null!;
        using var host = Host(_ =>
        {
            var go = new GameObject("Gun");
            rend = go.AddComponent<MeshRenderer>();
            sw = go.AddComponent<MaterialSW3>();
            for (int i = 0; i < 3; i++) sw.mats.Add(new Material { name = "m" + i });
            // Nothing to switch: skipped quietly.
            new GameObject("Empty").AddComponent<MaterialSW3>();
            // This one has a material but no renderer to put it on, while the one above has
            // neither.
            var bare = new GameObject("Bare").AddComponent<MaterialSW3>();
            bare.mats.Add(new Material());
        });
        var seen = new List<string>();
        // Press and release fall in separate frames, so each round counts as a new press. The
        // first press shows m0 rather than m1, and the fourth wraps round to m0 again.
        for (int i = 0; i < 4; i++)
        {
            host.Input.KeyDown(Key.Space);
            host.Step();
            host.Input.KeyUp(Key.Space);
            host.Step();
            seen.Add(rend.sharedMaterial!.name);
        }
        Assert.Equal(["m0", "m1", "m2", "m0"], seen);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void RotateAngleXTiltsWithTheSmoothedInputAndStopsAtItsLimit()
    {
        RotateAngleX tilt = null!;
        using var host = Host(_ =>
        {
            var go = new GameObject("Tilt");
            go.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
            tilt = go.AddComponent<RotateAngleX>();
        });
        host.Input.SetAxis("Vertical", 1f);
        host.Step(20);
        float early = tilt.curRot.X;
        // At a full 30 degrees a second, 20 frames would turn 10 degrees and reach 20. The angle
        // must have left 30 but still be above 20, because the input ramps up.
        Assert.True(early < 30f && early > 30f - 20f * 30f / 60f, "the smoothed input starts slowly");
        host.Step(100);
        // The stops at 10 here and 50 below lie 20 degrees either side of the starting angle of
        // 30, so the limits count from the start pose and not from zero.
        Assert.Equal(10f, tilt.curRot.X, 3);
        Assert.Equal(10f, tilt.Transform.LocalEulerAngles.X, 1);
        host.Input.SetAxis("Vertical", -1f);
        host.Step(240);
        Assert.Equal(50f, tilt.curRot.X, 3);
    }

    [Fact]
    public void RotateAngleYUsesTheUpperLimitFromMinTiltAngle()
    {
        RotateAngleY turn = null!;
        using var host = Host(_ =>
        {
            turn = new GameObject("Turn").AddComponent<RotateAngleY>();
            // From a start at 0, MinTiltAngle stops the positive side at 10 and MaxTiltAngle,
            // negated, stops the other side at -40. Swapping the two would break scenes set up for
            // this behaviour.
            turn.MinTiltAngle = 10f;
            turn.MaxTiltAngle = 40f;
            turn.invertMovement = true;
        });
        host.Input.SetAxis("Horizontal", 1f);
        host.Step(240);
        Assert.Equal(10f, turn.curRot.Y, 3);
        host.Input.SetAxis("Horizontal", -1f);
        // The way back runs from 10 to -40, 50 degrees instead of 10, and gets twice the frames.
        host.Step(480);
        Assert.Equal(-40f, turn.curRot.Y, 3);
    }

    [Fact]
    public void TrackScrollMovesBothTextureOffsetsOfItsOwnMaterialWithoutWrapping()
    {
        MeshRenderer rend = null!, other = null!;
        using var host = Host(_ =>
        {
            var go = new GameObject("Tread");
            rend = go.AddComponent<MeshRenderer>();
            rend.parts.Add(new ModelPart { mat = "default" });
            go.AddComponent<TrackScroll>().scrollspeed = 0.5f;
            other = new GameObject("Other").AddComponent<MeshRenderer>();
            other.parts.Add(new ModelPart { mat = "default" });
        });
        host.Step(600);
        var m = rend.sharedMaterial!;
        // After about ten seconds at 0.5 a second the offset is near -5. Wrapping into one texture
        // length would lose the whole part.
        Assert.Equal(-0.5f * Time.GameTime, m.mainTextureOffset.X, 3);
        Assert.Equal(m.mainTextureOffset, m.normalMapOffset);
        Assert.True(m.mainTextureOffset.X < -4.9f, "no wrapping");
        // The library's material stays at zero and the other renderer, which names the same
        // material, gets none of its own, so the scrolling works on a copy private to this
        // renderer.
        Assert.Equal(Vector2.Zero, MaterialLibrary.Get("default").mainTextureOffset);
        Assert.Null(other.sharedMaterial);
    }

    [Fact]
    public void EventTestLogsOneLine()
    {
        EventTest e = null!;
        using var host = Host(_ => e = new GameObject("E").AddComponent<EventTest>());
        e.DebugTest("anything");
        // Single fails on no match as well as on two, and EndsWith leaves room for a prefix before
        // the message.
        Assert.Single(host.Logs, l => l.Text.EndsWith("Event Triggered!", StringComparison.Ordinal));
    }
}
