using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Content;

/// <summary>Every long gun shows whole, muzzle flash included, at the common window shapes.</summary>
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
                if (!r.TryGetLocalBounds(out var min, out var max)) continue;
                for (int i = 0; i < 8; i++)
                    points.Add(Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), r.Transform.LocalToWorld));
            }
            Assert.NotEmpty(points);
            var flash = gun.muzzle!;
            var side = Vector3.Normalize(Vector3.Cross(cam.Transform.Forward, Vector3.UnitY));
            float reach = flash.GetComponent<Billboard>()!.size.X * 0.4f;
            points.Add(flash.Transform.Position + side * reach);
            points.Add(flash.Transform.Position - side * reach);
            foreach (var p in points)
            {
                var s = cam.WorldToScreenPoint(p);
                Assert.True(s.X >= 0 && s.X <= size.X, $"{scene} at {size.X}x{size.Y}: a point of the gun or its flash is off screen at x={s.X:F0}");
            }
        }
    }
}
