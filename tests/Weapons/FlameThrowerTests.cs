/*
 * Runs the flame thrower as a burning tank and not as a gun with single shots: fuel drains with
 * game time while Fire1 is held, and an empty tank asks for one delayed reload. The tests set
 * currentammo directly to reach a state quickly, step the host and read the counter text, recorded
 * sounds and effect objects. Slow motion stretches both the burning and the reload delay, so frame
 * counts are divided by the time scale.
 */
using GunSim.Menus;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>The flame thrower in its own scene, at 60 frames per second.</summary>
public sealed class FlameThrowerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a fresh scene and
    /// Dispose ends it.
    /// </summary>
    private readonly GameHost _host = GameHost.CreateHeadless(new HostOptions { StartScene = "FlameThrower" });

    public void Dispose() => _host.Dispose();

    private flamethrower Gun => _host.Find<flamethrower>()!;
    private string Counter => Gun.ammoCounttxt!.Text;
    private void Hold(bool on) => _host.Input.SetButton("Fire1", on);
    /// <summary>
    /// A reload is counted by its sound, which is played when the reload starts and not when the
    /// tank is full.
    /// </summary>
    private int Reloads() => _host.Sounds.Count(s => s.Clip == Gun.reloadSound!.Name);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void TheTankEmptiesAfterItsFuelOverFivePerSecondOfGameTime(float scale)
    {
        if (scale < 1f) Gun.SlowMoToggle();
        Assert.Equal(scale, Time.TimeScale);
        float fuel = Gun.currentammo;
        // Game time becomes frames by dividing by the scale: at 0.2 the same fuel lasts five times
        // as many. The checks stand three frames either side of the result to allow for rounding.
        int frames = (int)MathF.Round(fuel / flamethrower.FuelPerSecond / scale * 60f);
        Hold(true);
        _host.Step(frames - 3);
        Assert.True(Gun.currentammo > 0f, $"fuel {Gun.currentammo} after {frames - 3} frames");
        Assert.True(Gun.IsShooting);
        _host.Step(6);
        Assert.True(Gun.currentammo <= 0f);
    }

    /// <summary>
    /// Halves go to the even neighbour (2.5 to 2, 3.5 to 4), and fuel below zero is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.5f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(40.4f, 40)]
    public void TheCounterShowsTheFuelRoundedHalvesToEven(float fuel, int shown)
    {
        _host.Step();
        Gun.currentammo = fuel;
        _host.Step();
        Assert.Equal(NumberConverter.ConvertNumberToString(shown), Counter);
    }

    [Fact]
    public void AnEmptyTankBurnsBelowZeroUntilItsOneReloadAndThenShows99()
    {
        Hold(true);
        Gun.currentammo = 0.2f;
        _host.Step(3);
        Assert.True(Gun.currentammo < 0f);
        Assert.True(Gun.IsShooting);
        // 0.3 s of game time after the tank ran dry the reload puts the flame out; asked once, not every frame.
        int frames = 0;
        while (Reloads() == 0 && frames < 40) { _host.Step(); frames++; }
        // 0.3 s at 60 frames per second is 18 frames; the range leaves room for the frame in which
        // the tank ran dry.
        Assert.InRange(frames, 17, 21);
        Assert.Equal(1, Reloads());
        Assert.False(Gun.IsShooting);
        Assert.True(Gun.IsReloading);
        Assert.False(Gun.slowMoBtn_v2!.Interactable);
        Assert.False(Gun.IsInvoking("reload"));
        // Fire is let go before the refill, or the flame would burn on and the tank would no
        // longer hold exactly 99.
        Hold(false);
        _host.Step((int)(Gun.reloadAnim!.length * 60f) + 3);
        Assert.False(Gun.IsReloading);
        Assert.Equal(1, Reloads());
        Assert.Equal(99f, Gun.currentammo);
        Assert.Equal(NumberConverter.ConvertNumberToString(99), Counter);
        Assert.True(Gun.slowMoBtn_v2.Interactable);
    }

    [Fact]
    public void WhileEmptyOnlyOneDelayedReloadIsPending()
    {
        _host.Step();
        Gun.currentammo = 0f;
        // 15 frames are 0.25 s, still short of the 0.3 s delay, so the request must be pending in
        // each of them. A gun that asked again every frame would raise the count. Fire is not
        // held: being empty is enough.
        for (int i = 0; i < 15; i++)
        {
            _host.Step();
            Assert.Equal(1, Gun.PendingInvokeCount("reload"));
        }
        _host.Step(10);
        Assert.Equal(1, Reloads());
    }

    [Fact]
    public void AReloadInSlowMotionPlaysItsSoundAtTheSlowMotionPitch()
    {
        Gun.SlowMoToggle();
        Gun.currentammo = 0f;
        // At a scale of 0.2 the 0.3 s delay takes 1.5 s of real time, or 90 frames, so 120 are
        // enough for the reload to start.
        _host.Step(120);
        var play = Assert.Single(_host.Sounds, s => s.Clip == Gun.reloadSound!.Name);
        Assert.Equal(Gun.slowMoSpeed, play.Pitch, 3);
        Assert.Equal(Gun.slowMoSpeed, Time.TimeScale);
    }

    [Fact]
    public void InfiniteFuelHolds99AndSwitchingItOffRefillsToTheRoundedStartingFuel()
    {
        int start = Gun.ClipSize;
        Assert.Equal((int)MathF.Round(Gun.currentammo, MidpointRounding.ToEven), start);
        Gun.ToggleInfiniteAmmo();
        Hold(true);
        // Twelve seconds burn the real fuel below zero, yet the counter stays at 99 and no reload
        // is asked for.
        _host.Step(60 * 12);
        Assert.True(Gun.currentammo < 0f);
        Assert.Equal(NumberConverter.ConvertNumberToString(99), Counter);
        Assert.Equal(0, Reloads());
        // The flame must be out before the switch, so that nothing burns off the refilled fuel.
        Hold(false);
        _host.Step();
        Gun.ToggleInfiniteAmmo();
        Assert.Equal(start, Gun.currentammo);
        Assert.Equal(NumberConverter.ConvertNumberToString(start), Counter);
    }

    [Fact]
    public void AMinuteOfBurningKeepsAtMostTwoFlashLoopsAndTheNozzleLit()
    {
        Gun.ToggleInfiniteAmmo();
        Hold(true);
        int most = 0;
        for (int i = 0; i < 3600; i++)
        {
            _host.Step();
            // The count is sampled every frame, so flash loops that were started without the old
            // ones ending would show up here.
            most = Math.Max(most, Gun.RunningCoroutineCount);
        }
        Assert.InRange(most, 1, 2);
        Assert.True(Gun.muzzleFlash!.ActiveSelf);
        Assert.False(Gun.ignitionFlame!.ActiveSelf);
        Hold(false);
        _host.Step(8);
        Assert.Equal(0, Gun.RunningCoroutineCount);
        Assert.False(Gun.muzzleFlash.ActiveSelf);
        Assert.True(Gun.ignitionFlame.ActiveSelf);
    }

    [Fact]
    public void TheJetReachesTheBackstopAndStopsThere()
    {
        Hold(true);
        _host.Step(60);
        var jet = Gun.newFlames!;
        Assert.True(jet.IsPlaying);
        var wall = _host.FindObject("Backstop")!.Transform.Position.Z;
        float farthest = float.MinValue;
        foreach (var p in jet.Particles) farthest = MathF.Max(farthest, p.Position.Z);
        // The lower bound proves that the jet reaches the wall, the upper one that no particle
        // passes it.
        Assert.InRange(farthest, wall - 0.1f, wall);
        Hold(false);
        _host.Step();
        Assert.False(jet.IsPlaying);
        var systems = new List<ParticleSystem>();
        Gun.flames!.GetComponentsInChildren(systems);
        Assert.All(systems, s => Assert.Equal(0f, s.emissionRate));
    }
}
