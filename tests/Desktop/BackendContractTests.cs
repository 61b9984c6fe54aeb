using System.Reflection;
using System.Runtime.CompilerServices;
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class BackendContractTests
{
    // The desktop compiles against the platform's public API only; an internals grant would hide a gap in the contract.
    [Fact]
    public void ThePlatformGrantsNoInternalAccess()
    {
        var grants = typeof(Engine).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.Empty(grants);
    }

    [Theory]
    [InlineData(60, 1, 60, 60)]    // sync every refresh
    [InlineData(60, 2, 120, 60)]   // every second refresh of a 120 Hz display
    [InlineData(60, 1, 120, 120)]  // the count wins over the target
    [InlineData(30, 0, 144, 30)]   // sync off: the engine's target
    [InlineData(-1, 0, 60, 0)]     // sync off, platform default: no cap
    [InlineData(60, 3, 0, 20)]     // an unknown refresh rate counts as 60 Hz
    [InlineData(60, 4, 50, 12)]
    public void VerticalSyncCountDecidesTheFrameCap(int target, int vSync, int refresh, int cap) =>
        Assert.Equal(cap, DesktopBackend.FrameCap(target, vSync, refresh));
}
