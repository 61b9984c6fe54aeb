/*
 * Checks how long clips play, how speed, time scale and repeated Play calls affect them, and how
 * damped animator floats approach their target. Scene builds one object with an animation of two
 * clips and a ClipDriver, which starts clips from its per-frame call and logs what it sees there.
 * Tests set the driver's fields or call Play themselves, step the host by a fixed frame length,
 * then compare the log, the clip times or the pose.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;
using Anim = GunSim.Platform.Animation.Animation;

namespace GunSim.Tests.Platform;

public sealed class AnimationTests
{
    /// <summary>
    /// A power of two is exact in floating point, so frame times add up without rounding and 0.125
    /// s is exactly 8 frames. With 1/60 the end of a clip could slip by a frame.
    /// </summary>
    private const double Frame = 1.0 / 64.0;

    /// <summary>
    /// X runs from 0 to 1 over the clip, so the object's position tells how far the clip has got.
    /// </summary>
    private static AnimationClip Clip(string name, float length) => new()
    {
        name = name,
        length = length,
        curves =
        {
            new AnimationCurve
            {
                channel = CurveChannel.Position,
                keys = { new Keyframe { t = 0f, v = Vector3.Zero }, new Keyframe { t = length, v = new Vector3(1f, 0f, 0f) } },
            },
        },
    };

    private static (GameHost host, Anim anim, ClipDriver driver) Scene(float length = 0.125f)
    {
        Anim? anim = null;
        ClipDriver? driver = null;
        // The callback fills both variables before Host returns, which the null-forgiving return
        // relies on.
        var host = Host(s =>
        {
            var go = new GameObject("Gun");
            anim = go.AddComponent<Anim>();
            anim.clips.Add(Clip("fire", length));
            anim.clips.Add(Clip("reload", 1f));
            driver = go.AddComponent<ClipDriver>();
        });
        return (host, anim!, driver!);
    }

    // Clip length 0.125 s at 1/64 s frames: 8 frames of game time at speed 1 and scale 1.
    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(2f, 1f, 4)]
    [InlineData(0.5f, 1f, 16)]
    [InlineData(1f, 0.5f, 16)]
    [InlineData(1f, 0.25f, 32)]
    public void ClipPlaysForLengthOverSpeedOfGameTimeCountingTheFrameItStarted(float speed, float scale, int frames)
    {
        var (host, anim, driver) = Scene();
        Time.TimeScale = scale;
        anim["fire"]!.Speed = speed;
        driver.PlayOn = "fire";
        // The expected count is 8 / (speed × scale), so speed 1 at scale 0.25 gives 32. Three more
        // frames show that the clip stays stopped.
        host.Step(frames + 3, Frame);
        // The per-frame call that starts it sees it playing, and so do the next frames-1; the one after does not.
        Assert.Equal(Enumerable.Repeat(true, frames).Concat([false, false, false]), driver.Seen);
        Assert.False(anim.IsAnyPlaying);
        // The finished clip leaves the object at its last key and does not reset the pose.
        AssertClose(new Vector3(1f, 0f, 0f), anim.Transform.LocalPosition, 1e-6f);
    }

    [Fact]
    public void SpeedZeroFreezesAClipThatStillCountsAsPlaying()
    {
        var (host, anim, driver) = Scene();
        driver.PlayOn = "fire";
        // Four frames of 1/64 s are 0.0625 s, half of the 0.125 s clip.
        host.Step(4, Frame);
        anim["fire"]!.Speed = 0f;
        float frozen = anim["fire"]!.Time;
        host.Step(100, Frame);
        Assert.True(anim.IsPlaying("fire"));
        Assert.True(anim.IsAnyPlaying);
        Assert.Equal(frozen, anim["fire"]!.Time);
        // Half way through, the eased pose sits half way.
        Assert.Equal(0.5f, anim.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void PlayingStopsTheOthersStartsFromTheBeginningAndDoesNotRewindAPlayingClip()
    {
        var (host, anim, driver) = Scene(length: 1f);
        anim.Play("fire");
        host.Step(16, Frame);
        Assert.Equal(0.25f, anim["fire"]!.Time, 5);
        // Playing a clip that is already running keeps its time at 16/64 = 0.25.
        anim.Play("fire");
        Assert.Equal(0.25f, anim["fire"]!.Time, 5);
        anim.Play("reload");
        Assert.False(anim.IsPlaying("fire"));
        Assert.True(anim.IsPlaying("reload"));
        Assert.Equal(0f, anim["reload"]!.Time);
        host.Step(8, Frame);
        // "fire" was interrupted at 0.25, so a time of 0 shows that it restarts and does not
        // resume.
        anim.Play("fire");
        Assert.Equal(0f, anim["fire"]!.Time);
        Assert.False(anim.IsPlaying("reload"));
        anim.Stop();
        Assert.False(anim.IsAnyPlaying);
        // An unknown clip name is answered with false or null, not with an exception.
        Assert.False(anim.Play("nothing"));
        Assert.Null(anim["nothing"]);
    }

    [Fact]
    public void FiringEveryFrameKeepsTheClipRunningToItsEnd()
    {
        var (host, anim, driver) = Scene();
        driver.PlayEveryFrame = "fire";
        host.Step(12, Frame);
        // Played each frame, it still ends after 8 frames and starts again on the next.
        Assert.Equal(Enumerable.Repeat(true, 12), driver.Seen);
        // The clip is found stopped in frames 0 and 8. The next start would fall in frame 16,
        // beyond the 12 stepped, hence two starts.
        Assert.Equal(8, driver.Starts[1] - driver.Starts[0]);
        Assert.Equal(2, driver.Starts.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.8646647f)]
    [InlineData(1f, 0.6321206f)]
    public void AnimatorFloatsMoveTowardTheirTargetWithDamping(float damp, float after)
    {
        Animator? animator = null;
        using var host = Host(s => animator = new GameObject("A").AddComponent<Animator>());
        // Starting from 0 with a time step of 1, the value becomes 1 − e^(−1/damp): damping 0.5
        // gives 1 − e^−2 = 0.8646647. Zero damping goes straight to the target.
        animator!.SetFloat("Speed", 1f, damp, 1f);
        Assert.Equal(after, animator.GetFloat("Speed"), 5);
        animator.SetBool("Walking", true);
        Assert.True(animator.GetBool("Walking"));
        Assert.False(animator.GetBool("Running"));
        Assert.Equal(0f, animator.GetFloat("Unset"));
    }
}

/// <summary>Plays clips from its per-frame call and records what that call sees.</summary>
public sealed class ClipDriver : Component
{
    /// <summary>
    /// PlayOn is started once, PlayEveryFrame in each update; null turns either off.
    /// </summary>
    public string? PlayOn, PlayEveryFrame;
    public readonly List<bool> Seen = new();
    public readonly List<int> Starts = new();
    /// <summary>
    /// Without this flag PlayOn would restart the clip when it ends, and Seen would not turn false.
    /// </summary>
    private bool _started;
    private int _frame;

    protected override void OnUpdate()
    {
        var anim = GetComponent<GunSim.Platform.Animation.Animation>()!;
        if (PlayOn is not null && !_started)
        {
            _started = true;
            anim.Play(PlayOn);
        }
        if (PlayEveryFrame is not null)
        {
            // Asked before Play, since afterwards the clip counts as playing either way and a real
            // start could not be told from a repeated call.
            if (!anim.IsPlaying(PlayEveryFrame)) Starts.Add(_frame);
            anim.Play(PlayEveryFrame);
        }
        // Recorded after Play, so the frame that starts the clip counts as a playing one. Nothing
        // is logged until a clip has been requested.
        if (_started || PlayEveryFrame is not null) Seen.Add(anim.IsAnyPlaying);
        _frame++;
    }
}
