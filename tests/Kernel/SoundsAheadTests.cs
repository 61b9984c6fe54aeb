namespace GunSim.Tests.Kernel;

public sealed class SoundsAheadTests
{
    [Theory]
    [InlineData("AK47")]
    [InlineData("Minigun")]
    [InlineData("9MMwArms")]
    public void ALoadNamesItsScenesSoundsAheadAndTheyAreMadeOnWorkersAsTheyAreMadeAlone(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = "Categories_b" });
        host.Step();
        Assert.Empty(host.Engine.Scenes.PendingSounds());
        host.LoadScene(scene);
        var sounds = host.Engine.Scenes.PendingSounds();
        Assert.NotEmpty(sounds);
        Assert.All(sounds, name => Assert.True(SoundLibrary.Contains(name), $"'{name}' is not a registered sound"));

        // Made the way the start makes them: every sound at once, on workers (each take on one more).
        var made = new System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip>();
        Parallel.ForEach(sounds, name => made[name] = SoundLibrary.Get(name));
        foreach (var name in sounds)
            for (int take = 0; take < SoundLibrary.TakesOf(name); take++)
                Assert.True(SoundLibrary.Synthesise(name, take).AsSpan().SequenceEqual(made[name].Variants[take].Samples),
                    $"'{name}' take {take} differs from the one made alone");

        // Once the build has run, nothing waits any more.
        host.Step();
        Assert.Equal(scene, host.ActiveSceneName);
        Assert.Empty(host.Engine.Scenes.PendingSounds());
    }
}
