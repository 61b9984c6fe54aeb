/*
 * Runs one component from a scene built in code through a headless host, as a quick check that the
 * main parts of the kernel work together. Counter records its lifecycle calls in order, and
 * OnStart sets off a delayed call and a sequence, whose results the test reads after stepping the
 * host.
 */
using GunSim.Platform;

namespace GunSim.Tests.Kernel;

public sealed class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Frames, Delayed;
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        /// <summary>
        /// Later is found by its name and runs once after 0.1 s; the sequence waits 0.05 s. Ten
        /// frames at 60 fps last about 0.17 s, enough for both to finish.
        /// </summary>
        protected override void OnStart() { Calls.Add("start"); Invoke(nameof(Later), 0.1f); StartCoroutine(Seq()); }
        protected override void OnUpdate() => Frames++;
        private void Later() => Delayed++;
        private async Seq Seq()
        {
            Calls.Add("seq-begin");
            await Wait.Seconds(0.05f);
            Calls.Add("seq-end");
        }
    }

    [Fact]
    public void CodeSceneRunsLifecycleSequencesAndDelayedCalls()
    {
        var host = GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Test"] = new CodeScene(s => new GameObject("A").AddComponent<Counter>()),
            },
            StartScene = "Test",
        });
        host.Step(10);
        var c = host.Find<Counter>()!;
        Assert.Equal("Test", host.ActiveSceneName);
        Assert.Equal(["create", "enable", "start", "seq-begin", "seq-end"], c.Calls);
        // One update more than the ten steps: starting the scene accounts for a frame of its own.
        Assert.Equal(11, c.Frames);
        Assert.Equal(1, c.Delayed);
    }
}
