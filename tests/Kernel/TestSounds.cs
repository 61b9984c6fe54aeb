namespace GunSim.Tests.Kernel;

/// <summary>The test assembly's own sound, registered through an asset pack like the game's.</summary>
public sealed class TestSounds : IAssetPack
{
    public void Register() =>
        SoundLibrary.Register("test_click", seed =>
        {
            var v = new SoundVoice(0.1f, seed);
            v.Thump(0f, 1200f, 1000f, 0.004f, 0.001f, 0.01f, 1f);
            return v.Finish(0.02f);
        }, peakDb: -6f);
}
