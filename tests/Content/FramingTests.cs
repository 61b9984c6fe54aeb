/*
 * Projects gun geometry, muzzle flash and view edges through the scene camera to check what a
 * player would see at several window sizes. The first test uses bounding-box corners of the gun at
 * rest, the second uses Pose to put the gun through its fire and reload clips and checks real
 * vertices against the window top and the HUD. The third reverses the direction and casts rays
 * from the screen edges into the room. The first two build a new host for each window size, while
 * the third resizes the screen of a running one.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Content;

/// <summary>Every long gun shows whole, muzzle flash included, at the common window shapes, in a room that fills
/// the view.</summary>
public sealed class FramingTests
{
    [Theory]
    [MemberData(nameof(WeaponSceneTests.SceneNames), MemberType = typeof(WeaponSceneTests))]
    public void TheGunAndItsFlashFitTheWindow(string scene)
    {
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1280, 800), new Vector2(1024, 768) })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene, ScreenSize = size });
            var cam = host.Find<Camera>()!;
            var gun = host.Find<GenericShooter2>()!;
            var renderers = new List<MeshRenderer>();
            gun.GameObject.GetComponentsInChildren(renderers);
            var points = new List<Vector3>();
            foreach (var r in renderers)
            {
                // A renderer that reports no bounds adds no points; the NotEmpty check below
                // catches a gun where none of them does.
                if (!r.TryGetLocalBounds(out var min, out var max)) continue;
                // The three low bits of i pick min or max per axis, which gives the eight corners
                // of the box. For i = 5 (binary 101) that is max X, min Y, max Z. Each corner is
                // then moved from the renderer's space into the world.
                for (int i = 0; i < 8; i++)
                    points.Add(Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), r.Transform.LocalToWorld));
            }
            Assert.NotEmpty(points);
            var flash = gun.muzzle!;
            // The cross product with world up gives a horizontal direction across the view. Its
            // sign does not matter, because the flash is extended both ways.
            var side = Vector3.Normalize(Vector3.Cross(cam.Transform.Forward, Vector3.UnitY));
            // 0.4 of the billboard's width on either side means that the middle 80 percent has to
            // fit; the outer tenth at each end may be cut off.
            float reach = flash.GetComponent<Billboard>()!.size.X * 0.4f;
            points.Add(flash.Transform.Position + side * reach);
            points.Add(flash.Transform.Position - side * reach);
            foreach (var p in points)
            {
                var s = cam.WorldToScreenPoint(p);
                // Only the horizontal position is tested here. The top edge is covered by the clip
                // test below.
                Assert.True(s.X >= 0 && s.X <= size.X, $"{scene} at {size.X}x{size.Y}: a point of the gun or its flash is off screen at x={s.X:F0}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(WeaponSceneTests.SceneNames), MemberType = typeof(WeaponSceneTests))]
    public void TheGunStaysInTheWindowAndOffTheHudThroughItsClips(string scene)
    {
        // Covers swing up and barrels break open while a gun fires and reloads: every pose stays below the top of
        // the window and off the title plate and the buttons of the top row.
        string[] top = ["TitlePlate", "Back", "CatPistols", "CatLight", "CatHeavy"];
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1024, 768) })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene, ScreenSize = size, AdsOff = true });
            host.Step(2);
            var cam = host.Find<Camera>()!;
            var gun = host.Find<GenericShooter2>()!;
            // Rectangles are read once per window size, after two steps. Posing writes only to the
            // gun and the parts below it, so they stay valid through both clips.
            var hud = top.Select(n => (Name: n, Rect: host.FindObject(n)!.GetComponent<RectTransform>()!.ScreenRect)).ToList();
            var renderers = new List<MeshRenderer>();
            gun.GameObject.GetComponentsInChildren(renderers);
            // Keeps each model after its first load; otherwise the same file would be read again
            // for each sampled pose.
            var models = new Dictionary<string, ModelData>();
            foreach (var clip in new[] { gun.fireAnim!, gun.reloadAnim! })
            {
                // Samples every 0.1 s from the start: a clip of 0.25 s is checked at 0, 0.1 and
                // 0.2.
                for (float time = 0f; time <= clip.length; time += 0.1f)
                {
                    // The host is not stepped after posing, so the transforms written here are the
                    // ones that get projected.
                    Pose(gun, clip, time);
                    foreach (var r in renderers)
                    {
                        if (!r.visible || string.IsNullOrEmpty(r.model)) continue;
                        if (!models.TryGetValue(r.model, out var model))
                            models[r.model] = model = ModelFiles.Load(Path.Combine(AppContext.BaseDirectory, "scenes"), r.model);
                        var world = r.Transform.LocalToWorld;
                        // Uses the vertices instead of the bounding box, since the corners of a
                        // rotated box can stick out well past the visible shape.
                        foreach (var mesh in model.Meshes.Values)
                        foreach (var p in mesh.Positions)
                        {
                            var s = cam.WorldToScreenPoint(Vector3.Transform(p, world));
                            string where = $"{scene} at {size.X}x{size.Y}, {clip.name} at {time:F2} s: {r.GameObject.Name}";
                            // Screen y grows downwards, so a negative value lies above the window.
                            // The bottom edge is not restricted.
                            Assert.True(s.Y >= 0f, $"{where} leaves the top of the window (y={s.Y:F0})");
                            foreach (var (name, rect) in hud)
                                Assert.False(rect.Contains(new Vector2(s.X, s.Y)), $"{where} runs over {name}");
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Evaluates the curves by hand and writes local values directly, so any moment of a clip can
    /// be shown without playing it. An empty path drives the gun's own transform. Channels without
    /// a curve keep what they held before.
    /// </summary>
    private static void Pose(GenericShooter2 g, AnimationClip clip, float time)
    {
        foreach (var c in clip.curves)
        {
            var t = c.path.Length == 0 ? g.Transform : g.Transform.Find(c.path)!;
            var v = c.Evaluate(time);
            switch (c.channel)
            {
                case CurveChannel.Position: t.LocalPosition = v; break;
                case CurveChannel.Euler: t.LocalEulerAngles = v; break;
                case CurveChannel.Scale: t.LocalScale = v; break;
            }
        }
    }

    private static readonly (int W, int H)[] RoomWindows = [(1280, 720), (1280, 800), (1024, 768), (800, 800), (720, 1280)];

    // A narrower window than 16:9 sees more above and below the framed view: there must be wall there, not the
    // clear colour. Edges and corners of the screen, as fractions of its size (y down).
    private static readonly Vector2[] Probes =
        [new(0.01f, 0.01f), new(0.5f, 0.01f), new(0.99f, 0.01f), new(0.01f, 0.5f), new(0.99f, 0.5f), new(0.01f, 0.99f), new(0.5f, 0.99f), new(0.99f, 0.99f)];

    /// <summary>
    /// Joins the shared weapon list with scenes named here, among them the launch scene, which has
    /// to be closed in by its room as well.
    /// </summary>
    public static TheoryData<string> RoomScenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in WeaponSceneTests.Scenes) data.Add(s);
        foreach (var s in new[] { "9MMwArms", "40Cal", "Revolver", "pistolMark23", "PistolClassic", "Minigun", "FlameThrower", "Launch" }) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoomScenes))]
    public void EveryEdgeOfTheViewLandsOnTheRoom(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        Assert.Equal(scene, host.ActiveSceneName);
        host.Step(2);
        // Looks the camera up by object name, so the scene must call it 'Camera'.
        var camera = host.FindObject("Camera")?.GetComponent<Camera>();
        Assert.NotNull(camera);
        foreach (var (w, h) in RoomWindows)
        {
            host.Engine.Screen.Width = w;
            host.Engine.Screen.Height = h;
            foreach (var p in Probes)
            {
                // Fractions become pixels of the current window: (0.5, 0.01) at 1280x720 is the
                // point (640, 7.2).
                camera!.ScreenPointToRay(new Vector2(p.X * w, p.Y * h), out var origin, out var direction);
                // The ray ends at the far clip distance, because a wall beyond it would not be
                // drawn. A miss means that this spot of the screen shows no room.
                Assert.True(Physics.Raycast(origin, direction, camera.farClip),
                    $"{w}x{h}: the view at ({p.X:0.00}, {p.Y:0.00}) of the screen sees past the room");
            }
        }
    }
}
