using System.Numerics;

namespace GunSim.Tests.Platform;

/// <summary>Small code-built scenes for the platform tests.</summary>
internal static class PlatformFixtures
{
    /// <summary>A headless host running one code scene named "T"; one frame has run.</summary>
    public static GameHost Host(Action<Scene> build) => GameHost.CreateHeadless(new HostOptions
    {
        ContentFolder = "none",
        CodeScenes = new Dictionary<string, ISceneSource> { ["T"] = new CodeScene(build) },
        StartScene = "T",
    });

    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.05f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>Steps frames until the fixed-step loop has run n more steps.</summary>
    public static void FixedSteps(GameHost host, int n)
    {
        var counter = host.Find<FixedCounter>() ?? throw new InvalidOperationException("the scene needs a FixedCounter");
        int target = counter.Steps + n;
        for (int guard = 0; counter.Steps < target && guard < 100000; guard++) host.Step();
        Assert.Equal(target, counter.Steps);
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Counts fixed steps, so tests can step an exact number of them.</summary>
public sealed class FixedCounter : Component
{
    public int Steps;
    protected override void OnFixedUpdate() => Steps++;
}
