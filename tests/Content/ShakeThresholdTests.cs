using GunSim.Weapons;

namespace GunSim.Tests.Content;

/// <summary>
/// A phone lying still reads 1 g: a shake threshold at or below that (the default is 0) makes every frame a shake,
/// and the gun would reload for ever.
/// </summary>
public sealed class ShakeThresholdTests
{
    private const float RestingGravity = 1f;

    [Theory]
    [MemberData(nameof(ContentTests.ScenesWithFiles), MemberType = typeof(ContentTests))]
    public void EveryShakeCheckOfAWeaponSceneIsAboveRestingGravity(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = scene });
        var checks = new List<(string Who, float Threshold)>();
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots)
        {
            foreach (var g in All<GenericShooter2>(root)) checks.Add((g.ToString(), g.ShakeDetectionThreshold));
            foreach (var m in All<Minigun2>(root)) checks.Add((m.ToString(), m.ShakeDetectionThreshold));
            foreach (var d in All<ShakeDetector>(root)) checks.Add((d.ToString(), d.ShakeDetectionThreshold));
        }
        foreach (var (who, threshold) in checks)
            Assert.True(threshold > RestingGravity, $"{scene}: {who} counts a shake from {threshold} g, a phone at rest reads {RestingGravity} g");
        // A shake-reloaded weapon needs something that listens for the shake.
        bool tapWeapon = All<RPG>(host.Engine.Scenes.ActiveScene.Roots).Any() || All<PistolScript2>(host.Engine.Scenes.ActiveScene.Roots).Any();
        if (tapWeapon) Assert.Contains(checks, c => c.Who.Contains(nameof(ShakeDetector)));
    }

    private static IEnumerable<T> All<T>(IEnumerable<GameObject> roots) where T : class
    {
        foreach (var r in roots)
            foreach (var t in All<T>(r)) yield return t;
    }

    private static List<T> All<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }
}

/// <summary>The three heavy weapons lie still on the bench: nothing reloads, nothing fires, nothing is logged.</summary>
public sealed class HeavySceneTests
{
    [Theory]
    [InlineData("Minigun")]
    [InlineData("FlameThrower")]
    [InlineData("RocketLauncher")]
    public void AtRestTheWeaponDoesNothing(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = scene });
        host.Input.SetAcceleration(new System.Numerics.Vector3(0f, 0f, -1f));
        host.Step(600);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        Assert.Empty(host.HapticPulses);
        Assert.DoesNotContain(host.Sounds, s => s.Clip.StartsWith("reload", StringComparison.Ordinal) || s.Clip.StartsWith("shot", StringComparison.Ordinal));
    }
}
