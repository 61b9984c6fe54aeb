/*
 * Checks the lists a headless test host keeps for later reading: scene loads asked for, audio
 * sources stopped, and forces put on bodies. A test builds its scene in code, acts through the
 * same calls a game would make, and then compares the host's list with what it asked for. Making
 * the host already runs a first frame and records the start scene's load, so tests that count
 * entries clear the list first or allow for that entry. Objects are caught in local variables
 * while the scene is built, so they are set once the host has been made.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

/// <summary>What the test host records of scene loads, audio stops and physics pushes, read without private access.</summary>
public sealed class HostRecordingTests
{
    /// <summary>
    /// Two empty scenes: "A" has build index 0 and runs at the start, "B" has index 1.
    /// </summary>
    private static GameHost TwoScenes() => Hosts.Code("A", ("A", _ => { }), ("B", _ => { }));

    /// <summary>
    /// Pairs a call with the record it must leave. A load by name leaves the index null and a load
    /// by index leaves the name null; the first flag tells an async load, the second whether the
    /// scene exists. Index 5 and index -1 lie outside the two scenes, so they are recorded as not
    /// known.
    /// </summary>
    public static TheoryData<Action<SceneManager>, SceneLoadRequest> LoadRequests => new()
    {
        { s => s.LoadScene("B"), new SceneLoadRequest("B", null, false, true, 1) },
        { s => s.LoadScene("Nowhere"), new SceneLoadRequest("Nowhere", null, false, false, 1) },
        { s => s.LoadScene(1), new SceneLoadRequest(null, 1, false, true, 1) },
        { s => s.LoadScene(5), new SceneLoadRequest(null, 5, false, false, 1) },
        { s => s.LoadSceneAsync("B"), new SceneLoadRequest("B", null, true, true, 1) },
        { s => s.LoadSceneAsync("Nowhere"), new SceneLoadRequest("Nowhere", null, true, false, 1) },
        { s => s.LoadSceneAsync(0), new SceneLoadRequest(null, 0, true, true, 1) },
        { s => s.LoadSceneAsync(-1), new SceneLoadRequest(null, -1, true, false, 1) },
    };

    [Theory]
    [MemberData(nameof(LoadRequests))]
    public void EveryLoadRequestIsRecordedAsAsked(Action<SceneManager> request, SceneLoadRequest expected)
    {
        using var host = TwoScenes();
        // Drops the record of the start scene, so that the list holds nothing but the request
        // under test.
        host.SceneLoads.Clear();
        request(host.Engine.Scenes);
        Assert.Equal([expected], host.SceneLoads);
        // A request that was not known changes nothing; a known one loads.
        host.Step(3);
        // Being known is not enough to expect "B": LoadSceneAsync(0) is known but asks for "A"
        // again, so "A" stays the active name.
        Assert.Equal(expected.Known && (expected.Name == "B" || expected.BuildIndex == 1) ? "B" : "A", host.ActiveSceneName);
    }

    [Fact]
    public void TheStartSceneAndGameRequestsAreRecordedInOrder()
    {
        using var host = TwoScenes();
        Scenes.LoadScene("B");
        Scenes.LoadScene("A");
        // Read before any step, so this shows that records are written when a load is asked for,
        // not when it is carried out.
        Assert.Equal(["A", "B", "A"], host.SceneLoads.Select(r => r.Name));
        host.Step();
        Assert.Equal("A", host.ActiveSceneName); // the last request of a frame wins
    }

    [Fact]
    public void StopsNameTheSourceAndItsClip()
    {
        AudioSource? music = null, shots = null;
        using var host = Hosts.One(_ =>
        {
            music = new GameObject("Music").AddComponent<AudioSource>();
            // 4410 samples at 44100 a second last 0.1 s, so the sound outlives the single frame
            // stepped before the stops.
            music.Clip = new AudioClip("theme", new float[4410], 44100);
            shots = new GameObject("Shots").AddComponent<AudioSource>();
        });
        music!.Play();
        // A one-shot does not become the source's own clip, which is why both "Shots" stops are
        // expected with a null clip.
        shots!.PlayOneShot(new AudioClip("bang", new float[4410], 44100));
        host.Step();
        music.Stop();
        shots.Stop();
        shots.Stop(); // stopping a silent source is still a stop the game asked for
        Assert.Equal([("Music", "theme"), ("Shots", null), ("Shots", null)],
            host.SoundStops.Select(s => (s.Source, s.Clip)).ToArray());
        Assert.False(music.IsPlaying);
        Assert.False(shots.IsPlaying);
    }

    [Fact]
    public void ForcesAndTorquesAreRecordedInWorldAxesWithTheirMode()
    {
        Rigidbody? body = null;
        using var host = Hosts.One(_ =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<BoxCollider>();
            body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        });
        host.Forces.Clear();
        body!.AddForce(new Vector3(0, 2, 0), ForceMode.Impulse);
        body.AddRelativeForce(new Vector3(0, 0, 1));
        body.AddTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        body.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.Acceleration);
        // The centre lies 0.5 below the body with a radius of 1, so the push is 10 * (1 - 0.5 / 1)
        // = 5 upwards. Taking the centre from the body's position keeps that distance exact
        // wherever the first frame left the body.
        body.AddExplosionForce(10f, body.Transform.Position - new Vector3(0, 0.5f, 0), 1f);

        Assert.Equal(5, host.Forces.Count);
        Assert.All(host.Forces, f => Assert.Equal("Crate", f.Body));
        Assert.Equal([false, false, true, true, false], host.Forces.Select(f => f.Torque));
        Assert.Equal([ForceMode.Impulse, ForceMode.Force, ForceMode.VelocityChange, ForceMode.Acceleration, ForceMode.Force],
            host.Forces.Select(f => f.Mode));
        // The body is turned a quarter about y: its own z is world x, its own x is world -z.
        PlatformAssert.Close(new Vector3(1, 0, 0), host.Forces[1].Value);
        PlatformAssert.Close(new Vector3(0, 0, -1), host.Forces[3].Value);
        // Half-way out of the blast radius, straight up: half the strength.
        PlatformAssert.Close(new Vector3(0, 5, 0), host.Forces[4].Value);
    }

    [Fact]
    public void TheForceRecordKeepsTheLatestWithoutAllocatingOnceMade()
    {
        Rigidbody? body = null;
        using var host = Hosts.One(_ => body = new GameObject("Crate").AddComponent<Rigidbody>());
        int capacity = host.Forces.Capacity;
        // One push ahead of the measurement lets anything made on first use be allocated outside
        // it. It also takes a place in the record, which the counts below include.
        body!.AddForce(Vector3.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= capacity + 5; i++) body.AddForce(new Vector3(i, 0, 0));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(capacity, host.Forces.Count);
        // One zero push and capacity + 5 numbered ones make capacity + 6 entries, so 6 fall out:
        // the zero push and numbers 1 to 5. The oldest left is therefore 6 and the newest capacity
        // + 5.
        Assert.Equal(6, host.Forces.Dropped);
        Assert.Equal(6f, host.Forces[0].Value.X);
        Assert.Equal(capacity + 5f, host.Forces[^1].Value.X);
        host.Forces.Clear();
        Assert.Empty(host.Forces);
    }
}

internal static class PlatformAssert
{
    /// <summary>
    /// Compares by straight-line distance, not axis by axis, and a distance equal to the tolerance
    /// passes. A NaN in either vector fails, since the comparison is then false.
    /// </summary>
    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
