/*
 * Checks how raw input fed to the host turns into what components read through the static Input
 * class. A change made on the host is seen from the next step on and stays the same throughout
 * that frame. Probe components note their readings in OnUpdate, one entry a frame, and the tests
 * compare those lists. The frame run while the host is made leaves an entry too, so the probes'
 * lists are cleared before the input under test.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

public sealed class InputProbe : Component
{
    public readonly List<string> seen = new();

    protected override void OnUpdate()
    {
        // Parts are added in a fixed order, so the expected strings must keep it. The touch is
        // read when the count is above zero, and its X alone is noted.
        var s = "";
        if (Input.GetKeyDown(Key.Escape)) s += "esc-down ";
        if (Input.GetKey(Key.Escape)) s += "esc ";
        if (Input.GetKeyUp(Key.Escape)) s += "esc-up ";
        if (Input.GetMouseButtonDown()) s += "press ";
        if (Input.GetButton("Fire1")) s += "fire ";
        if (Input.GetButton("Jump")) s += "jump ";
        s += $"touches {Input.TouchCount}";
        if (Input.TouchCount > 0) s += $" finger {Input.GetTouch(0).FingerId} {Input.GetTouch(0).Phase} at {Input.GetTouch(0).Position.X}";
        seen.Add(s);
    }
}

public sealed class InputTests
{
    [Fact]
    public void PressedAndReleasedHoldForExactlyOneFrameAndTheMouseIsTouchZeroWhileHeld()
    {
        InputProbe? probe = null;
        using var host = Hosts.One(_ => probe = Hosts.Add<InputProbe>("I"));
        probe!.seen.Clear();
        host.Input.KeyDown(Key.Escape);
        // The key is held over two steps: the first reads as down and held, the second as held
        // alone.
        host.Step();
        host.Step();
        host.Input.KeyUp(Key.Escape);
        host.Step();
        host.Input.PointerDown(new Vector2(10, 20));
        host.Step();
        host.Input.PointerMove(new Vector2(30, 20));
        host.Step();
        // The release frame expects "touches 0": the finger is gone at once, with no last entry
        // for a lifted touch, and "fire" goes with it.
        host.Input.PointerUp();
        host.Step();
        host.Input.SetButton("Jump", true);
        host.Step();
        Assert.Equal(
        [
            "esc-down esc touches 0",
            "esc touches 0",
            "esc-up touches 0",
            "press fire touches 1 finger 0 Began at 10",
            "fire touches 1 finger 0 Moved at 30",
            "touches 0",
            "jump touches 0",
        ], probe.seen);
    }

    [Fact]
    public void TheAccelerometerAndAxesAreLatchedPerFrame()
    {
        using var host = Hosts.One(_ => { });
        host.Input.SetAcceleration(new Vector3(0.5f, -1f, 0f));
        host.Input.SetAxis("Horizontal", 0.25f);
        Assert.NotEqual(new Vector3(0.5f, -1f, 0f), Input.Acceleration); // not before the next frame
        host.Step();
        Assert.Equal(new Vector3(0.5f, -1f, 0f), Input.Acceleration);
        Assert.Equal(0.25f, Input.GetAxis("Horizontal"));
        host.Input.KeyDown(Key.D);
        host.Step();
        // The held D key gives a full 1 and wins over the 0.25 set on the same axis before.
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // An unknown axis reads as zero instead of throwing.
        Assert.Equal(0f, Input.GetAxis("No such axis"));
    }

    public sealed class AccelProbe : Component
    {
        public readonly List<float> lengths = new();

        protected override void OnUpdate() => lengths.Add(Input.Acceleration.Length());
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("pointer")]
    public void AShakeGivesASpikeOfAtLeastThreeForAFewFramesThenRestsAtOneG(string how)
    {
        AccelProbe? probe = null;
        using var host = Hosts.One(_ => probe = Hosts.Add<AccelProbe>("A"));
        host.Step(2);
        // Cleared before the shake begins, so the frames stepped inside the switch count towards
        // the spike too.
        probe!.lengths.Clear();
        switch (how)
        {
            // The key is down for a single frame, yet two or more spike frames are expected, so
            // the shake must run on after the release.
            case "key": host.Input.KeyDown(Key.R); host.Step(); host.Input.KeyUp(Key.R); break;
            case "pad": host.Engine.Input.SetPadButton(PadButton.Y, true); host.Step(); host.Engine.Input.SetPadButton(PadButton.Y, false); break;
            default:
                // A quick back-and-forth of the pointer stands in for shaking the phone.
                for (int i = 0; i < 4; i++) { host.Input.PointerMove(new Vector2(i % 2 == 0 ? 400 : 300, 300)); host.Step(); }
                break;
        }
        host.Step(10);
        int spike = probe.lengths.Count(l => l >= 3f);
        // Both bounds are inclusive. In the pointer case the upper one also means that four moves
        // must not add up to a longer spike.
        Assert.InRange(spike, 2, InputState.ShakeFrames);
        Assert.Equal(1f, probe.lengths[^1], 3);
    }
}
