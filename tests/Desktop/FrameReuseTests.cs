using System.Numerics;
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class FrameReuseTests
{
    private static readonly Vector4 Grey = new(0.1f, 0.1f, 0.1f, 1f);

    // One frame as the backend drives it: each camera writes its values and asks whether to hold; the scene end
    // says whether the frame is drawn (held cameras included), kept as the copy, or shown from it.
    private sealed class Driver
    {
        public readonly FrameReuse Reuse = new();
        public bool CopyWorks = true;

        public string Frame(Vector4 background, params (float Value, bool Stable)[] cameras)
        {
            Reuse.BeginFrame(background);
            int drawn = 0;
            var held = 0;
            foreach (var (value, stable) in cameras)
            {
                Reuse.Signature.Add(value);
                if (Reuse.Hold(stable)) { held++; continue; }
                drawn += held + 1;
                held = 0;
            }
            switch (Reuse.EndScene())
            {
                case SceneEnd.FromCopy: return "copy";
                case SceneEnd.Keep:
                    Reuse.Took(CopyWorks);
                    return $"kept {drawn + held}";
                default: return $"drew {drawn + held}";
            }
        }

        public string Frame(params float[] cameras) => Frame(Grey, cameras.Select(v => (v, true)).ToArray());
    }

    [Fact]
    public void AStillSceneIsCopiedOnItsSecondFrameAndShownFromTheCopyAfter()
    {
        var d = new Driver();
        Assert.Equal("drew 1", d.Frame(1f));
        // Held back until the scene is known to repeat, then drawn into the copy.
        Assert.Equal("kept 1", d.Frame(1f));
        for (int i = 0; i < 5; i++) Assert.Equal("copy", d.Frame(1f));
        Assert.Equal(5, d.Reuse.Reused);
    }

    [Fact]
    public void AChangeDrawsInFullAndTheSceneMustBeStillTwiceAgainBeforeTheCopyIsUsed()
    {
        var d = new Driver();
        d.Frame(1f); d.Frame(1f); d.Frame(1f);
        Assert.Equal("drew 1", d.Frame(2f));
        Assert.False(d.Reuse.Captured);
        // Back to what the stale copy shows: still drawn, since the copy was let go.
        Assert.Equal("drew 1", d.Frame(1f));
        Assert.Equal("kept 1", d.Frame(1f));
        Assert.Equal("copy", d.Frame(1f));
    }

    [Fact]
    public void AMovingSceneIsNeverCopied()
    {
        var d = new Driver();
        for (int i = 0; i < 10; i++) Assert.Equal("drew 1", d.Frame(i));
    }

    [Fact]
    public void AShakingViewIsNeverCopiedNorShownFromACopyEvenWhenItsValuesRepeat()
    {
        var d = new Driver();
        d.Frame(1f); d.Frame(1f);
        for (int i = 0; i < 3; i++) Assert.Equal("drew 1", d.Frame(Grey, (1f, false)));
        // The first still frame after the shake has nothing to compare with; the second is kept.
        Assert.Equal("drew 1", d.Frame(1f));
        Assert.Equal("kept 1", d.Frame(1f));
        Assert.Equal("copy", d.Frame(1f));
    }

    [Fact]
    public void TheBackgroundIsPartOfThePicture()
    {
        var d = new Driver();
        d.Frame(1f); d.Frame(1f);
        Assert.Equal("drew 1", d.Frame(new Vector4(1f, 0f, 0f, 1f), (1f, true)));
    }

    [Theory]
    // Second camera differs: the first, held back, draws too.
    [InlineData(new[] { 1f, 2f }, new[] { 1f, 3f }, "drew 2")]
    // First differs: nothing is held.
    [InlineData(new[] { 1f, 2f }, new[] { 5f, 2f }, "drew 2")]
    // A camera fewer: what was held draws.
    [InlineData(new[] { 1f, 2f }, new[] { 1f }, "drew 1")]
    // A camera more.
    [InlineData(new[] { 1f }, new[] { 1f, 2f }, "drew 2")]
    [InlineData(new[] { 1f, 2f }, new[] { 1f, 2f }, "copy")]
    public void WithSeveralCamerasTheCopyIsUsedOnlyWhenEveryCameraMatches(float[] still, float[] next, string outcome)
    {
        var d = new Driver();
        d.Frame(still); d.Frame(still);
        Assert.Equal(outcome, d.Frame(next));
    }

    [Fact]
    public void ACopyThatFailedIsNeverShown()
    {
        var d = new Driver { CopyWorks = false };
        for (int i = 0; i < 5; i++) Assert.DoesNotContain("copy", d.Frame(1f));
        Assert.Equal(0, d.Reuse.Reused);
    }

    [Fact]
    public void AFrameWithoutCamerasIsNeverKept()
    {
        var d = new Driver();
        for (int i = 0; i < 4; i++) Assert.Equal("drew 0", d.Frame());
        Assert.Equal(0, d.Reuse.Reused);
    }

    [Fact]
    public void ValuesCompareByTheirBits()
    {
        var a = new FrameSignature();
        var b = new FrameSignature();
        a.Add(0f); b.Add(-0f);
        Assert.False(a.Equals(b));
        a.Clear(); b.Clear();
        a.Add(float.NaN); b.Add(float.NaN);
        Assert.True(a.Equals(b));
        // Growing past the first buffer keeps every value.
        for (int i = 0; i < 40000; i++) { a.Add(i); b.Add(i); }
        Assert.True(a.Equals(b));
        b.Add(1);
        Assert.True(a.IsPrefixOf(b));
        Assert.False(b.IsPrefixOf(a));
    }

    [Fact]
    public void ASignatureCutBackCopiedAndHashedKeepsExactlyItsValues()
    {
        var a = new FrameSignature();
        a.Add(1f); a.Add(2f);
        int mark = a.Count;
        a.Add(3f);
        ulong withThree = a.Hash(mark);
        a.Truncate(mark);
        Assert.Equal(2, a.Count);
        var b = new FrameSignature();
        b.Add(9f); b.Add(9f); b.Add(9f); b.Add(9f);
        b.CopyFrom(a);
        Assert.True(b.Equals(a));
        a.Add(4f);
        Assert.NotEqual(withThree, a.Hash(mark));
        // Order counts, and a hash covers only the values from its start.
        var c = new FrameSignature(); c.Add(1f); c.Add(2f);
        var d = new FrameSignature(); d.Add(2f); d.Add(1f);
        Assert.NotEqual(c.Hash(0), d.Hash(0));
        var e = new FrameSignature(); e.Add(5f); e.Add(2f);
        Assert.Equal(c.Hash(1), e.Hash(1));
    }
}
