/*
 * Pins down when SettledDraws reports a draw as settled, that is, unchanged for long enough. The
 * tests feed Settle a renderer key, a part index, a hash of the draw, a frame number and a time in
 * seconds, and check the verdict it returns. A verdict depends on the earlier calls for the same
 * key and part, so each test starts with a fresh instance and its calls must stay in frame order.
 */
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class SettledDrawsTests
{
    /// <summary>
    /// Plain objects equal only themselves, so these two keys are followed as separate renderers.
    /// </summary>
    private static readonly object Gun = new(), Bench = new();

    // Each frame's hash of one draw, in order; the verdicts it gets.
    [Theory]
    [InlineData(new ulong[] { 1, 1, 1 }, new[] { false, true, true })]
    [InlineData(new ulong[] { 1, 2, 2, 2 }, new[] { false, false, true, true })]
    [InlineData(new ulong[] { 1, 1, 2, 1, 1 }, new[] { false, true, false, false, true })]
    public void ADrawSettlesOnItsSecondIdenticalFrameAndAnyChangeUnsettlesIt(ulong[] hashes, bool[] settled)
    {
        var draws = new SettledDraws();
        // A whole second lies between frames, so the hold time is already over at the second
        // identical frame and only the hash decides.
        for (int f = 0; f < hashes.Length; f++)
            Assert.True(settled[f] == draws.Settle(Gun, 0, hashes[f], f + 1, f + 1), $"frame {f + 1}");
    }

    [Fact]
    public void ADrawMovingEveryFewFramesNeverSettlesAndOneAtRestSettlesAfterTheHold()
    {
        // 160 frames a second; physics moves the shell in every third one only.
        const double frame = 1.0 / 160;
        var draws = new SettledDraws();
        for (int f = 1; f <= 160; f++)
        {
            // Integer division gives 0, 0, 1, 1, 1, 2 and so on: a hash lasts three frames at
            // most, 0.0125 s from its first to its last, which is shorter than the hold.
            ulong shell = (ulong)(f / 3);
            Assert.False(draws.Settle(Gun, 0, shell, f, f * frame), $"frame {f}");
            // The bench is first seen at f = 1, so by frame f it has rested for f - 1 frame
            // lengths.
            bool restLongEnough = (f - 1) * frame >= SettledDraws.Hold;
            Assert.Equal(restLongEnough, draws.Settle(Bench, 0, 5, f, f * frame));
        }
    }

    [Fact]
    public void ADrawMissingFromAFrameStartsOverWhenItComesBack()
    {
        var draws = new SettledDraws();
        draws.Settle(Gun, 0, 7, 1, 1);
        Assert.True(draws.Settle(Gun, 0, 7, 2, 2));
        // Not drawn in frame 3 (out of view): frame 4 cannot know it stayed the same.
        Assert.False(draws.Settle(Gun, 0, 7, 4, 4));
        Assert.True(draws.Settle(Gun, 0, 7, 5, 5));
    }

    [Fact]
    public void PartsAndRenderersAreFollowedApart()
    {
        var draws = new SettledDraws();
        draws.Settle(Gun, 0, 1, 1, 1); draws.Settle(Gun, 1, 1, 1, 1); draws.Settle(Bench, 0, 1, 1, 1);
        // The gun's second part recoils; the rest stays.
        Assert.True(draws.Settle(Gun, 0, 1, 2, 2));
        Assert.False(draws.Settle(Gun, 1, 2, 2, 2));
        Assert.True(draws.Settle(Bench, 0, 1, 2, 2));
    }

    [Fact]
    public void ASecondLookInTheSameFrameKeepsTheFirstVerdictUnlessTheDrawDiffers()
    {
        var draws = new SettledDraws();
        draws.Settle(Gun, 0, 1, 1, 1);
        Assert.True(draws.Settle(Gun, 0, 1, 2, 2));
        Assert.True(draws.Settle(Gun, 0, 1, 2, 2));
        Assert.False(draws.Settle(Gun, 0, 9, 2, 2));
    }

    [Fact]
    public void DrawsNotSeenForAWhileAreForgotten()
    {
        var draws = new SettledDraws();
        draws.Settle(Gun, 0, 1, 1, 1);
        draws.Settle(Bench, 0, 1, 300, 300);
        // The gun was last seen in frame 1 and the bench in frame 300, so one entry is left. The
        // bench settling in frame 301 shows that its history survived.
        draws.DropOlderThan(200);
        Assert.Equal(1, draws.Count);
        Assert.True(draws.Settle(Bench, 0, 1, 301, 301));
    }
}
